#!/usr/bin/env bash
# Sets up what the tests need on a fresh machine and runs the whole suite.
set -euo pipefail
cd "$(dirname "$0")"

need_pkgs=()
command -v Xvfb >/dev/null 2>&1 || need_pkgs+=(xvfb)
command -v xauth >/dev/null 2>&1 || need_pkgs+=(xauth)
if [ ${#need_pkgs[@]} -gt 0 ] && [ "$(id -u)" = 0 ] && command -v apt-get >/dev/null 2>&1; then
  echo "Installing ${need_pkgs[*]} for the windowed tests..."
  apt-get update -qq >/dev/null
  DEBIAN_FRONTEND=noninteractive apt-get install -y -qq "${need_pkgs[@]}" >/dev/null
fi

dotnet restore Dodgeball.slnx --nologo -v q
dotnet build Dodgeball.slnx --no-restore --nologo -v q -c Release
dotnet test Dodgeball.slnx --no-build --nologo -c Release -v q "$@"
