#!/bin/sh
# Rebuilds the country flags "Flags/<code>" from the npm package flag-icons: every two-letter flag of its
# 4:3 set as a small PNG, its unknown-flag picture as "undefined", and its licence beside them. Run on demand;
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
  [ "$code" = xx ] && name=undefined # the package's flag of no country
  rsvg-convert --width "$WIDTH" --height "$HEIGHT" --keep-aspect-ratio --format png --output "$out/$name.png" "$svg"
  count=$((count + 1))
done
[ -f "$out/undefined.png" ] || { echo "flag-icons $VERSION has no xx.svg for Flags/undefined" >&2; exit 1; }
{
  echo "Country flags: flag-icons $VERSION (https://github.com/lipis/flag-icons), rendered to ${WIDTH}x${HEIGHT} PNG"
  echo "by tools/flags/build-flags.sh. undefined.png is the package's xx.svg."
  echo
  cat "$pkg/LICENSE"
} > "$out/LICENSE.txt"
echo "$count flags, $(cat "$out"/*.png | wc -c) bytes in $out"
