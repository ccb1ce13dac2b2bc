#!/bin/sh
# Renders content/sprites with the game's SVG stack into /tmp/art-preview (contact sheets + full PNGs).
# Usage: tools/art/preview.sh [cell px] [filter,filter...]
cd "$(dirname "$0")/../.." || exit 1
dotnet build -c Release tools/art/SvgPreview -v q >/dev/null || exit 1
dotnet tools/art/SvgPreview/bin/Release/net10.0/SvgPreview.dll content/sprites /tmp/art-preview "${1:-240}" $2
