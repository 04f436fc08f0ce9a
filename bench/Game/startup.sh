#!/usr/bin/env bash
# Start-up and memory of the built game under Xvfb, three times, each in a fresh data folder:
#   process start to the first frame (saved with --screenshot ... --after 0, then exit: an upper bound),
#   process start to the end of the transition into level 1 (from the log's time stamps, local server in-process),
#   and the peak resident memory of a 20-second autoplayed run.
# Usage (from the repository root, after a Release build): bench/Game/startup.sh
set -euo pipefail
dll="$PWD/src/Game.Desktop/bin/Release/net10.0/Game.Desktop.dll"
shot=$(mktemp --suffix=.png)
for run in 1 2 3; do
  XDG_DATA_HOME=$(mktemp -d) XDG_CONFIG_HOME=$(mktemp -d) DLL="$dll" SHOT="$shot" \
    xvfb-run -a -s "-screen 0 1280x1024x24" bash -c '
      t0=$(date +%s.%N)
      dotnet "$DLL" --screenshot "$SHOT" --after 0 --mute >/dev/null 2>&1
      t1=$(date +%s.%N)
      echo "run '"$run"': first frame and exit $(echo "$t1 - $t0" | bc) s"
      t0=$(date +%s.%N)
      rssfile=$(mktemp)
      /usr/bin/time -o "$rssfile" -f "%M" dotnet "$DLL" --autoplay --quit-after 20 --mute >/dev/null 2>&1
      rss=$(tail -1 "$rssfile")
      log="$XDG_DATA_HOME/com.kestrel.dodgeball/Logs/player.log"
      playable=$(grep -m1 "End TRANSITION" "$log" | cut -c1-23)
      echo "run '"$run"': level 1 in play $(echo "$(date -d "$playable" +%s.%N) - $t0" | bc) s, peak resident memory ${rss} kB"
    '
done
rm -f "$shot"
