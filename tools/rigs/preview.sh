#!/bin/sh
# Draws every rig (or the picks) into contact sheets under /tmp/rig-preview, posed by the engine's own loader.
# Usage: tools/rigs/preview.sh [all|rig[@skin][:animation],...] [frames] [cell px]
cd "$(dirname "$0")/../.." || exit 1
dotnet build -c Release tools/rigs/RigPreview -v q >/dev/null || exit 1
dotnet tools/rigs/RigPreview/bin/Release/net10.0/RigPreview.dll content /tmp/rig-preview "${1:-all}" "${2:-8}" "${3:-180}"
