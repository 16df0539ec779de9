#!/usr/bin/env bash
# Builds the game as a parent installs it, with no .NET needed on their machine:
#   dist/toybox-town-VERSION-linux-x64.tar.gz   launcher, desktop entry, icons (PNG sizes and SVG), lib/ with the
#                                               self-contained game, its native library and content, LICENSES/
#   dist/toybox-town-VERSION-win-x64.zip        ToyboxTown.exe with the runtime, raylib.dll, content, LICENSES\
# Usage: tools/package.sh [--linux] [--windows] [--out DIR]   (both platforms when neither is named)
# Works from a clean clone: everything comes from the repository and the ordinary NuGet restore. Needs the .NET
# SDK, tar and zip.
set -euo pipefail
root=$(cd "$(dirname "$0")/.." && pwd)
out="$root/dist"
platforms=()
while [ $# -gt 0 ]; do
  case "$1" in
    --linux) platforms+=(linux-x64) ;;
    --windows) platforms+=(win-x64) ;;
    --out) out=$(mkdir -p "$2" && cd "$2" && pwd); shift ;;
    -h|--help) sed -n '2,8p' "$0" | sed 's/^# \{0,1\}//'; exit 0 ;;
    *) echo "package: unknown option '$1' (try --help)" >&2; exit 2 ;;
  esac
  shift
done
[ ${#platforms[@]} -gt 0 ] || platforms=(linux-x64 win-x64)
for tool in dotnet tar zip; do
  command -v "$tool" >/dev/null || { echo "package: '$tool' is needed" >&2; exit 1; }
done

project="$root/src/ToyboxTown.Desktop/ToyboxTown.Desktop.csproj"
# The one version setting of the build (Directory.Build.props).
version=$(dotnet msbuild "$project" -getProperty:Version -nologo | tr -d '[:space:]')
[ -n "$version" ] || { echo "package: no Version in the build settings" >&2; exit 1; }
work=$(mktemp -d)
trap 'rm -rf "$work"' EXIT
mkdir -p "$out"

publish() { # rid folder [more properties]
  # ReadyToRun compiles the game ahead of time (start-up without most of the JIT work). No trimming: scenes name
  # their component types in text, which the trimmer cannot see.
  local rid=$1 folder=$2
  shift 2
  dotnet publish "$project" -c Release -r "$rid" --self-contained true \
    -p:PublishReadyToRun=true -p:PublishTrimmed=false -p:DebugType=none "$@" \
    --artifacts-path "$work/artifacts-$rid" -o "$folder" -nologo -v quiet
}

licences() { # folder
  mkdir -p "$1"
  cp "$root/tools/package/THIRD-PARTY.md" "$1/"
  # The runtime's own licence and notices, from the runtime pack the publish used (else from the SDK's folder).
  local pack
  pack=$(find "${NUGET_PACKAGES:-$HOME/.nuget/packages}" -maxdepth 2 -ipath '*microsoft.netcore.app.runtime.linux-x64/*' -type d 2>/dev/null | sort -V | tail -1)
  local dotnet_root
  dotnet_root=$(dirname "$(readlink -f "$(command -v dotnet)")")
  local notice
  for notice in LICENSE THIRD-PARTY-NOTICES; do
    local found=""
    for candidate in "$pack/$notice.TXT" "$dotnet_root/$notice.txt"; do
      if [ -f "$candidate" ]; then found=$candidate; break; fi
    done
    if [ -n "$found" ]; then cp "$found" "$1/dotnet-$notice.TXT"; fi
  done
  cp "$root/content/fonts/OFL.txt" "$1/Quicksand-OFL.txt"
}

content() { # folder: the game's content without the art sources
  mkdir -p "$1"
  (cd "$root/content" && tar --exclude=./art-src -cf - .) | (cd "$1" && tar -xf -)
}

for rid in "${platforms[@]}"; do
  name="toybox-town-$version-$rid"
  stage="$work/$name"
  echo "package: $name"
  case "$rid" in
    linux-x64)
      publish "$rid" "$stage/lib"
      content "$stage/lib/content"
      install -m 755 "$root/tools/package/toybox-town" "$root/tools/package/install-desktop-entry.sh" "$stage/"
      install -m 644 "$root/tools/package/toybox-town.desktop" "$stage/"
      sed "s/@VERSION@/$version/" "$root/tools/package/README-linux.txt" > "$stage/README.txt"
      for png in "$root"/content/icons/toybox-town-*.png; do
        size=${png##*-}; size=${size%.png}
        install -D -m 644 "$png" "$stage/icons/hicolor/${size}x${size}/apps/toybox-town.png"
      done
      install -D -m 644 "$root/content/art-src/icon/toybox-town.svg" "$stage/icons/hicolor/scalable/apps/toybox-town.svg"
      licences "$stage/LICENSES"
      tar -C "$work" --owner=0 --group=0 -czf "$out/$name.tar.gz" "$name"
      echo "package: wrote $out/$name.tar.gz ($(du -h "$out/$name.tar.gz" | cut -f1))"
      ;;
    win-x64)
      # A windowed program: no console window opens beside the game when it is double-clicked.
      publish "$rid" "$stage" -p:WindowedApp=true
      content "$stage/content"
      sed "s/@VERSION@/$version/" "$root/tools/package/README-windows.txt" > "$stage/README.txt"
      licences "$stage/LICENSES"
      rm -f "$out/$name.zip"
      (cd "$work" && zip -qr -9 "$out/$name.zip" "$name")
      echo "package: wrote $out/$name.zip ($(du -h "$out/$name.zip" | cut -f1))"
      ;;
  esac
done
