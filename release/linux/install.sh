#!/bin/sh
# Adds VOLTARO to the desktop's menu: the entry, its icons and AppStream data under $XDG_DATA_HOME (default
# ~/.local/share), pointing at this folder. The game stays where it is; run this again after moving it.
set -eu
here=$(cd "$(dirname "$0")" && pwd)
data=${XDG_DATA_HOME:-$HOME/.local/share}
id=com.example.voltaro
[ -x "$here/Voltaro" ] || { echo "install.sh: no Voltaro next to this script" >&2; exit 1; }
mkdir -p "$data/applications" "$data/metainfo" "$data/icons/hicolor/256x256/apps" "$data/icons/hicolor/512x512/apps"
# The path goes into the entry quoted as the desktop entry format asks (spaces, quotes, backslashes, $), then
# escaped once more for sed.
quoted=$(printf '%s' "$here/Voltaro" | sed -e 's/[\\"`$]/\\\\&/g')
sedesc() { printf '%s' "$1" | sed -e 's/[\\&|]/\\&/g'; }
sed -e "s|@EXEC@|\"$(sedesc "$quoted")\"|" -e "s|@DIR@|$(sedesc "$here")|" "$here/share/applications/$id.desktop" \
  >"$data/applications/$id.desktop.tmp"
mv "$data/applications/$id.desktop.tmp" "$data/applications/$id.desktop"
cp "$here/share/metainfo/$id.metainfo.xml" "$data/metainfo/"
cp "$here/share/icons/hicolor/256x256/apps/$id.png" "$data/icons/hicolor/256x256/apps/"
cp "$here/share/icons/hicolor/512x512/apps/$id.png" "$data/icons/hicolor/512x512/apps/"
command -v update-desktop-database >/dev/null 2>&1 && update-desktop-database -q "$data/applications" || true
command -v gtk-update-icon-cache >/dev/null 2>&1 && gtk-update-icon-cache -q -t "$data/icons/hicolor" || true
echo "VOLTARO is in your menu (entry: $data/applications/$id.desktop). ./uninstall.sh takes it away."
