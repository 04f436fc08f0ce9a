#!/usr/bin/env bash
# Start-up and memory of the built game under Xvfb, each run in a fresh data folder:
#   the start-up stages the game prints with DODGEBALL_STARTUP_TIMES=1 (seconds since the process started): the first
#   drawn frame (the loading panel) and the end of the transition into level 1 (local server in-process);
#   process start to the first frame saved with --screenshot ... --after 0 and the exit (an upper bound);
#   the peak resident memory of a 20-second autoplayed run.
# Usage (from the repository root): bench/Game/startup.sh [GAME.dll ...]
#   Without arguments it measures the program ./play.sh last built (run ./play.sh --help once to build it). With
#   several programs the runs alternate between them, so that a noisy machine loads each the same way.
#   RUNS=N sets the number of runs per program (3).
set -euo pipefail
dlls=("$@")
if [ ${#dlls[@]} -eq 0 ]; then
  stamp=src/Game.Desktop/bin/.play-build-stamp
  if [ ! -f "$stamp" ]; then
    echo "Nothing built by ./play.sh yet: run ./play.sh --help first, or name a Game.Desktop.dll." >&2
    exit 2
  fi
  dlls=("$(head -n 1 "$stamp")")
fi
# The screenshot and every run's data and config folders go in one scratch folder, removed at the end.
scratch=$(mktemp -d)
trap 'rm -rf "$scratch"' EXIT
shot=$scratch/first-frame.png
for run in $(seq "${RUNS:-3}"); do
  for dll in "${dlls[@]}"; do
    XDG_DATA_HOME=$(mktemp -d -p "$scratch") XDG_CONFIG_HOME=$(mktemp -d -p "$scratch") DLL="$(realpath "$dll")" SHOT="$shot" NAME="$dll" RUN="$run" \
      xvfb-run -a -s "-screen 0 1280x1024x24" bash -c '
        stages=$(DODGEBALL_STARTUP_TIMES=1 dotnet "$DLL" --quit-after 3 --mute 2>&1 >/dev/null | grep "^startup ")
        stage() { echo "$stages" | awk -v s="$1" '"'"'$2 == s { print $3; exit }'"'"'; }
        t0=$(date +%s.%N)
        dotnet "$DLL" --screenshot "$SHOT" --after 0 --mute >/dev/null 2>&1
        t1=$(date +%s.%N)
        rssfile=$(mktemp)
        /usr/bin/time -o "$rssfile" -f "%M" dotnet "$DLL" --autoplay --quit-after 20 --mute >/dev/null 2>&1
        rss=$(tail -1 "$rssfile")
        rm -f "$rssfile"
        echo "$NAME run $RUN: first frame drawn $(stage first-frame-drawn) s, level 1 in play $(stage End-TRANSITION) s," \
          "first frame saved and exit $(echo "$t1 - $t0" | bc) s, peak resident memory ${rss} kB"
      '
  done
done
