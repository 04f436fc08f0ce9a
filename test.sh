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
  # The windowed tests: a font, Mesa's software OpenGL, and the X test extension that drives mouse and keys.
  for pkg in fonts-dejavu-core libgl1-mesa-dri libxtst6; do
    installed "$pkg" || need_pkgs+=("$pkg")
  done
fi
if [ ${#need_pkgs[@]} -gt 0 ] && [ "$(id -u)" = 0 ] && command -v apt-get >/dev/null 2>&1; then
  echo "Installing ${need_pkgs[*]} for the windowed tests..."
  apt-get update -qq >/dev/null
  DEBIAN_FRONTEND=noninteractive apt-get install -y -qq "${need_pkgs[@]}" >/dev/null
fi

dotnet restore Dodgeball.slnx --nologo -v q
dotnet build Dodgeball.slnx --no-restore --nologo -v q -c Release
dotnet test Dodgeball.slnx --no-build --nologo -c Release -v q "$@"
