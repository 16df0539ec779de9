#!/bin/sh
# Adds Toybox Town to the desktop's application menu for this user (its entry and icons under ~/.local/share),
# pointing at this unpacked folder. "install-desktop-entry.sh --remove" takes them away again. Nothing is copied
# outside ~/.local/share and no administrator rights are needed.
set -eu
here=$(cd "$(dirname "$0")" && pwd)
data=${XDG_DATA_HOME:-$HOME/.local/share}
apps="$data/applications"
icons="$data/icons/hicolor"

if [ "${1:-}" = "--remove" ]; then
  rm -f "$apps/toybox-town.desktop"
  [ -d "$icons" ] && find "$icons" \( -name 'toybox-town.png' -o -name 'toybox-town.svg' \) -exec rm -f {} +
  echo "Toybox Town removed from the application menu."
  exit 0
fi

mkdir -p "$apps"
for dir in "$here"/icons/hicolor/*/apps; do
  size=$(basename "$(dirname "$dir")")
  mkdir -p "$icons/$size/apps"
  cp "$dir"/toybox-town.* "$icons/$size/apps/"
done
# The entry's Exec names the launcher by its full path, quoted as desktop entries want.
sed "s|^Exec=.*|Exec=\"$here/toybox-town\"|" "$here/toybox-town.desktop" > "$apps/toybox-town.desktop"
command -v update-desktop-database >/dev/null 2>&1 && update-desktop-database -q "$apps" || true
command -v gtk-update-icon-cache >/dev/null 2>&1 && gtk-update-icon-cache -q -t "$icons" 2>/dev/null || true
echo "Toybox Town added to the application menu (entry: $apps/toybox-town.desktop)."
