#!/usr/bin/env bash
# Opens the game window (the demo is behind --demo). Installs what the window needs when it is missing, builds the game
# when its sources changed, and runs it.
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

# Build only when a source, content or build file is newer than the last build this script made (a deleted or renamed
# file counts too: it changes its folder), then start the built game directly; "dotnet run" would spend seconds on its
# own up-to-date check at every launch.
# The game is published with ReadyToRun code (compiled ahead of time for this machine's architecture), which takes
# about a third off the time to the first frame; where that cannot be done (another architecture, or the compiler
# package cannot be restored) the plain Release build is started instead. The stamp names the program it built.
case "$(uname -m)" in
  x86_64 | amd64) rid=linux-x64 ;;
  aarch64 | arm64) rid=linux-arm64 ;;
  *) rid="" ;;
esac
build_dll=src/Game.Desktop/bin/Release/net10.0/Game.Desktop.dll
stamp=src/Game.Desktop/bin/.play-build-stamp
inputs=(src Directory.Build.props Directory.Packages.props BannedSymbols.txt)
[ -d content ] && inputs+=(content)
built_dll() { [ -f "$stamp" ] && head -n 1 "$stamp"; }
changed() {
  local dll
  dll=$(built_dll) && [ -n "$dll" ] && [ -f "$dll" ] || return 0
  [ -n "$(find "${inputs[@]}" \( -name bin -o -name obj \) -prune -o -newer "$stamp" -print -quit 2>/dev/null)" ]
}
if changed; then
  echo "Building the game..." >&2
  # Stamped with the time the build started, so that a file saved during the build still counts as changed next time.
  mkdir -p "$(dirname "$stamp")"
  next=$(mktemp "$stamp.XXXXXX")
  dll=""
  if [ -n "$rid" ]; then
    publish_dir=src/Game.Desktop/bin/Release/net10.0/$rid/publish
    if dotnet publish src/Game.Desktop -c Release -r "$rid" --self-contained false -p:PublishReadyToRun=true \
      -o "$publish_dir" --nologo -v q -clp:ErrorsOnly >&2; then
      dll=$publish_dir/Game.Desktop.dll
    else
      echo "The ReadyToRun publish failed; building without it." >&2
    fi
  fi
  if [ -z "$dll" ]; then
    if ! dotnet build src/Game.Desktop -c Release --nologo -v q -clp:ErrorsOnly >&2; then
      rm -f "$next"
      exit 1
    fi
    dll=$build_dll
  fi
  echo "$dll" >"$next"
  mv "$next" "$stamp"
fi
exec dotnet "$(built_dll)" "$@"
