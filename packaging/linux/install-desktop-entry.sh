#!/bin/sh
# Puts Beatweight in the applications menu: the desktop entry, pointing at this folder, and the icon.
set -eu
here=$(cd "$(dirname "$0")" && pwd)
data=${XDG_DATA_HOME:-$HOME/.local/share}
case "$data" in /*) ;; *) data=$HOME/.local/share ;; esac
mkdir -p "$data/applications"
for size in 16 32 48 64 128 256 512; do
  mkdir -p "$data/icons/hicolor/${size}x${size}/apps"
  cp "$here/icons/beatweight-$size.png" "$data/icons/hicolor/${size}x${size}/apps/beatweight.png"
done
# The desktop entry quotes the path, so a folder with spaces works.
quoted=$(printf '%s' "$here/beatweight" | sed 's/[\\"`$]/\\&/g')
sed -e "s|^Exec=.*|Exec=\"$quoted\"|" -e "s|^TryExec=.*|TryExec=$here/beatweight|" \
  "$here/beatweight.desktop" > "$data/applications/beatweight.desktop"
command -v update-desktop-database >/dev/null 2>&1 && update-desktop-database "$data/applications" >/dev/null 2>&1 || true
command -v gtk-update-icon-cache >/dev/null 2>&1 && gtk-update-icon-cache -q -t "$data/icons/hicolor" >/dev/null 2>&1 || true
echo "Beatweight is in the applications menu ($data/applications/beatweight.desktop)."
