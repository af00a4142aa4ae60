#!/usr/bin/env bash
# Builds Fieldwise for a Linux desktop without the .NET SDK: a self-contained linux-x64 folder
# (runtime included, precompiled) and a tarball of it.
#
#   tools/publish-linux.sh [OUTPUT_FOLDER]      (default: dist)
#
# Writes OUTPUT_FOLDER/fieldwise-VERSION-linux-x64/ and OUTPUT_FOLDER/fieldwise-VERSION-linux-x64.tar.gz.
# The folder holds the program (Fieldwise), a launcher (fieldwise) that may be linked onto PATH,
# and install-desktop-entry.sh, which adds the menu entry, icon and fieldwise: link handler.
set -euo pipefail

root=$(cd "$(dirname "${BASH_SOURCE[0]}")/.." && pwd)
out=${1:-dist}
mkdir -p "$out"
out=$(cd "$out" && pwd)

version=$(dotnet msbuild "$root/src/Fieldwise/Fieldwise.csproj" -getProperty:Version)
[ -n "$version" ] || { echo "error: could not read the version from src/Fieldwise/Fieldwise.csproj" >&2; exit 1; }
name=fieldwise-$version-linux-x64
dest=$out/$name
# Published into a fresh folder and moved into place, so a failed run never leaves half a folder under the final name.
stage=$(mktemp -d "$out/.$name.XXXXXX")
trap 'rm -rf "$stage"' EXIT

dotnet publish "$root/src/Fieldwise/Fieldwise.csproj" -c Release -r linux-x64 --self-contained true \
    -p:PublishReadyToRun=true -o "$stage/$name"

cat >"$stage/$name/fieldwise" <<'LAUNCHER'
#!/bin/sh
# Starts Fieldwise from the folder this launcher lives in, also through a link on PATH.
here=$(dirname "$(readlink -f "$0")")
exec "$here/Fieldwise" "$@"
LAUNCHER
cat >"$stage/$name/install-desktop-entry.sh" <<'INSTALL'
#!/bin/sh
# Adds Fieldwise to the desktop's menu with its icon, and makes it the handler of fieldwise: links.
here=$(dirname "$(readlink -f "$0")")
exec "$here/Fieldwise" --install-desktop-entry "$@"
INSTALL
chmod +x "$stage/$name/fieldwise" "$stage/$name/install-desktop-entry.sh" "$stage/$name/Fieldwise"

rm -rf "$dest" "$dest.tar.gz"
tar -C "$stage" -czf "$stage/$name.tar.gz" "$name"
mv "$stage/$name" "$dest"
mv "$stage/$name.tar.gz" "$dest.tar.gz"
echo "Wrote $dest"
echo "Wrote $dest.tar.gz"
