#!/bin/sh
# Installs Quillix for the current user, run from the unpacked package:
#   the program in $PREFIX/lib/quillix (PREFIX defaults to ~/.local), a link $PREFIX/bin/quillix,
#   the desktop entry in $XDG_DATA_HOME/applications and the icons in $XDG_DATA_HOME/icons/hicolor
#   ($XDG_DATA_HOME defaults to $PREFIX/share). Installing again replaces the previous install.
# The game's saves live in $XDG_DATA_HOME/quillix and are never touched by install or uninstall.
set -eu
here=$(cd "$(dirname "$0")" && pwd)
prefix=${PREFIX:-$HOME/.local}
data=${XDG_DATA_HOME:-$prefix/share}
lib="$prefix/lib/quillix"
bin="$prefix/bin"
apps="$data/applications"
icons="$data/icons/hicolor"

[ -x "$here/app/Quillix" ] || { echo "install.sh: no app/Quillix next to this script; run it from the unpacked package" >&2; exit 1; }
if [ -x "$lib/uninstall.sh" ]; then "$lib/uninstall.sh" --quiet; fi

mkdir -p "$lib" "$bin" "$apps"
cp -R "$here/app/." "$lib/"
cp "$here/uninstall.sh" "$lib/uninstall.sh"
chmod +x "$lib/uninstall.sh" "$lib/Quillix"
ln -sf "$lib/Quillix" "$bin/quillix"

# Exec takes the path as one quoted argument: inside the quotes " ` $ and \ take a backslash, and the
# file's own escaping doubles every backslash once more; a literal % is %%.
exec_path=$(printf '%s' "$lib/Quillix" | sed -e 's/\\/\\\\\\\\/g' -e 's/["`$]/\\\\&/g' -e 's/%/%%/g')
while IFS= read -r line; do
  case "$line" in
    Exec=@EXEC@) printf 'Exec="%s"\n' "$exec_path" ;;
    *) printf '%s\n' "$line" ;;
  esac
done < "$here/quillix.desktop" > "$apps/quillix.desktop.tmp"
mv "$apps/quillix.desktop.tmp" "$apps/quillix.desktop"

manifest="$lib/installed-files"
{
  echo "$bin/quillix"
  echo "$apps/quillix.desktop"
} > "$manifest"
for dir in "$here"/icons/*x*; do
  size=$(basename "$dir")
  mkdir -p "$icons/$size/apps"
  cp "$dir/quillix.png" "$icons/$size/apps/quillix.png"
  echo "$icons/$size/apps/quillix.png" >> "$manifest"
done

if command -v gtk-update-icon-cache >/dev/null 2>&1; then gtk-update-icon-cache -q -t "$icons" 2>/dev/null || true; fi
if command -v update-desktop-database >/dev/null 2>&1; then update-desktop-database -q "$apps" 2>/dev/null || true; fi
echo "Quillix is installed: $lib (run 'quillix' or open it from the applications menu)"
