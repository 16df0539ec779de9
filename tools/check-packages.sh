#!/usr/bin/env bash
# Checks the archives tools/package.sh wrote into DIST (default dist/): the Linux build is unpacked in a temporary
# folder and started from there through its launcher, with a bare environment and no .NET SDK on the PATH
# (--headless --frames 60, expecting exit 0, and --version); the Windows archive must hold the executable, the
# runtime, the native library, the content and the licences.
set -euo pipefail
root=$(cd "$(dirname "$0")/.." && pwd)
dist=${1:-$root/dist}
fail() { echo "check-packages: $*" >&2; exit 1; }

tarball=$(ls "$dist"/toybox-town-*-linux-x64.tar.gz 2>/dev/null | head -1)
zipfile=$(ls "$dist"/toybox-town-*-win-x64.zip 2>/dev/null | head -1)
[ -n "$tarball" ] || fail "no Linux archive in $dist"
[ -n "$zipfile" ] || fail "no Windows archive in $dist"

tmp=$(mktemp -d)
trap 'rm -rf "$tmp"' EXIT
tar -C "$tmp" -xzf "$tarball"
game=$(ls -d "$tmp"/toybox-town-*-linux-x64)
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

listing=$(unzip -Z1 "$zipfile")
for f in ToyboxTown.exe coreclr.dll raylib.dll ToyboxTown.dll content/scenes/build.json content/audio/music_play.wav \
         LICENSES/THIRD-PARTY.md; do
  grep -q "^toybox-town-[^/]*-win-x64/$f\$" <<<"$listing" || fail "Windows archive lacks $f"
done
echo "check-packages: the Windows archive holds the executable, the runtime, raylib.dll, the content and the licences"
