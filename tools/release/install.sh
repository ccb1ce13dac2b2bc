#!/usr/bin/env bash
# Registers this Glimfold folder with the desktop, where it is: a menu entry in
# $XDG_DATA_HOME/applications/glimfold.desktop and the icon in $XDG_DATA_HOME/icons/hicolor/NxN/apps/glimfold.png
# ($XDG_DATA_HOME defaults to ~/.local/share). Move the folder first if you want it elsewhere, then run this.
# ./install.sh --uninstall removes both again (your saved progress stays).
set -euo pipefail
here="$(cd "$(dirname "$0")" && pwd)"
data="${XDG_DATA_HOME:-$HOME/.local/share}"
apps="$data/applications"
icons="$data/icons/hicolor"

if [[ "${1:-}" == "--uninstall" ]]; then
  rm -f "$apps/glimfold.desktop"
  for png in "$here"/icons/*.png; do rm -f "$icons/$(basename "$png" .png)/apps/glimfold.png"; done
  echo "Glimfold removed from the menu."
  exit 0
fi

# Exec takes a quoted path: a folder with spaces or quotes in its name still starts.
exe="$here/Glimfold"
quoted=$(printf '%s' "$exe" | sed -e 's/[\\"`$]/\\&/g')
mkdir -p "$apps"
sed -e "s|@EXEC@|\"$quoted\"|" -e "s|@TRYEXEC@|$exe|" "$here/glimfold.desktop.in" > "$apps/glimfold.desktop"
chmod 644 "$apps/glimfold.desktop"
for png in "$here"/icons/*.png; do
  size="$(basename "$png" .png)"
  mkdir -p "$icons/$size/apps"
  cp "$png" "$icons/$size/apps/glimfold.png"
done
command -v update-desktop-database >/dev/null && update-desktop-database -q "$apps" 2>/dev/null || true
command -v gtk-update-icon-cache >/dev/null && gtk-update-icon-cache -q -t "$icons" 2>/dev/null || true
echo "Glimfold is in your applications menu ($apps/glimfold.desktop)."
