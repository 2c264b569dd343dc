#!/usr/bin/env bash
# Builds the installable package: the native executable with its assets, the desktop entry, the icons
# and the install scripts, in dist/quillix-VERSION-linux-x64/ and as a .tar.gz beside it.
# Needs clang and zlib's headers for the native build (Debian: clang zlib1g-dev).
# Usage: packaging/package.sh [OUT_DIR]   (default dist/)
set -euo pipefail
cd "$(dirname "$0")/.."
out=${1:-dist}
version=$(sed -n 's:.*<Version>\(.*\)</Version>.*:\1:p' src/Quillix.Desktop/Quillix.Desktop.csproj)
name="quillix-$version-linux-x64"
stage="$out/$name"
rm -rf "$stage"
mkdir -p "$stage"
publish=$(mktemp -d)
trap 'rm -rf "$publish"' EXIT
dotnet publish src/Quillix.Desktop -c Release -r linux-x64 -o "$publish" -nologo -v q >&2
mkdir -p "$stage/app"
# The executable and every native library it loads (the window's, the embedded backend's SQLite).
cp "$publish/Quillix" "$publish"/*.so "$stage/app/"
cp -r "$publish/assets" "$stage/app/"
cp packaging/quillix.desktop packaging/install.sh packaging/uninstall.sh "$stage/"
cp -r packaging/icons "$stage/"
chmod +x "$stage/install.sh" "$stage/uninstall.sh" "$stage/app/Quillix"
tar -C "$out" -czf "$out/$name.tar.gz" "$name"
echo "$stage"
