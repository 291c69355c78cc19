#!/usr/bin/env bash
# Proves the Linux release build runs as a player gets it: makes it with build/release.sh, unpacks its archive into
# a fresh folder outside the checkout, checks that it holds what it must, and plays level 1 headless with the expert
# pilot from an empty HOME and an empty environment (no SDK, no DOTNET_ variables, no PATH), which must end in
# victory. The program alone, without its content beside it, must refuse to start (exit 1) rather than find a
# source tree's. .ci/run runs it on every CI run; about half a minute once the runtime pack is in the NuGet cache.
set -euo pipefail
root=$(cd "$(dirname "$0")/.." && pwd)
work=$(mktemp -d "${TMPDIR:-/tmp}/zephran-release-check.XXXXXX")
trap 'rm -rf "$work"' EXIT
fail() { echo "release check: FAIL: $*" >&2; exit 1; }

"$root/build/release.sh" --out "$work/out" linux-x64
archive=$(ls "$work"/out/zephran-*-linux-x64.tar.gz)
mkdir "$work/unpacked" "$work/home"
tar -C "$work/unpacked" -xzf "$archive"
game=$(ls -d "$work"/unpacked/zephran-*-linux-x64)
for f in Zephran libraylib.so content/scenes.json Fonts/DejaVuSans.ttf Fonts/DejaVuSans-Bold.ttf Fonts/LICENSE-DejaVu.txt \
         LICENSE.txt THIRD-PARTY-NOTICES.txt THIRD-PARTY-NOTICES-dotnet.txt README.txt zephran.desktop zephran.png \
         install-desktop-entry.sh; do
  [ -e "$game/$f" ] || fail "the archive has no $f"
done
[ -x "$game/Zephran" ] || fail "the program is not executable"

cd "$work"
version=$(env -i HOME="$work/home" "$game/Zephran" --version) || fail "--version did not run"
[ "$version" = "Zephran $(dotnet msbuild "$root/src/Zephran.Desktop/Zephran.Desktop.csproj" -nologo -getProperty:Version)" ] ||
  fail "--version printed '$version'"
set +e
output=$(env -i HOME="$work/home" "$game/Zephran" --headless --scene "02 Level_01" --autoplay 2>&1)
status=$?
set -e
result=$(printf '%s\n' "$output" | tail -n 1)
echo "$version from $game, HOME=$work/home: $result"
[ $status -eq 0 ] || fail "the run exited $status: $output"
case "$result" in "result scene=\"02 Level_01\" outcome=victory"*) ;; *) fail "level 1 was not won: $output" ;; esac
[ -s "$work/home/.local/share/Zephran/playerInfo.dat" ] || fail "the win was not saved in the empty HOME's data folder"

mkdir "$work/lone"
cp "$game/Zephran" "$game/libraylib.so" "$work/lone/"
set +e
lone=$(cd "$root" && env -i HOME="$work/home" "$work/lone/Zephran" --headless --frames 5 2>&1)
status=$?
set -e
[ $status -eq 1 ] && [[ "$lone" == *"No content folder"*"beside the program"* ]] ||
  fail "without content beside it the program should stop with exit 1, not: exit $status, $lone"
echo "release check: ok"
