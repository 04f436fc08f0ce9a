#!/usr/bin/env bash
# Starts a throwaway PostgreSQL server on a loopback port and prints its Npgsql connection string.
#
#   export GMSERVER_TEST_PG="$(tests/GmServer.Tests/start-postgres.sh)"
#   dotnet test tests/GmServer.Tests
#   "$(dirname of the data folder printed on stderr)/stop.sh"
#
# Installs Debian's postgresql when it is missing (as root). The cluster lives in a new folder under
# /tmp, listens on 127.0.0.1 only, runs without fsync (its data is disposable) and has a random
# password. Everything but the connection string goes to stderr.
set -euo pipefail

find_bin() {
  local dir
  dir=$(ls -d /usr/lib/postgresql/*/bin 2>/dev/null | sort -V | tail -n 1 || true)
  if [ -n "$dir" ] && [ -x "$dir/initdb" ] && [ -x "$dir/pg_ctl" ]; then
    echo "$dir"
  fi
}

bin=$(find_bin)
if [ -z "$bin" ]; then
  if [ "$(id -u)" != 0 ] || ! command -v apt-get >/dev/null 2>&1; then
    echo "PostgreSQL is not installed; installing it needs root and apt-get." >&2
    exit 1
  fi
  echo "Installing postgresql..." >&2
  apt-get update -qq >/dev/null
  DEBIAN_FRONTEND=noninteractive apt-get install -y -qq postgresql >/dev/null
  bin=$(find_bin)
  if [ -z "$bin" ]; then
    echo "postgresql was installed but initdb was not found under /usr/lib/postgresql." >&2
    exit 1
  fi
fi

dir=$(mktemp -d /tmp/gmserver-pg.XXXXXX)
password=$(head -c 32 /dev/urandom | base64 | tr -dc 'A-Za-z0-9' | head -c 24)
run_as=()
if [ "$(id -u)" = 0 ]; then
  # initdb refuses to run as root.
  chown postgres:postgres "$dir"
  run_as=(runuser -u postgres --)
fi
printf '%s\n' "$password" > "$dir/pwfile"
[ "$(id -u)" = 0 ] && chown postgres:postgres "$dir/pwfile"
"${run_as[@]}" "$bin/initdb" -D "$dir/data" -U postgres --auth=scram-sha-256 --pwfile="$dir/pwfile" \
  --no-locale -E UTF8 >"$dir/initdb.log" 2>&1 || { cat "$dir/initdb.log" >&2; exit 1; }
rm -f "$dir/pwfile"

started=""
for port in $(shuf -i 20000-45000 -n 20); do
  if "${run_as[@]}" "$bin/pg_ctl" -D "$dir/data" -l "$dir/server.log" -w -t 30 start \
      -o "-p $port -k $dir -c listen_addresses=127.0.0.1 -c fsync=off -c synchronous_commit=off -c full_page_writes=off" \
      >/dev/null 2>&1; then
    started=$port
    break
  fi
done
if [ -z "$started" ]; then
  echo "PostgreSQL did not start; see $dir/server.log" >&2
  exit 1
fi

cat > "$dir/stop.sh" <<STOP
#!/usr/bin/env bash
${run_as[*]} "$bin/pg_ctl" -D "$dir/data" -m fast stop && rm -rf "$dir"
STOP
chmod +x "$dir/stop.sh"
echo "PostgreSQL $("$bin/pg_ctl" --version | awk '{print $3}') listens on 127.0.0.1:$started (data in $dir/data); stop it with $dir/stop.sh" >&2
echo "Host=127.0.0.1;Port=$started;Username=postgres;Password=$password;Database=postgres"
