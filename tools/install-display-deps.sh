#!/usr/bin/env bash
# Installs the Debian packages the window (Raylib) tests and the game window need on Linux:
# an X server for headless machines, Mesa's software OpenGL and the X client libraries.
# Safe to run again; does nothing when everything is present.
set -euo pipefail
pkgs=(xvfb xauth libgl1 libglx-mesa0 libgl1-mesa-dri libx11-6 libxrandr2 libxinerama1 libxcursor1 libxi6 libxxf86vm1 libx11-xcb1 libasound2)
missing=()
for p in "${pkgs[@]}"; do
  dpkg -s "$p" >/dev/null 2>&1 || missing+=("$p")
done
[ ${#missing[@]} -eq 0 ] && exit 0
command -v apt-get >/dev/null 2>&1 || { echo "apt-get not found; install: ${missing[*]}"; exit 1; }
sudo=""
[ "$(id -u)" -ne 0 ] && sudo="sudo"
export DEBIAN_FRONTEND=noninteractive
$sudo apt-get update -qq || true
# libasound2 is named libasound2t64 on newer releases; take whichever exists.
$sudo apt-get install -y -qq --no-install-recommends "${missing[@]}" 2>/dev/null \
  || $sudo apt-get install -y -qq --no-install-recommends "${missing[@]/libasound2/libasound2t64}"
