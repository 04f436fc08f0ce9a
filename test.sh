#!/usr/bin/env bash
# Sets up what the tests need on a fresh machine and runs the whole suite.
set -euo pipefail
cd "$(dirname "$0")"

installed() { dpkg-query -W -f='${Status}' "$1" 2>/dev/null | grep -q "install ok installed"; }

need_pkgs=()
command -v Xvfb >/dev/null 2>&1 || need_pkgs+=(xvfb)
command -v xauth >/dev/null 2>&1 || need_pkgs+=(xauth)
command -v fc-match >/dev/null 2>&1 || need_pkgs+=(fontconfig)
if command -v dpkg-query >/dev/null 2>&1; then
  # The windowed tests: a font, Mesa's software OpenGL, the X test extension that drives mouse and keys, and the
  # damage extension's library that counts the frames the game presents.
  for pkg in fonts-dejavu-core libgl1-mesa-dri libxtst6 libxdamage1; do
    installed "$pkg" || need_pkgs+=("$pkg")
  done
fi
can_install() { [ "$(id -u)" = 0 ] && command -v apt-get >/dev/null 2>&1; }
if [ ${#need_pkgs[@]} -gt 0 ]; then
  if can_install; then
    echo "Installing ${need_pkgs[*]} for the windowed tests..."
    apt-get update -qq >/dev/null
    DEBIAN_FRONTEND=noninteractive apt-get install -y -qq "${need_pkgs[@]}" >/dev/null
  else
    echo "The windowed tests need: ${need_pkgs[*]} (install them as root with apt-get); they fail without them." >&2
  fi
fi

echo "Restoring the .NET packages the projects name (only those not in the local cache are downloaded)..."
dotnet restore Dodgeball.slnx --nologo -v q
dotnet build Dodgeball.slnx --no-restore --nologo -v q -c Release
log=$(mktemp)
pg_stop=""
cleanup() {
  rm -f "$log"
  if [ -n "$pg_stop" ]; then "$pg_stop" >/dev/null 2>&1 || true; fi
}
trap cleanup EXIT

# The server's PostgreSQL store is tested against a throwaway local cluster when one can be had.
if [ -z "${GMSERVER_TEST_PG:-}" ]; then
  if ! ls /usr/lib/postgresql/*/bin/initdb >/dev/null 2>&1 && can_install; then
    echo "Installing postgresql for the server's PostgreSQL store tests (they run against a throwaway local cluster)..."
  fi
  pg_log=$(mktemp)
  if pg=$(tests/GmServer.Tests/start-postgres.sh 2>"$pg_log"); then
    export GMSERVER_TEST_PG="$pg"
    pg_stop=$(grep -oE 'stop it with [^ ]+' "$pg_log" | awk '{print $4}')
  else
    echo "PostgreSQL is not available; its store tests are skipped:" >&2
    cat "$pg_log" >&2
  fi
  rm -f "$pg_log"
fi
status=0
# Headless suites run in parallel; the windowed suite runs on its own afterwards, since its real-time input and
# rendering checks are sensitive to a machine saturated by the others.
dotnet test Headless.slnf --no-build --nologo -c Release -v q "$@" 2>&1 | tee "$log" || status=$?
dotnet test tests/Desktop.Tests/Desktop.Tests.csproj --no-build --nologo -c Release -v q "$@" 2>&1 | tee -a "$log" || status=$?

# One closing line over every test assembly.
passed=$(grep -oE 'Passed: +[0-9]+' "$log" | awk '{s += $2} END {print s + 0}')
failed=$(grep -oE 'Failed: +[0-9]+' "$log" | awk '{s += $2} END {print s + 0}')
echo "Total: $passed passed, $failed failed"
exit "$status"
