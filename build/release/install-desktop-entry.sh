#!/bin/sh
# Puts Zephran into the desktop's application menu, with its icon, for this user only: it writes
# ~/.local/share/applications/zephran.desktop and the icon under ~/.local/share/icons, pointing at this folder.
# Run it again after moving the folder; remove those two files to take the entry away.
set -eu
here=$(cd "$(dirname "$0")" && pwd)
data=${XDG_DATA_HOME:-$HOME/.local/share}
mkdir -p "$data/applications" "$data/icons/hicolor/256x256/apps"
cp "$here/zephran.png" "$data/icons/hicolor/256x256/apps/zephran.png"
# The folder's path goes in quoted, as the desktop entry format asks for a path with spaces.
exec_line="\"$here/Zephran\""
sed -e "s|@EXEC@|$exec_line|" -e "s|@ICON@|zephran|" "$here/zephran.desktop" > "$data/applications/zephran.desktop"
echo "Zephran is in the application menu (${data}/applications/zephran.desktop)."
