#!/bin/sh
# Rebuilds the country flags "Flags/<code>" from the npm package flag-icons: every two-letter flag of its
# 4:3 set as a small PNG and its licence beside them; "undefined", the mark of no country, is our own neutral
# globe drawn by neutral-flag.py in the rank panel's colours. Run on demand;
# the PNGs are committed, the package is fetched into a temporary folder and never kept.
# Needs npm and Debian's librsvg2-bin (rsvg-convert).
set -eu
VERSION=7.5.0
WIDTH=64
HEIGHT=48
here=$(cd "$(dirname "$0")" && pwd)
root=$(cd "$here/../.." && pwd)
out="$root/src/Ringfire.Game/Resources/Flags"
command -v rsvg-convert >/dev/null || { echo "missing rsvg-convert: apt-get install librsvg2-bin" >&2; exit 1; }
command -v npm >/dev/null || { echo "missing npm" >&2; exit 1; }

tmp=$(mktemp -d)
trap 'rm -rf "$tmp"' EXIT
npm install --prefix "$tmp" --no-audit --no-fund --silent "flag-icons@$VERSION" >/dev/null
pkg="$tmp/node_modules/flag-icons"
[ -d "$pkg/flags/4x3" ] || { echo "flag-icons $VERSION has no flags/4x3" >&2; exit 1; }

rm -rf "$out"
mkdir -p "$out"
count=0
for svg in "$pkg"/flags/4x3/*.svg; do
  code=$(basename "$svg" .svg)
  case "$code" in
    [a-z][a-z]) ;;
    *) continue ;; # regions and sub-national flags have longer names
  esac
  name=$code
  [ "$code" = xx ] && continue # the package's flag of no country: our own mark takes its place
  rsvg-convert --width "$WIDTH" --height "$HEIGHT" --keep-aspect-ratio --format png --output "$out/$name.png" "$svg"
  count=$((count + 1))
done
/usr/bin/python3 "$here/neutral-flag.py" "$out/undefined.png" "$WIDTH" "$HEIGHT"
{
  echo "Country flags: flag-icons $VERSION (https://github.com/lipis/flag-icons), rendered to ${WIDTH}x${HEIGHT} PNG"
  echo "by tools/flags/build-flags.sh. undefined.png is not from the package: tools/flags/neutral-flag.py draws it."
  echo
  cat "$pkg/LICENSE"
} > "$out/LICENSE.txt"
echo "$count flags, $(cat "$out"/*.png | wc -c) bytes in $out"
