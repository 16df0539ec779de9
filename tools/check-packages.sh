#!/usr/bin/env bash
# Checks the archives tools/package.sh wrote into DIST (default dist/): the Linux build is unpacked in a temporary
# folder and started from there through its launcher, with a bare environment and no .NET SDK on the PATH
# (--headless --frames 60, expecting exit 0, and --version) and its desktop entry installed and removed for a
# scratch user folder; the Windows archive must hold the executable, the runtime, the native library, the content
# and the licences.
set -euo pipefail
root=$(cd "$(dirname "$0")/.." && pwd)
dist=${1:-$root/dist}
fail() { echo "check-packages: $*" >&2; exit 1; }

first() { for f in "$@"; do if [ -e "$f" ]; then echo "$f"; return 0; fi; done; return 0; }
tarball=$(first "$dist"/toybox-town-*-linux-x64.tar.gz)
zipfile=$(first "$dist"/toybox-town-*-win-x64.zip)
[ -n "$tarball" ] || fail "no Linux archive in $dist (run tools/package.sh)"
[ -n "$zipfile" ] || fail "no Windows archive in $dist (run tools/package.sh)"

tmp=$(mktemp -d)
trap 'rm -rf "$tmp"' EXIT
tar -C "$tmp" -xzf "$tarball"
game=$(first "$tmp"/toybox-town-*-linux-x64)
[ -n "$game" ] || fail "$(basename "$tarball") holds no toybox-town-VERSION-linux-x64 folder"
for f in toybox-town toybox-town.desktop install-desktop-entry.sh lib/ToyboxTown lib/libraylib.so \
         lib/content/scenes/build.json icons/hicolor/scalable/apps/toybox-town.svg \
         icons/hicolor/256x256/apps/toybox-town.png LICENSES/THIRD-PARTY.md LICENSES/dotnet-LICENSE.TXT; do
  [ -e "$game/$f" ] || fail "Linux archive lacks $f"
done

# No SDK: an empty PATH (the launcher needs only the shell's own commands) and no DOTNET_ variables.
mkdir -p "$tmp/no-sdk" "$tmp/home"
bare=(env -i HOME="$tmp/home" PATH="$tmp/no-sdk" LANG=C)
if "${bare[@]}" /bin/sh -c 'command -v dotnet' >/dev/null 2>&1; then fail "dotnet is still reachable"; fi
version=$("${bare[@]}" "$game/toybox-town" --version)
echo "check-packages: $version"
(cd "$tmp" && "${bare[@]}" "$game/toybox-town" --headless --frames 60 --settings-dir "$tmp/settings") \
  || fail "the unpacked Linux build did not run 60 frames (exit $?)"
echo "check-packages: the Linux build runs from $(basename "$tarball") without an SDK"

# The desktop entry goes into the user's data folder with the launcher's full path, and comes out again.
data="$tmp/data"
XDG_DATA_HOME="$data" sh "$game/install-desktop-entry.sh" >/dev/null
grep -qx "Exec=\"$game/toybox-town\"" "$data/applications/toybox-town.desktop" || fail "installed desktop entry does not start the launcher"
[ -f "$data/icons/hicolor/48x48/apps/toybox-town.png" ] && [ -f "$data/icons/hicolor/scalable/apps/toybox-town.svg" ] \
  || fail "installed icons missing"
XDG_DATA_HOME="$data" sh "$game/install-desktop-entry.sh" --remove >/dev/null
[ ! -e "$data/applications/toybox-town.desktop" ] && [ -z "$(find "$data/icons" -name 'toybox-town.*')" ] \
  || fail "install-desktop-entry.sh --remove left files behind"
echo "check-packages: the desktop entry and icons install for the user and remove again"

listing=$(unzip -Z1 "$zipfile")
for f in ToyboxTown.exe coreclr.dll raylib.dll ToyboxTown.dll content/scenes/build.json content/audio/music_play.wav \
         LICENSES/THIRD-PARTY.md; do
  grep -q "^toybox-town-[^/]*-win-x64/$f\$" <<<"$listing" || fail "Windows archive lacks $f"
done
echo "check-packages: the Windows archive holds the executable, the runtime, raylib.dll, the content and the licences"
