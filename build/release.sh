#!/usr/bin/env bash
# Makes the release builds of Zephran: for each system a self-contained folder (no .NET to install) and an archive of
# it, in out/release/. See docs/DEVELOPING.md, "Release builds".
#
#   build/release.sh [--out DIR] [RID ...]        RIDs: linux-x64 win-x64 osx-x64 osx-arm64 (default: all four)
#
# Each folder holds the program (one file, precompiled to native code with ReadyToRun), raylib's native library,
# content/, Fonts/, LICENSE.txt, THIRD-PARTY-NOTICES.txt (with the .NET runtime's own beside it) and a README.txt
# for players; the Linux one also a desktop entry, the 256 px icon and a script that installs both.
set -euo pipefail
root=$(cd "$(dirname "$0")/.." && pwd)
out="$root/out/release"
rids=()
while [ $# -gt 0 ]; do
  case "$1" in
    --out) out=$(mkdir -p "$2" && cd "$2" && pwd); shift 2 ;;
    -h|--help) sed -n '2,11p' "$0" | sed 's/^# \{0,1\}//'; exit 0 ;;
    linux-x64|win-x64|osx-x64|osx-arm64) rids+=("$1"); shift ;;
    *) echo "release: unknown argument '$1' (RIDs: linux-x64 win-x64 osx-x64 osx-arm64)" >&2; exit 2 ;;
  esac
done
[ ${#rids[@]} -gt 0 ] || rids=(linux-x64 win-x64 osx-x64 osx-arm64)

project="$root/src/Zephran.Desktop/Zephran.Desktop.csproj"
version=$(dotnet msbuild "$project" -nologo -getProperty:Version)
runtime=$(dotnet msbuild "$project" -nologo -getProperty:BundledNETCoreAppPackageVersion)
mkdir -p "$out"
echo "Zephran $version, .NET runtime $runtime, into $out"

for rid in "${rids[@]}"; do
  name="zephran-$version-$rid"
  dir="$out/$name"
  rm -rf "$dir" "$out/$name.tar.gz" "$out/$name.zip"
  start=$(date +%s)
  # The SDK's own ReadyToRun replaces build/Precompile.targets here: it precompiles for the target system, and the
  # single file keeps start-up to one file opened. No trimming: content names its component types by reflection.
  made=false
  for attempt in 1 2; do
    dotnet publish "$project" -c Release -r "$rid" --self-contained true -nologo -v quiet -o "$dir" \
      -p:PublishSingleFile=true -p:PublishReadyToRun=true -p:ZephranPrecompile=false -p:ZephranRelease=true \
      -p:DebugType=none -p:GenerateDocumentationFile=false >"$out/$name.publish.log" 2>&1 ||
      { cat "$out/$name.publish.log" >&2; echo "release: publishing $rid failed" >&2; exit 1; }
    # Once, on a machine busy with other builds, a publish reported success and left the folder empty: try again.
    if [ -e "$dir/Zephran.Desktop" ] || [ -e "$dir/Zephran.Desktop.exe" ]; then made=true; break; fi
  done
  $made || { cat "$out/$name.publish.log" >&2; echo "release: publishing $rid made no program in $dir" >&2; exit 1; }
  rm -f "$out/$name.publish.log"

  exe=Zephran.Desktop; [ "$rid" = win-x64 ] && exe=Zephran.Desktop.exe
  mv "$dir/$exe" "$dir/${exe/Zephran.Desktop/Zephran}"
  cp -R "$root/content" "$dir/content"
  cp "$root/LICENSE" "$dir/LICENSE.txt"
  cp "$root/THIRD-PARTY-NOTICES" "$dir/THIRD-PARTY-NOTICES.txt"
  pack="$HOME/.nuget/packages/microsoft.netcore.app.runtime.$rid/$runtime"
  cp "$pack/THIRD-PARTY-NOTICES.TXT" "$dir/THIRD-PARTY-NOTICES-dotnet.txt"
  sed "s/@VERSION@/$version/" "$root/build/release/README.txt" > "$dir/README.txt"
  if [ "$rid" = win-x64 ]; then
    # Notepad and friends want CR LF.
    for f in README.txt LICENSE.txt THIRD-PARTY-NOTICES.txt; do sed -i 's/\r*$/\r/' "$dir/$f"; done
  fi
  if [ "$rid" = linux-x64 ]; then
    cp "$root/src/Zephran.Desktop/Icon/zephran.png" "$dir/zephran.png"
    cp "$root/build/release/install-desktop-entry.sh" "$dir/"
    # Launched from the unpacked folder, the entry finds the program beside itself (%k is the entry's own path);
    # install-desktop-entry.sh writes one with the folder's absolute path and the icon into the menu.
    sed -e 's|@EXEC@|sh -c "exec \\\\"\\\\$(dirname \\\\"\\\\$0\\\\")/Zephran\\\\"" %k|' -e 's|@ICON@|zephran|' \
      "$root/build/release/zephran.desktop" > "$dir/zephran.desktop"
    chmod +x "$dir/zephran.desktop"
  fi

  if [ "$rid" = win-x64 ]; then
    (cd "$out" && zip -qr -9 "$name.zip" "$name")
    archive="$out/$name.zip"
  else
    tar -C "$out" -czf "$out/$name.tar.gz" "$name"
    archive="$out/$name.tar.gz"
  fi
  printf '%-11s folder %5s MB (%s files), archive %5s MB  %s  (%ss)\n' "$rid" \
    "$(du -sm "$dir" | cut -f1)" "$(find "$dir" -type f | wc -l)" \
    "$(awk -v b="$(stat -c %s "$archive")" 'BEGIN { printf "%.1f", b / 1048576 }')" "${archive#"$root"/}" "$(( $(date +%s) - start ))"
done
