#!/usr/bin/python3
"""Builds the UI fonts from Debian's Noto packages, subset to what the game shows.

ringfire-ui.ttf / ringfire-ui-bold.ttf: one TrueType file each, covering every character of the
text table plus fixed Latin (with Vietnamese), Greek, Cyrillic and kana ranges. The regular weight, which
draws what players type (names), also has every Hangul syllable, the JIS X 0208 level-1 kanji, the GB2312
level-1 hanzi and the white square the renderer shows for a character no font has.
ringfire-ui.chars.txt: every character both fonts draw, for the renderer's glyph atlas. The CJK part comes
from Noto Sans CJK (CFF outlines), converted to quadratic outlines so one merged glyf font works
everywhere, with no shaping or font fallback needed at draw time.

Usage: build_fonts.py <string table xml> <output folder>
"""
import os
import sys
import tempfile
import xml.etree.ElementTree as ET

from fontTools import merge, subset
from fontTools.pens.cu2quPen import Cu2QuPen
from fontTools.pens.ttGlyphPen import TTGlyphPen
from fontTools.ttLib import TTFont, newTable

NOTO = "/usr/share/fonts/truetype/noto"
CJK = "/usr/share/fonts/opentype/noto"
FACE_JP, FACE_KR, FACE_SC, FACE_TC = 0, 1, 2, 3

# (output, Latin source, CJK source, has the typed-name sets)
WEIGHTS = [
    ("ringfire-ui.ttf", "NotoSans-Regular.ttf", "NotoSansCJK-Regular.ttc", True),
    ("ringfire-ui-bold.ttf", "NotoSans-Bold.ttf", "NotoSansCJK-Bold.ttc", False),
]

# What a name can be typed in, beyond the fixed ranges.
HANGUL_SYLLABLES = [(0xAC00, 0xD7A3)]
KANA = [(0x3041, 0x3096), (0x3099, 0x30FF), (0x31F0, 0x31FF), (0xFF61, 0xFF9F)]
BOX = 0x25A1  # shown in place of a character no font has


def double_byte_set(codec, first_row, last_row):
    """Characters of rows first_row..last_row of a 94 x 94 double-byte set, through its EUC form."""
    out = set()
    for row in range(first_row, last_row + 1):
        for cell in range(1, 95):
            try:
                text = bytes([0xA0 + row, 0xA0 + cell]).decode(codec)
            except UnicodeDecodeError:
                continue
            out.update(ord(c) for c in text)
    return out


def typed_sets():
    """(Han characters for the Japanese face, Han characters for the Simplified Chinese face, the rest)."""
    kanji = double_byte_set("euc_jp", 16, 47)  # JIS X 0208 level 1: 2965
    hanzi = double_byte_set("gb2312", 16, 55)  # GB2312 level 1: 3755
    assert len(kanji) == 2965 and len(hanzi) == 3755, (len(kanji), len(hanzi))
    return kanji, hanzi - kanji, expand(HANGUL_SYLLABLES) | expand(KANA) | {BOX}

# Always shipped, whatever the table holds: player names and numbers can use them.
LATIN_RANGES = [
    (0x0020, 0x007E), (0x00A0, 0x00FF), (0x0100, 0x017F), (0x0180, 0x024F),
    (0x0250, 0x02AF), (0x02B0, 0x02FF), (0x0300, 0x036F), (0x0370, 0x03FF), (0x0400, 0x04FF),
    (0x1E00, 0x1EFF), (0x2000, 0x206F), (0x20A0, 0x20CF), (0x2100, 0x214F), (0x2190, 0x21FF),
    (0x2200, 0x22FF), (0x25A0, 0x25FF), (0x2600, 0x26FF), (0xFFFD, 0xFFFD),
]
CJK_FIXED = [
    (0x3000, 0x303F), (0x3041, 0x3096), (0x3099, 0x30FF), (0x3131, 0x318E), (0xFF01, 0xFF5E),
    (0xFF61, 0xFF9F),
]
KEEP_TABLES = {"cmap", "glyf", "loca", "head", "hhea", "hmtx", "maxp", "name", "post", "OS/2", "CFF "}


def is_cjk(cp):
    return (0x1100 <= cp <= 0x11FF or 0x2E80 <= cp <= 0x2FDF or 0x3000 <= cp <= 0x9FFF
            or 0xAC00 <= cp <= 0xD7AF or 0xF900 <= cp <= 0xFAFF or 0xFE30 <= cp <= 0xFE4F
            or 0xFF00 <= cp <= 0xFFEF or 0x20000 <= cp <= 0x3FFFF)


def is_hangul(cp):
    return 0x1100 <= cp <= 0x11FF or 0x3130 <= cp <= 0x318F or 0xAC00 <= cp <= 0xD7AF


def is_kana(cp):
    return 0x3040 <= cp <= 0x30FF or 0x31F0 <= cp <= 0x31FF or 0xFF61 <= cp <= 0xFF9F


def table_chars(path):
    """Characters per language attribute of the text table."""
    per_lang = {}
    root = ET.parse(path).getroot()
    for entry in root:
        for name, value in entry.attrib.items():
            if name == "id":
                continue
            per_lang.setdefault(name, set()).update(ord(c) for c in value.replace("\\n", "\n") if c != "\n")
    return per_lang


def cmap_of(font):
    return set(font.getBestCmap().keys())


def subset_font(font, unicodes):
    opts = subset.Options()
    opts.layout_features = []
    opts.hinting = False
    opts.notdef_outline = True
    opts.name_IDs = [0, 1, 2, 3, 4, 5, 6, 13, 14]
    opts.name_languages = [0x409]
    opts.glyph_names = False
    opts.desubroutinize = True
    sub = subset.Subsetter(opts)
    sub.populate(unicodes=sorted(unicodes))
    sub.subset(font)
    for tag in list(font.keys()):
        if tag != "GlyphOrder" and tag not in KEEP_TABLES:
            del font[tag]
    return font


def cff_to_glyf(font):
    """Quadratic outlines in place of the CFF table (the standard otf2ttf steps)."""
    order = font.getGlyphOrder()
    glyph_set = font.getGlyphSet()
    quad = {}
    for name in order:
        tt_pen = TTGlyphPen(glyph_set)
        glyph_set[name].draw(Cu2QuPen(tt_pen, 1.0, reverse_direction=True))
        quad[name] = tt_pen.glyph()
    font["loca"] = newTable("loca")
    glyf = font["glyf"] = newTable("glyf")
    glyf.glyphOrder = order
    glyf.glyphs = quad
    del font["CFF "]
    glyf.compile(font)
    hmtx = font["hmtx"]
    for name, g in glyf.glyphs.items():
        if hasattr(g, "xMin"):
            hmtx[name] = (hmtx[name][0], g.xMin)
    maxp = font["maxp"] = newTable("maxp")
    maxp.tableVersion = 0x00010000
    maxp.maxZones = 1
    for field in ("maxTwilightPoints", "maxStorage", "maxFunctionDefs", "maxInstructionDefs",
                  "maxStackElements", "maxSizeOfInstructions", "maxComponentElements"):
        setattr(maxp, field, 0)
    post = font["post"]
    post.formatType = 3.0
    font.sfntVersion = "\000\001\000\000"
    return font


def expand(ranges):
    out = set()
    for lo, hi in ranges:
        out.update(range(lo, hi + 1))
    return out


def build(table, out_dir):
    per_lang = table_chars(table)
    used = set().union(*per_lang.values())
    cjk_cols = {lang: per_lang.get(lang, set()) for lang in ("jp", "kr", "zh_cn", "zh_tw")}
    covered = []
    kanji, hanzi, typed_rest = typed_sets()
    for out_name, latin_file, cjk_file, typed in WEIGHTS:
        latin = TTFont(os.path.join(NOTO, latin_file))
        stamp = latin["head"].created
        latin_has = cmap_of(latin)
        faces = {f: TTFont(os.path.join(CJK, cjk_file), fontNumber=f) for f in (FACE_JP, FACE_KR, FACE_SC, FACE_TC)}
        face_has = {f: cmap_of(t) for f, t in faces.items()}

        want_latin = (expand(LATIN_RANGES) & latin_has) | {cp for cp in used if cp in latin_has and not is_cjk(cp)}
        want_cjk = {f: set() for f in faces}
        missing = []
        wanted = used | expand(CJK_FIXED)
        if typed:
            wanted |= kanji | hanzi | typed_rest
        for cp in sorted(wanted - want_latin):
            if is_hangul(cp):
                order = [FACE_KR]
            elif is_kana(cp) or cp in cjk_cols["jp"]:
                order = [FACE_JP]
            elif cp in cjk_cols["zh_tw"]:
                order = [FACE_TC]
            elif cp in cjk_cols["zh_cn"] or cp in hanzi:
                order = [FACE_SC]
            elif cp in kanji:
                order = [FACE_JP]
            else:
                order = []
            order += [FACE_JP, FACE_SC, FACE_TC, FACE_KR]
            face = next((f for f in order if cp in face_has[f]), None)
            if face is None:
                if cp in used or (typed and cp not in expand(CJK_FIXED)):
                    missing.append(cp)
                continue
            want_cjk[face].add(cp)
        if missing:
            sys.exit("no font has: " + " ".join("U+%04X" % cp for cp in missing))

        with tempfile.TemporaryDirectory() as tmp:
            parts = []
            base = subset_font(latin, want_latin)
            parts.append(os.path.join(tmp, "latin.ttf"))
            base.save(parts[-1])
            for f, cps in want_cjk.items():
                if not cps:
                    continue
                part = cff_to_glyf(subset_font(faces[f], cps))
                parts.append(os.path.join(tmp, "cjk%d.ttf" % f))
                part.save(parts[-1])
            merged = merge.Merger(options=merge.Options(drop_tables=[])).merge(parts)
            names = merged["name"]
            family = "Ringfire UI"
            style = "Bold" if "bold" in out_name else "Regular"
            for rec in list(names.names):
                if rec.nameID in (1, 3, 4, 6):
                    names.removeNames(nameID=rec.nameID)
            names.setName(family, 1, 3, 1, 0x409)
            names.setName(family + " " + style, 3, 3, 1, 0x409)
            names.setName(family + " " + style, 4, 3, 1, 0x409)
            names.setName("RingfireUI-" + style, 6, 3, 1, 0x409)
            # Same input, same bytes: keep the source's dates so rebuilds do not churn the repository.
            merged["head"].created = merged["head"].modified = stamp
            merged.recalcTimestamp = False
            out = os.path.join(out_dir, out_name)
            merged.save(out)
            got = cmap_of(TTFont(out))
            lost = sorted(cp for cp in (used | (kanji | hanzi | typed_rest if typed else set())) if cp not in got)
            if lost:
                sys.exit(out_name + " lost: " + " ".join("U+%04X" % cp for cp in lost))
            print("%s: %d characters, %d bytes" % (out_name, len(got), os.path.getsize(out)))
            covered.append(got)
    # Every drawable character the fonts share, as UTF-8 text, for building glyph atlases at load time.
    chars = sorted(set.intersection(*covered))
    with open(os.path.join(out_dir, "ringfire-ui.chars.txt"), "w", encoding="utf-8", newline="") as f:
        f.write("".join(chr(cp) for cp in chars if cp >= 0x20 and not 0xD800 <= cp <= 0xDFFF and cp != 0x7F))


if __name__ == "__main__":
    if len(sys.argv) != 3:
        sys.exit(__doc__)
    build(sys.argv[1], sys.argv[2])
