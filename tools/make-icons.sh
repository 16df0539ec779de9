#!/usr/bin/env bash
# Rasterizes the game's icon (content/art-src/icon/toybox-town.svg) into content/icons/: PNGs at the sizes desktop
# menus use, and toybox-town.ico (PNG-compressed entries) for the Windows executable. The results are committed, so
# packaging needs none of this; run it again after changing the SVG. Needs rsvg-convert; optipng when present.
set -euo pipefail
root=$(cd "$(dirname "$0")/.." && pwd)
svg="$root/content/art-src/icon/toybox-town.svg"
out="$root/content/icons"
mkdir -p "$out"
command -v rsvg-convert >/dev/null || { echo "make-icons: rsvg-convert is needed (apt-get install librsvg2-bin)" >&2; exit 1; }

png_sizes=(16 24 32 48 64 128 256 512)
ico_sizes=(16 24 32 48 64 256)
for s in "${png_sizes[@]}"; do
  rsvg-convert -w "$s" -h "$s" "$svg" -o "$out/toybox-town-$s.png"
  if command -v optipng >/dev/null; then optipng -quiet -o5 -strip all "$out/toybox-town-$s.png"; fi
done

# Little-endian integers for the icon file's header and directory.
le16() { printf "\\x$(printf %02x $(($1 & 255)))\\x$(printf %02x $((($1 >> 8) & 255)))"; }
le32() { le16 $(($1 & 65535)); le16 $((($1 >> 16) & 65535)); }

ico="$out/toybox-town.ico"
{
  le16 0; le16 1; le16 ${#ico_sizes[@]}
  offset=$((6 + 16 * ${#ico_sizes[@]}))
  for s in "${ico_sizes[@]}"; do
    bytes=$(stat -c %s "$out/toybox-town-$s.png")
    dim=$((s >= 256 ? 0 : s))
    printf "\\x$(printf %02x $dim)\\x$(printf %02x $dim)\\x00\\x00"
    le16 1; le16 32; le32 "$bytes"; le32 "$offset"
    offset=$((offset + bytes))
  done
  for s in "${ico_sizes[@]}"; do cat "$out/toybox-town-$s.png"; done
} > "$ico"
echo "icons written to $out"
