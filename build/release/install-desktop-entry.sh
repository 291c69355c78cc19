#!/bin/sh
# Puts Zephran into the desktop's application menu, with its icon, for this user only: it writes
# ~/.local/share/applications/zephran.desktop and the icon under ~/.local/share/icons, pointing at this folder.
# Run it again after moving the folder; remove those two files to take the entry away.
set -eu
here=$(cd "$(dirname "$0")" && pwd)
data=${XDG_DATA_HOME:-$HOME/.local/share}
mkdir -p "$data/applications" "$data/icons/hicolor/256x256/apps"
cp "$here/zephran.png" "$data/icons/hicolor/256x256/apps/zephran.png"
# The program's path goes in as one quoted argument of Exec: inside the quotes " ` $ and \ take a backslash, the
# value's own escaping then doubles every backslash, and % is doubled for the launcher's field codes.
quoted=$(printf '%s' "$here/Zephran" | sed -e 's/[\\"`$]/\\&/g' -e 's/\\/\\\\/g' -e 's/%/%%/g')
{
  sed -n '/^Exec=/!p' "$here/zephran.desktop" | sed 's/^Icon=.*/Icon=zephran/'
  printf 'Exec="%s"\n' "$quoted"
} > "$data/applications/zephran.desktop"
echo "Zephran is in the application menu (${data}/applications/zephran.desktop)."
