#!/usr/bin/env bash
# Runs the robustness soaks at full length (the ordinary ./test.sh runs each for a few seconds):
#   1,000 autoplayed matches across every level template and team size; 1,000 SIGKILL cycles of a preference writer
#   and 1,000 of the player-record save; 1,000,000 hostile inputs each for the JSON reader (two entry points), the
#   replay reader and the server's forms; the backend client's reporting fault soak; 200 runs of the reporting fault
#   soak through the running game. Figures go to the console and to soak-report.txt (or $DODGEBALL_SOAK_REPORT).
# Usage: ./soak.sh [dotnet test options]     e.g. ./soak.sh --filter "FullyQualifiedName~Fuzz"
set -euo pipefail
cd "$(dirname "$0")"

export DODGEBALL_SOAK=full
export DODGEBALL_SOAK_REPORT="${DODGEBALL_SOAK_REPORT:-$PWD/soak-report.txt}"
: >"$DODGEBALL_SOAK_REPORT"

# dotnet test takes one --filter: one given here narrows the robustness filter instead of clashing with it.
filter="FullyQualifiedName~.Robustness."
options=()
while [ $# -gt 0 ]; do
  case "$1" in
    --filter) filter="($filter)&($2)"; shift 2 ;;
    --filter=*) filter="($filter)&(${1#--filter=})"; shift ;;
    *) options+=("$1"); shift ;;
  esac
done

dotnet build Dodgeball.slnx --nologo -v q -c Release
status=0
for project in tests/Engine.Tests tests/Kestrel.Tests tests/Game.Tests tests/GmServer.Tests; do
  dotnet test "$project" --no-build --nologo -c Release -v q --filter "$filter" ${options[@]+"${options[@]}"} || status=$?
done
echo "Soak figures ($DODGEBALL_SOAK_REPORT):"
cat "$DODGEBALL_SOAK_REPORT"
exit "$status"
