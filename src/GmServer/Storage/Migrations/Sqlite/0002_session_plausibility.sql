-- Session records whose seconds cannot have been measured in the time since the player's previous
-- record are kept (so the client is answered and stops re-posting them) but flagged and not counted.
ALTER TABLE session_records ADD COLUMN refused INTEGER NOT NULL DEFAULT 0;
-- When the player's newest counted session record arrived (Unix ms); none before the first.
ALTER TABLE players ADD COLUMN last_session_at INTEGER NULL;
