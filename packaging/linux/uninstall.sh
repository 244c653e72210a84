#!/bin/sh
# Removes what install.sh put in place, as listed in its installed.txt beside this script, and nothing else.
# The player's data stays unless --purge is given: then the saved record, logs and replays
# ($XDG_DATA_HOME/tarnholm) and the preferences ($XDG_CONFIG_HOME/tarnholm) go too.
set -eu

purge=no
quiet=no
for a in "$@"; do
  case $a in
    --purge) purge=yes ;;
    --quiet) quiet=yes ;;
    *) echo "usage: uninstall.sh [--purge]" >&2; exit 2 ;;
  esac
done

# Beside the installed game it reads its own list; run from the unpacked download it finds the installed one.
here=$(cd "$(dirname "$0")" && pwd)
manifest=$here/installed.txt
[ -f "$manifest" ] || manifest=${PREFIX:-$HOME/.local}/lib/tarnholm/installed.txt
if [ ! -f "$manifest" ]; then
  echo "uninstall.sh: Tarnholm is not installed here (no $manifest), so nothing is removed" >&2
  exit 1
fi

# Files and links first; then the folders the installer made, deepest first, each only once it is empty (a
# folder that something else has since put files in stays).
folders=$(mktemp)
trap 'rm -f "$folders"' EXIT
while IFS= read -r line; do
  kind=${line%% *}
  path=${line#* }
  case $kind in
    file) if [ -f "$path" ] && [ ! -L "$path" ]; then rm -f "$path"; fi ;;
    link) if [ -L "$path" ]; then rm -f "$path"; fi ;;
    dir) printf '%s\t%s\n' "$(printf '%s' "$path" | tr -cd / | wc -c)" "$path" >> "$folders" ;;
  esac
done < "$manifest"
sort -rn "$folders" | cut -f2- | while IFS= read -r dir; do
  rmdir "$dir" 2>/dev/null || true
done

if [ "$purge" = yes ]; then
  for d in "${XDG_DATA_HOME:-$HOME/.local/share}/tarnholm" "${XDG_CONFIG_HOME:-$HOME/.config}/tarnholm"; do
    if [ -d "$d" ]; then
      rm -rf "$d"
      echo "Deleted $d"
    fi
  done
fi

if [ "$quiet" = no ]; then
  echo "Tarnholm is uninstalled."
  if [ "$purge" = no ]; then echo "Your saved games and settings are kept (uninstall.sh --purge deletes them)."; fi
fi
