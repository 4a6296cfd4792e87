#!/usr/bin/env bash
# Everything a fresh Debian machine needs before the game or its tests can run:
# the system libraries the desktop build opens (OpenGL through Mesa, also without a
# display), the virtual X server and input tools the window tests drive the game
# with, PostgreSQL for the score server's shared-store tests, and the NuGet packages. Safe to run again; it only installs what is missing.
set -euo pipefail
cd "$(dirname "$0")/.."

packages=(libegl1 libegl-mesa0 libgl1 libgl1-mesa-dri libgles2 libgbm1
          xvfb xdotool x11-utils imagemagick postgresql)
missing=()
if command -v dpkg-query >/dev/null 2>&1; then
  for p in "${packages[@]}"; do
    dpkg-query -W -f='${Status}' "$p" 2>/dev/null | grep -q 'install ok installed' || missing+=("$p")
  done
fi
if [ ${#missing[@]} -gt 0 ]; then
  echo "setup: installing ${missing[*]}"
  if [ "$(id -u)" -eq 0 ]; then
    apt-get update -qq && DEBIAN_FRONTEND=noninteractive apt-get install -y -qq "${missing[@]}" >/dev/null
  else
    sudo apt-get update -qq && sudo DEBIAN_FRONTEND=noninteractive apt-get install -y -qq "${missing[@]}" >/dev/null
  fi
fi

if ! command -v dotnet >/dev/null 2>&1; then
  echo "setup: the .NET SDK 10 is needed (dotnet on PATH)" >&2
  exit 1
fi
dotnet restore Crestline.slnx --nologo -v quiet
