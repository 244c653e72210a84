#!/usr/bin/env bash
# Builds the download for one platform: tools/package.sh RID OUTDIR
#   RID: linux-x64, linux-arm64, win-x64, osx-x64 or osx-arm64
# A self-contained release (the .NET runtime inside, compiled ahead with ReadyToRun so it starts fast) with the
# native Raylib library for that platform, the shipped settings, terms and documents, and the game's icon:
#   linux-*  tarnholm-VERSION-RID.tar.gz  the game, a menu entry, icons, install.sh and uninstall.sh
#   win-x64  tarnholm-VERSION-win-x64.zip  Tarnholm.exe carrying the icon and version resource
#   osx-*    tarnholm-VERSION-RID.zip      Tarnholm.app (Info.plist with the version, the icon as .icns)
# OUTDIR also gets SHA256SUMS over every package in it. Raylib-cs ships no Linux Arm library: for linux-arm64 set
# RAYLIB_NATIVE to a libraylib.so built for it (the same raylib version as Raylib-cs wraps). RAYLIB_NATIVE also
# overrides the library for any other platform.
set -euo pipefail

usage() { echo "usage: tools/package.sh RID OUTDIR   (RID: linux-x64 linux-arm64 win-x64 osx-x64 osx-arm64)" >&2; exit 2; }
[ $# -eq 2 ] || usage
rid=$1
case $rid in
  linux-x64|linux-arm64) kind=linux; native=libraylib.so ;;
  win-x64) kind=windows; native=raylib.dll ;;
  osx-x64|osx-arm64) kind=macos; native=libraylib.dylib ;;
  *) usage ;;
esac
root=$(cd "$(dirname "$0")/.." && pwd)
mkdir -p "$2"
out=$(cd "$2" && pwd)
work=$(mktemp -d)
trap 'rm -rf "$work"' EXIT
say() { echo "package: $*"; }

# Everything builds under the work folder, so packaging never touches (or races) the working tree's bin and obj.
say "building the icon and the version on this machine"
dotnet build "$root/src/Tarnholm/Tarnholm.csproj" -c Release --nologo -v quiet --artifacts-path "$work/host" >"$work/host.log" 2>&1 \
  || { cat "$work/host.log" >&2; exit 1; }
host_dll=$work/host/bin/Tarnholm/release/Tarnholm.dll
full=$(dotnet "$host_dll" --version)        # "Tarnholm 0.1.0 (commit 1a2b3c4d5e)"
full=${full#Tarnholm }
version=${full%% *}
dotnet "$host_dll" --export-icons "$work/icons" >/dev/null
if ! grep -q "\"$version\"" "$root/src/Tarnholm/versions.json"; then
  echo "package: version $version is not in src/Tarnholm/versions.json: the shipped game would ask its player to update" >&2
  exit 1
fi
say "Tarnholm $full for $rid"

publish=$work/publish
args=(-c Release -r "$rid" --self-contained true --nologo -v quiet --artifacts-path "$work/art" -o "$publish"
      -p:PublishReadyToRun=true -p:SatelliteResourceLanguages=en -p:GenerateDocumentationFile=false)
[ $kind = windows ] && args+=(-p:ApplicationIcon="$work/icons/tarnholm.ico")
dotnet publish "$root/src/Tarnholm/Tarnholm.csproj" "${args[@]}" >"$work/publish.log" 2>&1 \
  || { cat "$work/publish.log" >&2; exit 1; }

if [ -n "${RAYLIB_NATIVE:-}" ]; then
  cp "$RAYLIB_NATIVE" "$publish/$native"
fi
if [ ! -f "$publish/$native" ]; then
  echo "package: no $native for $rid: Raylib-cs ships none for it; build raylib for $rid and set RAYLIB_NATIVE to it" >&2
  exit 1
fi

name=tarnholm-$version-$rid
stage=$work/stage
mkdir -p "$stage"
case $kind in
  linux)
    top=$stage/$name
    mkdir -p "$top/icons"
    cp -R "$publish" "$top/game"
    sed "s|@VERSION@|$version|g" "$root/packaging/linux/tarnholm.desktop.in" > "$top/tarnholm.desktop"
    for s in 16 24 32 48 64 128 256 512; do cp "$work/icons/tarnholm-$s.png" "$top/icons/"; done
    cp "$root/packaging/linux/install.sh" "$root/packaging/linux/uninstall.sh" "$top/"
    chmod 755 "$top/install.sh" "$top/uninstall.sh" "$top/game/Tarnholm"
    echo "$full" > "$top/VERSION"
    package=$out/$name.tar.gz
    tar -C "$stage" --owner=0 --group=0 --numeric-owner -czf "$package" "$name"
    ;;
  windows)
    top=$stage/$name
    cp -R "$publish" "$top"
    echo "$full" > "$top/VERSION.txt"
    package=$out/$name.zip
    ;;
  macos)
    top=$stage/Tarnholm.app/Contents
    mkdir -p "$top/Resources"
    cp -R "$publish" "$top/MacOS"
    cp "$work/icons/tarnholm.icns" "$top/Resources/tarnholm.icns"
    sed -e "s|@VERSION@|$version|g" -e "s|@FULLVERSION@|$full|g" "$root/packaging/macos/Info.plist.in" > "$top/Info.plist"
    printf 'APPL????' > "$top/PkgInfo"
    chmod 755 "$top/MacOS/Tarnholm"
    package=$out/$name.zip
    ;;
esac
if [ $kind != linux ]; then
  # Zipped with each file's Unix mode, so the macOS executable stays executable.
  python3 - "$stage" "$package" <<'PY'
import os, sys, zipfile
stage, target = sys.argv[1], sys.argv[2]
with zipfile.ZipFile(target, "w", zipfile.ZIP_DEFLATED, compresslevel=9) as z:
    for folder, dirs, files in os.walk(stage):
        dirs.sort()
        for name in sorted(files):
            path = os.path.join(folder, name)
            info = zipfile.ZipInfo.from_file(path, os.path.relpath(path, stage))
            info.compress_type = zipfile.ZIP_DEFLATED
            with open(path, "rb") as f:
                z.writestr(info, f.read(), compresslevel=9)
PY
fi

(cd "$out" && sha256sum -- tarnholm-*.tar.gz tarnholm-*.zip 2>/dev/null > SHA256SUMS.new || true; mv SHA256SUMS.new SHA256SUMS)
bytes=$(stat -c %s "$package")
say "wrote $package"
echo "package_mb=$(awk "BEGIN { printf \"%.1f\", $bytes / 1048576 }") goal_mb=45 rid=$rid version=$version"
