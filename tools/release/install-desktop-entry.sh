#!/bin/sh
# Adds Reflex Rings to this user's applications menu, pointing at the folder this script is in.
set -eu
here="$(cd "$(dirname "$0")" && pwd)"
apps="${XDG_DATA_HOME:-$HOME/.local/share}/applications"
icons="${XDG_DATA_HOME:-$HOME/.local/share}/icons/hicolor/256x256/apps"
mkdir -p "$apps" "$icons"
cp "$here/reflex-rings.png" "$icons/reflex-rings.png"
sed "s|^Exec=.*|Exec=\"$here/reflex-rings\"|; s|^Icon=.*|Icon=$icons/reflex-rings.png|" \
    "$here/reflex-rings.desktop" > "$apps/reflex-rings.desktop"
echo "added $apps/reflex-rings.desktop"
