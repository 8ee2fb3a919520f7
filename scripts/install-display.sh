#!/usr/bin/env bash
# Installs what a machine without a screen needs to open the game's window: Xvfb, Mesa's software renderer,
# and xdotool to press the window's keys and click it during checks.
set -euo pipefail
if [ "$(id -u)" -ne 0 ]; then exec sudo "$0" "$@"; fi
export DEBIAN_FRONTEND=noninteractive
apt-get update -qq
apt-get install -y -qq xvfb xauth libgl1 libgl1-mesa-dri libglx-mesa0 libegl1 libx11-6 libxrandr2 libxinerama1 libxcursor1 libxi6 imagemagick xdotool >/dev/null
echo "display packages installed; run the game with: xvfb-run -a dotnet run --project src/SketchSquad.Desktop -c Release"
