#!/usr/bin/env bash
# Opens the game window (the demo is behind --demo). Installs what the window needs when it is missing, then builds and runs the game.
# Arguments go to the game (./play.sh --help lists them).
set -euo pipefail
cd "$(dirname "$0")"

installed() { dpkg-query -W -f='${Status}' "$1" 2>/dev/null | grep -q "install ok installed"; }

need_pkgs=()
if command -v dpkg-query >/dev/null 2>&1; then
  # fontconfig finds the text font, DejaVu Sans is that font, Mesa draws when there is no other OpenGL driver.
  for pkg in fontconfig fonts-dejavu-core libgl1-mesa-dri; do
    installed "$pkg" || need_pkgs+=("$pkg")
  done
fi
if [ ${#need_pkgs[@]} -gt 0 ]; then
  if [ "$(id -u)" = 0 ] && command -v apt-get >/dev/null 2>&1; then
    echo "Installing ${need_pkgs[*]} for the game window..."
    apt-get update -qq >/dev/null
    DEBIAN_FRONTEND=noninteractive apt-get install -y -qq "${need_pkgs[@]}" >/dev/null
  else
    echo "The game window needs: ${need_pkgs[*]} (install them as root with apt-get)." >&2
  fi
fi

exec dotnet run -c Release --project src/Game.Desktop -- "$@"
