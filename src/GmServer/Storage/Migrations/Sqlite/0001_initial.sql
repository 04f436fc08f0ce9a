-- Times are Unix milliseconds (UTC).
CREATE TABLE players (
    player_id        INTEGER PRIMARY KEY AUTOINCREMENT,
    game_id          INTEGER NOT NULL,
    device_id        TEXT    NOT NULL,
    created_at       INTEGER NOT NULL,
    last_seen_at     INTEGER NOT NULL,
    handshakes       INTEGER NOT NULL DEFAULT 0,
    platform         INTEGER NOT NULL,
    environment      INTEGER NOT NULL,
    user_age         INTEGER NOT NULL,
    lang             TEXT    NOT NULL,
    device_model     TEXT    NOT NULL,
    device_os        TEXT    NOT NULL,
    client_version   TEXT    NOT NULL,
    ref_source       TEXT    NOT NULL,
    adjust_id        TEXT    NOT NULL,
    advertiser_id    TEXT    NULL,
    advertiser_id_at INTEGER NULL,
    push_token       TEXT    NULL,
    push_token_at    INTEGER NULL,
    ab_test_id       INTEGER NOT NULL DEFAULT 0,
    ab_test_group    INTEGER NOT NULL DEFAULT 0,
    ab_test_at       INTEGER NULL,
    UNIQUE (game_id, device_id)
);

CREATE TABLE legacy_sessions (
    id                   INTEGER PRIMARY KEY AUTOINCREMENT,
    player_id            INTEGER NOT NULL REFERENCES players (player_id),
    duration             INTEGER NOT NULL,
    rewarded_watched     INTEGER NOT NULL,
    interstitial_watched INTEGER NOT NULL,
    banner_watched       INTEGER NOT NULL,
    received_at          INTEGER NOT NULL
);
CREATE INDEX legacy_sessions_player ON legacy_sessions (player_id);

CREATE TABLE session_records (
    id              INTEGER PRIMARY KEY AUTOINCREMENT,
    player_id       INTEGER NOT NULL REFERENCES players (player_id),
    record_key      TEXT    NOT NULL,
    duration        INTEGER NOT NULL,
    impression_data TEXT    NOT NULL,
    received_at     INTEGER NOT NULL,
    repeats         INTEGER NOT NULL DEFAULT 0,
    confirmed_at    INTEGER NULL,
    UNIQUE (player_id, record_key)
);
CREATE INDEX session_records_key ON session_records (record_key);

CREATE TABLE progress_records (
    id            INTEGER PRIMARY KEY AUTOINCREMENT,
    player_id     INTEGER NOT NULL REFERENCES players (player_id),
    step_name     TEXT    NOT NULL,
    step_count    INTEGER NOT NULL,
    step_duration INTEGER NOT NULL,
    status        INTEGER NOT NULL,
    received_at   INTEGER NOT NULL
);
CREATE INDEX progress_records_player ON progress_records (player_id);

CREATE TABLE performance_reports (
    id              INTEGER PRIMARY KEY AUTOINCREMENT,
    game_id         INTEGER NOT NULL,
    device_model    TEXT    NOT NULL,
    device_os       TEXT    NOT NULL,
    quality_setting INTEGER NOT NULL,
    initial_fps     INTEGER NOT NULL,
    final_fps       INTEGER NOT NULL,
    received_at     INTEGER NOT NULL
);
CREATE INDEX performance_reports_game ON performance_reports (game_id);

CREATE TABLE payments (
    id              INTEGER PRIMARY KEY AUTOINCREMENT,
    player_id       INTEGER NOT NULL REFERENCES players (player_id),
    is_subscription INTEGER NOT NULL,
    receipt         TEXT    NOT NULL,
    price           TEXT    NULL,
    currency        TEXT    NULL,
    user_initiated  INTEGER NOT NULL,
    received_at     INTEGER NOT NULL
);
CREATE INDEX payments_player ON payments (player_id);

CREATE TABLE report_log (
    id          INTEGER PRIMARY KEY AUTOINCREMENT,
    received_at INTEGER NOT NULL,
    game_id     INTEGER NOT NULL,
    player_id   INTEGER NULL,
    endpoint    TEXT    NOT NULL,
    summary     TEXT    NOT NULL
);
