#!/usr/bin/env bash
# Renders glimfold.svg into the PNG sizes the desktop wants (icons/NxN.png). Needs ffmpeg built with librsvg
# (Debian's is); the PNGs are committed, so a release build does not need it.
set -euo pipefail
cd "$(dirname "$0")"
mkdir -p icons
for n in 64 128 256 512; do
  ffmpeg -y -v error -i glimfold.svg -vf "scale=$n:$n:flags=lanczos" -frames:v 1 "icons/${n}x${n}.png"
done
