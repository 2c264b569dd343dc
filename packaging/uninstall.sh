#!/bin/sh
# Removes what install.sh put in place (the files it listed, then the program's folder). The saves in
# $XDG_DATA_HOME/quillix stay. Run the copy in $PREFIX/lib/quillix, or this one with the same PREFIX.
set -eu
quiet=${1:-}
prefix=${PREFIX:-$HOME/.local}
here=$(cd "$(dirname "$0")" && pwd)
if [ -f "$here/installed-files" ]; then lib=$here; else lib="$prefix/lib/quillix"; fi
manifest="$lib/installed-files"
if [ ! -f "$manifest" ]; then
  [ "$quiet" = --quiet ] || echo "uninstall.sh: Quillix is not installed in $lib" >&2
  exit 0
fi
while IFS= read -r file; do
  case "$file" in
    */bin/quillix|*/applications/quillix.desktop|*/icons/hicolor/*/apps/quillix.png) rm -f "$file" ;;
    *) echo "uninstall.sh: left $file (not one of ours)" >&2 ;;
  esac
done < "$manifest"
# The desktop's own indexes of entries and icons are brought up to date again.
data=${XDG_DATA_HOME:-$prefix/share}
if command -v gtk-update-icon-cache >/dev/null 2>&1 && [ -d "$data/icons/hicolor" ]; then gtk-update-icon-cache -q -t "$data/icons/hicolor" 2>/dev/null || true; fi
if command -v update-desktop-database >/dev/null 2>&1 && [ -d "$data/applications" ]; then update-desktop-database -q "$data/applications" 2>/dev/null || true; fi
case "$lib" in
  */lib/quillix) rm -rf "$lib" ;;
  *) echo "uninstall.sh: left $lib (not a program folder of ours)" >&2 ;;
esac
[ "$quiet" = --quiet ] || echo "Quillix is uninstalled (saves, if any, are kept in $data/quillix)"
