#!/bin/sh
# Adds Undercroft to the desktop's application menu, pointing at the folder this script lies in.
set -e
here=$(cd "$(dirname "$0")" && pwd)
apps=${XDG_DATA_HOME:-$HOME/.local/share}/applications
icons=${XDG_DATA_HOME:-$HOME/.local/share}/icons/hicolor/256x256/apps
mkdir -p "$apps" "$icons"
cp "$here/undercroft.png" "$icons/undercroft.png"
sed -e "s|^Exec=.*|Exec=\"$here/Undercroft\"|" -e "s|^Path=.*|Path=$here|" "$here/undercroft.desktop" > "$apps/undercroft.desktop"
echo "Undercroft is in the menu ($apps/undercroft.desktop)"
