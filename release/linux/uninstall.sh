#!/bin/sh
# Takes away what install.sh added. The game's folder and your data (settings, best score, screenshots in
# $XDG_DATA_HOME/voltaro, default ~/.local/share/voltaro) stay; delete them by hand to be rid of them.
set -eu
data=${XDG_DATA_HOME:-$HOME/.local/share}
id=com.example.voltaro
rm -f "$data/applications/$id.desktop" "$data/metainfo/$id.metainfo.xml" \
  "$data/icons/hicolor/256x256/apps/$id.png" "$data/icons/hicolor/512x512/apps/$id.png"
command -v update-desktop-database >/dev/null 2>&1 && update-desktop-database -q "$data/applications" || true
command -v gtk-update-icon-cache >/dev/null 2>&1 && gtk-update-icon-cache -q -t "$data/icons/hicolor" || true
echo "VOLTARO is out of your menu. Your data stays in ${XDG_DATA_HOME:-$HOME/.local/share}/voltaro."
