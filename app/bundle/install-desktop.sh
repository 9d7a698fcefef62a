#!/bin/sh
# Adds Quenchway to this user's desktop menu: the desktop entry points at the executable in this folder, and the
# icons go where the desktop looks for them. Run it again after moving the folder; nothing outside your home changes.
set -eu
here=$(cd "$(dirname "$0")" && pwd)
data=${XDG_DATA_HOME:-$HOME/.local/share}
mkdir -p "$data/applications"
for dir in "$here"/icons/hicolor/*/apps; do
  size=$(basename "$(dirname "$dir")")
  mkdir -p "$data/icons/hicolor/$size/apps"
  cp "$dir/quenchway.png" "$data/icons/hicolor/$size/apps/quenchway.png"
done
sed "s|^Exec=.*|Exec=\"$here/quenchway\"|" "$here/quenchway.desktop" > "$data/applications/quenchway.desktop"
echo "Quenchway is in your desktop menu ($data/applications/quenchway.desktop)."
