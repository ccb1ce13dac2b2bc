#!/usr/bin/env bash
# Builds the linux-x64 release of the game:
#   OUT/glimfold/                 the program (composite ReadyToRun, self-contained), its native libraries for linux-x64 only,
#                                 the content, the .desktop file, the icons and install.sh
#   OUT/glimfold-linux-x64.tar.gz that folder packed
# The folder runs from anywhere: ./Glimfold (the content is found beside the program). OUT defaults to
# artifacts/release. Usage: tools/release/make-release.sh [OUT]
set -euo pipefail
here="$(cd "$(dirname "$0")" && pwd)"
repo="$(cd "$here/../.." && pwd)"
out="${1:-$repo/artifacts/release}"
mkdir -p "$out"
out="$(cd "$out" && pwd)"
dir="$out/glimfold"
rm -rf "$dir" "$out/glimfold-linux-x64.tar.gz"

export DOTNET_CLI_TELEMETRY_OPTOUT=1 DOTNET_NOLOGO=1
# A build tree of its own: Release builds for other uses (tools, no runtime) in the source tree cannot mix with it.
# Composite ReadyToRun compiles the runtime's libraries and the game as one unit, so the framework's generic code
# over the game's types (lists, dictionaries of our structs) is compiled ahead too: about half the methods the
# first frame would otherwise compile (a fifth off the first frame, ~11 MB more resident memory: measured with the
# benchmark tool's startup mode).
dotnet publish "$repo/src/Glimfold.Desktop" -c Release -r linux-x64 --self-contained true --artifacts-path "$out/.build" \
  -p:PublishReadyToRun=true -p:PublishReadyToRunComposite=true -p:DebugType=none -p:DebugSymbols=false -o "$dir"
rm -rf "$out/.build"

cp "$here/glimfold.desktop.in" "$here/install.sh" "$dir/"
chmod +x "$dir/install.sh" "$dir/Glimfold"
mkdir -p "$dir/icons"
cp "$here"/icons/*.png "$dir/icons/"
tar -C "$out" -czf "$out/glimfold-linux-x64.tar.gz" glimfold
echo "release: $dir"
echo "archive: $out/glimfold-linux-x64.tar.gz"
