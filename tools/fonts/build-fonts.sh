#!/bin/sh
# Rebuilds the UI fonts after the text table changes. Run on demand; the results are committed.
# Needs Debian's fonts-noto-core, fonts-noto-cjk and fonttools (python3-fonttools).
set -eu
here=$(cd "$(dirname "$0")" && pwd)
root=$(cd "$here/../.." && pwd)
res="$root/src/Ringfire.Game/Resources"
for f in /usr/share/fonts/truetype/noto/NotoSans-Regular.ttf /usr/share/fonts/opentype/noto/NotoSansCJK-Regular.ttc; do
  [ -f "$f" ] || { echo "missing $f: apt-get install fonts-noto-core fonts-noto-cjk" >&2; exit 1; }
done
/usr/bin/python3 -c 'import fontTools' 2>/dev/null || { echo "missing fontTools: apt-get install python3-fonttools" >&2; exit 1; }
/usr/bin/python3 "$here/build_fonts.py" "$res/Data/string" "$res/Fonts"
