#!/bin/sh
# Installs Tarnholm for the current user, under ~/.local (or $PREFIX), where the desktop finds it:
#   the game itself   $PREFIX/lib/tarnholm/
#   the command       $PREFIX/bin/tarnholm
#   the menu entry    $XDG_DATA_HOME/applications/tarnholm.desktop   (XDG_DATA_HOME defaults to ~/.local/share)
#   the icon          $XDG_DATA_HOME/icons/hicolor/NxN/apps/tarnholm.png
# Every file, link and folder it makes is listed in $PREFIX/lib/tarnholm/installed.txt, which uninstall.sh reads,
# so uninstalling removes exactly these. An earlier installation is uninstalled first; the player's data (saved
# record, settings, replays) is never touched.
set -eu

here=$(cd "$(dirname "$0")" && pwd)
prefix=${PREFIX:-$HOME/.local}
data_home=${XDG_DATA_HOME:-$HOME/.local/share}
libdir=$prefix/lib/tarnholm
bindir=$prefix/bin

if [ ! -x "$here/game/Tarnholm" ]; then
  echo "install.sh: run it from the unpacked Tarnholm folder (game/Tarnholm is missing)" >&2
  exit 1
fi

if [ -f "$libdir/installed.txt" ] && [ -x "$libdir/uninstall.sh" ]; then
  echo "Removing the installed version first (your saved games stay)."
  "$libdir/uninstall.sh" --quiet
fi
for p in "$libdir" "$bindir/tarnholm" "$data_home/applications/tarnholm.desktop"; do
  if [ -e "$p" ] || [ -L "$p" ]; then
    echo "install.sh: $p is in the way and was not put there by this installer; move it away first" >&2
    exit 1
  fi
done

# What is made is listed as it is made; the list lands in the game's folder even if a step below fails, so a
# broken install can still be uninstalled.
list=$(mktemp)
trap 'if [ -d "$libdir" ]; then cat "$list" >> "$libdir/installed.txt"; fi; rm -f "$list"' EXIT
record() { printf '%s %s\n' "$1" "$2" >> "$list"; }

# Makes a folder and every missing folder above it, listing each one made.
make_dir() {
  [ -d "$1" ] && return 0
  make_dir "$(dirname "$1")"
  mkdir "$1"
  record dir "$1"
}

make_dir "$libdir"
cp -R "$here/game/." "$libdir/"
(cd "$here/game" && find . -mindepth 1) | while IFS= read -r f; do
  p=$libdir/${f#./}
  if [ -d "$p" ]; then record dir "$p"; else record file "$p"; fi
done
cp "$here/uninstall.sh" "$libdir/uninstall.sh"
chmod 755 "$libdir/uninstall.sh"
record file "$libdir/uninstall.sh"
record file "$libdir/installed.txt"

make_dir "$bindir"
ln -s "$libdir/Tarnholm" "$bindir/tarnholm"
record link "$bindir/tarnholm"

make_dir "$data_home/applications"
sed "s|@BIN@|$bindir/tarnholm|g" "$here/tarnholm.desktop" > "$data_home/applications/tarnholm.desktop"
record file "$data_home/applications/tarnholm.desktop"

for png in "$here"/icons/tarnholm-*.png; do
  size=$(basename "$png" .png)
  size=${size#tarnholm-}
  target=$data_home/icons/hicolor/${size}x${size}/apps
  make_dir "$target"
  cp "$png" "$target/tarnholm.png"
  record file "$target/tarnholm.png"
done

echo "Tarnholm $(cat "$here/VERSION") is installed: find it in your applications menu, or run $bindir/tarnholm"
case ":$PATH:" in
  *":$bindir:"*) ;;
  *) echo "($bindir is not on your PATH; the menu entry works all the same)" ;;
esac
echo "To remove it: $libdir/uninstall.sh   (add --purge to delete your saved games and settings too)"
