section "Install: a self-contained linux-x64 folder and tarball, built with a package folder named without a trailing slash"
# The precompile step once appended the package folder's name to the compiler's path without a separator.
nuget_root=${NUGET_PACKAGES:-$HOME/.nuget/packages}
install_out=$(mktemp -d -p "$work")
NUGET_PACKAGES=${nuget_root%/} tools/publish-linux.sh "$install_out"
version=$(dotnet msbuild src/Fieldwise/Fieldwise.csproj -getProperty:Version)
installed=$install_out/fieldwise-$version-linux-x64
[ -x "$installed/Fieldwise" ] && [ -x "$installed/fieldwise" ] && [ -x "$installed/install-desktop-entry.sh" ] \
    || fail "the install folder lacks its program, launcher or desktop-entry script"
[ -f "$installed/libcoreclr.so" ] || fail "the install folder does not carry the runtime (not self-contained)"
tar -tzf "$installed.tar.gz" | grep -qx "fieldwise-$version-linux-x64/fieldwise" || fail "the tarball does not hold the launcher"

section "Install: the installed program starts under Xvfb without the SDK on PATH"
# Unpacked elsewhere and started through a link to its launcher, as a user would put it on PATH.
unpacked=$(mktemp -d -p "$work")
tar -C "$unpacked" -xzf "$installed.tar.gz"
ln -s "$unpacked/fieldwise-$version-linux-x64/fieldwise" "$unpacked/fw-link"
# A PATH with only what the launcher calls: no dotnet to fall back on.
bare_path=$(mktemp -d -p "$work")
for tool in readlink dirname; do ln -s "$(command -v "$tool")" "$bare_path/$tool"; done
set +e
timeout 120 env PATH="$bare_path" DOTNET_ROOT=/nonexistent FIELDWISE_DATA_DIR="$(mktemp -d -p "$work")" \
    "$unpacked/fw-link" --strict --screen Home --frames 30 --print-text homeTitle --screenshot "$work/installed-home.png" \
    </dev/null >"$work/installed.out" 2>"$work/installed.err"
code=$?
set -e
[ "$code" -eq 0 ] || { cat "$work/installed.out" "$work/installed.err" >&2; fail "the installed program exited with $code"; }
grep -qxF 'homeTitle="Home"' "$work/installed.out" || { cat "$work/installed.out" >&2; fail "the installed program did not show Home"; }
png_check "$work/installed-home.png"
echo "the installed program started and showed Home"

section "Install: the unpacked copy's desktop entry names its own program and icon and handles fieldwise: links"
entry_home=$(mktemp -d -p "$work")
installed_dir="$unpacked/fieldwise-$version-linux-x64"
timeout 60 env -u FIELDWISE_DATA_DIR XDG_DATA_HOME="$entry_home" "$installed_dir/install-desktop-entry.sh" </dev/null \
    || fail "install-desktop-entry.sh exited with $?"
entry="$entry_home/applications/fieldwise.desktop"
[ -f "$entry" ] || fail "no desktop entry was written at $entry"
cat "$entry"
grep -qxF "Exec=\"$installed_dir/Fieldwise\" %u" "$entry" || fail "the desktop entry does not start the unpacked program"
grep -qxF "Icon=$installed_dir/data/brand/maker_logo.png" "$entry" || fail "the desktop entry's icon is not the unpacked copy's"
[ -f "$installed_dir/data/brand/maker_logo.png" ] || fail "the icon the desktop entry names is missing"
grep -qxF "MimeType=x-scheme-handler/fieldwise;" "$entry" || fail "the desktop entry does not handle fieldwise: links"
echo "the desktop entry starts $installed_dir/Fieldwise"
