#!/bin/sh
# Adds Timberstead to the desktop's application menu for this user: the icon and a desktop entry that start the game
# from this folder. Run it again after moving the folder; remove the two files it names to take the entry away.
set -eu
here=$(cd "$(dirname "$0")" && pwd)
data=${XDG_DATA_HOME:-$HOME/.local/share}
mkdir -p "$data/applications" "$data/icons/hicolor/256x256/apps"
cp "$here/timberstead.png" "$data/icons/hicolor/256x256/apps/timberstead.png"
sed -e "s|^Exec=.*|Exec=\"$here/Timberstead\"|" -e "s|^Icon=.*|Icon=$data/icons/hicolor/256x256/apps/timberstead.png|" \
  "$here/timberstead.desktop" > "$data/applications/timberstead.desktop"
echo "Timberstead added to the application menu: $data/applications/timberstead.desktop"
