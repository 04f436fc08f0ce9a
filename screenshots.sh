#!/usr/bin/env bash
# Pictures of every game screen: each user-interface preview runs under a virtual display and saves a PNG.
# Usage: ./screenshots.sh [OUTPUT_FOLDER] [WIDTHxHEIGHT]   (default: $TMPDIR/dodgeball-screens at 540x960)
set -euo pipefail
cd "$(dirname "$0")"
out="${1:-${TMPDIR:-/tmp}/dodgeball-screens}"
size="${2:-540x960}"
mkdir -p "$out"
if ! command -v xvfb-run >/dev/null; then
    echo "screenshots.sh needs xvfb-run (Debian: apt-get install xvfb)." >&2
    exit 1
fi
dotnet build src/Game.Desktop/Game.Desktop.csproj -c Release --nologo -v q >/dev/null
game=src/Game.Desktop/bin/Release/net10.0/Game.Desktop.dll

# name and the second at which to take the picture (after the opening animations, or mid-flight for the claim).
shots=(
    "loading 1.5" "ingame 1.5" "matchmaking 1.5" "skins 1.8" "gameover-win 1.4" "league 2.6" "gameover-loss 1.4"
    "gameover-claim 3.2" "gameover-ads 1.6" "gameover-emoji 1.4" "update 1.2" "tracking 1.2" "loading-overlay 1.2"
    "no-internet 1.2" "consent 1.2" "ads-not-ready 1.2"
)
# Each run keeps its preferences and local server data in a throw-away folder, never the player's own.
data="$(mktemp -d)"
trap 'rm -rf "$data"' EXIT
for shot in "${shots[@]}"; do
    read -r name after <<<"$shot"
    XDG_DATA_HOME="$data/$name" xvfb-run -a -s "-screen 0 1920x1200x24" dotnet "$game" --ui-preview "$name" --size "$size" --seed 7 \
        --screenshot "$out/$name.png" --after "$after" >/dev/null
    echo "$out/$name.png"
done

# The game itself, played by the autopilot: the in-game display over a match at a few moments.
for after in 6 12 20; do
    XDG_DATA_HOME="$data/game-$after" xvfb-run -a -s "-screen 0 1920x1200x24" dotnet "$game" --autoplay --size "$size" --seed 3 \
        --screenshot "$out/game-$after.png" --after "$after" >/dev/null
    echo "$out/game-$after.png"
done

# An aimed throw: the path line and its landing marker. The autopilot's player aims whenever it holds a ball, but
# when that is depends on the machine's speed, so pictures are taken at a few moments and the first one that shows
# the landing marker's orange (a fair share of the picture) is kept. Needs python3 and a PNG-to-PPM `convert`.
marker_share() {
    convert "$1" ppm:- | python3 -c '
import sys
data = sys.stdin.buffer.read()
magic, width, height, maxval, pixels = data.split(maxsplit=4)
total = int(width) * int(height)
hits = sum(1 for i in range(0, total * 3, 3)
           if pixels[i] > 225 and 70 < pixels[i + 1] < 125 and pixels[i + 2] < 70)
print(hits * 1000 // total)'
}
aim=""
if command -v python3 >/dev/null && command -v convert >/dev/null; then
    for after in 4 5 6 7 8 10 12; do
        XDG_DATA_HOME="$data/aim-$after" xvfb-run -a -s "-screen 0 1920x1200x24" dotnet "$game" --autoplay --mute --size "$size" --seed 3 \
            --screenshot "$out/aim-try.png" --after "$after" >/dev/null
        # Per mille of the picture in the marker's colour: a shown marker covers a few, the rest of level 1 none.
        if [ "$(marker_share "$out/aim-try.png")" -ge 2 ]; then
            mv "$out/aim-try.png" "$out/aim.png"
            aim="$out/aim.png"
            break
        fi
    done
    rm -f "$out/aim-try.png"
fi
if [ -n "$aim" ]; then
    echo "$aim"
else
    echo "screenshots.sh: no picture of an aimed throw (none of the moments showed the landing marker, or python3/convert is missing)." >&2
fi
