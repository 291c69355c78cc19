#!/usr/bin/env bash
# Redraws the game's icon (src/Zephran.Desktop/Icon/zephran.png and .ico) from the game itself: the title screen
# drawn at 1280x1280 in a window on a virtual display, then the square round the Ship cut out and halved by
# make-icon.py. Needs Xvfb (or a desktop session). Run it again when the title screen's Ship changes.
set -euo pipefail
root=$(cd "$(dirname "$0")/../.." && pwd)
work=$(mktemp -d)
trap 'rm -rf "$work"' EXIT

dotnet build "$root/src/Zephran.Desktop" -c Release -v quiet -nologo >/dev/null
run=(dotnet "$root/src/Zephran.Desktop/bin/Release/net10.0/Zephran.Desktop.dll" --size 1280x1280 --frames 60
     --screenshot "$work/title.png" --data-dir "$work/data")
if [ -n "${DISPLAY:-}" ]; then "${run[@]}" >/dev/null
elif command -v xvfb-run >/dev/null; then xvfb-run -a -s "-screen 0 1400x1400x24" "${run[@]}" >/dev/null
else echo "make-icon: needs a display or xvfb-run" >&2; exit 1
fi
mkdir -p "$root/src/Zephran.Desktop/Icon"
python3 "$(dirname "$0")/make-icon.py" "$work/title.png" 690 290 512 \
  "$root/src/Zephran.Desktop/Icon/zephran.png" "$root/src/Zephran.Desktop/Icon/zephran.ico"
echo "icon written to src/Zephran.Desktop/Icon/zephran.png and zephran.ico"
