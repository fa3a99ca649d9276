#!/bin/sh
# Adds Talon to the desktop's application menu for this user (icon, launcher entry, software-centre metadata),
# pointing at this folder. Run it again after moving the folder; --remove takes the entries away.
set -eu
here=$(cd "$(dirname "$0")" && pwd)
id=example.talon.Talon
data=${XDG_DATA_HOME:-$HOME/.local/share}
if [ "${1:-}" = "--remove" ]; then
  rm -f "$data/applications/$id.desktop" "$data/metainfo/$id.metainfo.xml"
  find "$data/icons/hicolor" -name "$id.png" -delete 2>/dev/null || true
  echo "Talon's menu entry removed."
  exit 0
fi
mkdir -p "$data/applications" "$data/metainfo"
for icon in "$here"/share/icons/hicolor/*/apps/$id.png; do
  size=$(basename "$(dirname "$(dirname "$icon")")")
  mkdir -p "$data/icons/hicolor/$size/apps"
  cp "$icon" "$data/icons/hicolor/$size/apps/"
done
case "$here" in *'
'*) echo "The folder's name holds a line break; move Talon to another folder first." >&2; exit 1 ;; esac
# Exec and TryExec point at this copy of the game: quoted as the desktop entry rules ask (\ " ` $ escaped inside
# the quotes, then every backslash doubled and % written %% for the file's own escapes).
exec_path=$(printf '%s' "$here/Talon" | sed -e 's/[\\"`$]/\\&/g' -e 's/\\/\\\\/g' -e 's/%/%%/g')
try_path=$(printf '%s' "$here/Talon" | sed -e 's/\\/\\\\/g')
EXEC_PATH=$exec_path TRY_PATH=$try_path awk '/^Exec=/ { print "Exec=\"" ENVIRON["EXEC_PATH"] "\""; print "TryExec=" ENVIRON["TRY_PATH"]; next } { print }' \
  "$here/share/applications/$id.desktop" > "$data/applications/$id.desktop"
cp "$here/share/metainfo/$id.metainfo.xml" "$data/metainfo/"
command -v update-desktop-database >/dev/null 2>&1 && update-desktop-database -q "$data/applications" || true
command -v gtk-update-icon-cache >/dev/null 2>&1 && gtk-update-icon-cache -q -t "$data/icons/hicolor" 2>/dev/null || true
echo "Talon is in the application menu (entry: $data/applications/$id.desktop)."
