#!/usr/bin/env python3
"""Cuts the game's CJK, Arabic and Thai faces down to the characters its texts use.

Run it after adding or changing a caption (assets/localization/captions.json) or a fixed text
(ScreenWords.Fixed in src/Troopway/ui/ScreenWords.cs):

    apt-get install fonttools fonts-noto-cjk-extra fonts-noto-core fonts-tlwg-garuda-ttf
    python3 tools/cut_fonts.py

It writes the three faces to assets/fonts; FontCoverageTests then proves every text draws in its face.
"""
import json
import re
import sys
from pathlib import Path

from fontTools import subset
from fontTools.pens.cu2quPen import Cu2QuPen
from fontTools.pens.ttGlyphPen import TTGlyphPen
from fontTools.ttLib import TTFont, newTable

ROOT = Path(__file__).resolve().parent.parent
FONTS = ROOT / "assets" / "fonts"
CJK_SOURCE = ("/usr/share/fonts/opentype/noto/NotoSansCJK-Black.ttc", 0)  # the Japanese cut of the collection
ARABIC_SOURCE = ("/usr/share/fonts/truetype/noto/NotoSansArabic-Bold.ttf", 0)
THAI_SOURCE = ("/usr/share/fonts/truetype/tlwg/Garuda-Bold.ttf", 0)


def texts():
    """Every caption in every language, and the fixed texts of the screens."""
    captions = json.loads((ROOT / "assets" / "localization" / "captions.json").read_text(encoding="utf-8"))
    for entry in captions:
        for field, value in entry.items():
            if field != "key":
                yield value
    words = (ROOT / "src" / "Troopway" / "ui" / "ScreenWords.cs").read_text(encoding="utf-8")
    for match in re.finditer(r'const string \w+ = "([^"]*)"', words):
        yield match.group(1)


def in_ranges(cp, ranges):
    return any(lo <= cp <= hi for lo, hi in ranges)


# What each face draws: the Latin display face (League Spartan) draws everything else.
CJK_RANGES = [(0x0400, 0x04FF), (0x2000, 0x206F), (0x2190, 0x21FF), (0x2460, 0x27BF), (0x2E80, 0x9FFF),
              (0xAC00, 0xD7AF), (0xF900, 0xFAFF), (0xFE30, 0xFE4F), (0xFF00, 0xFFEF)]
ARABIC_RANGES = [(0x0600, 0x06FF), (0xFB50, 0xFDFF), (0xFE70, 0xFEFF)]
THAI_RANGES = [(0x0E00, 0x0E7F), (0xF700, 0xF71F)]
# Shaped forms the layout may substitute whatever the texts say: Arabic letters joined in every position, and the
# Thai tone marks and vowels moved down or left where no other mark is in the way.
ARABIC_ALWAYS = list(range(0xFE70, 0xFEFD))
THAI_ALWAYS = list(range(0xF700, 0xF71B))


def cut(source, unicodes, out, to_quadratic):
    path, index = source
    font = TTFont(path, fontNumber=index, lazy=False)
    options = subset.Options()
    options.layout_features = []
    options.hinting = False
    options.desubroutinize = True
    options.notdef_outline = True
    options.name_IDs = ["*"]
    options.name_languages = ["*"]
    sub = subset.Subsetter(options)
    sub.populate(unicodes=unicodes)
    sub.subset(font)
    for table in ("GSUB", "GPOS", "GDEF", "BASE", "JSTF", "VORG", "vhea", "vmtx", "DSIG"):
        if table in font:
            del font[table]
    if to_quadratic and "CFF " in font:
        cff_to_glyf(font)
    font.save(out)
    print(f"{out.name}: {len(font.getGlyphOrder())} glyphs, {out.stat().st_size} bytes")


def cff_to_glyf(font):
    """Cubic CFF outlines to quadratic TrueType ones, the form every rasteriser of the game reads."""
    order = font.getGlyphOrder()
    glyph_set = font.getGlyphSet()
    glyf = newTable("glyf")
    glyf.glyphOrder = order
    glyf.glyphs = {}
    for name in order:
        pen = TTGlyphPen(glyph_set)
        glyph_set[name].draw(Cu2QuPen(pen, 1.0, reverse_direction=True))
        glyf.glyphs[name] = pen.glyph()
    font["loca"] = newTable("loca")
    font["glyf"] = glyf
    del font["CFF "]
    maxp = newTable("maxp")
    maxp.tableVersion = 0x00010000
    for field in ("maxZones", "maxTwilightPoints", "maxStorage", "maxFunctionDefs", "maxInstructionDefs",
                  "maxStackElements", "maxSizeOfInstructions", "maxComponentElements"):
        setattr(maxp, field, 1 if field == "maxZones" else 0)
    maxp.numGlyphs = len(order)
    font["maxp"] = maxp
    post = font["post"]
    post.formatType = 2.0
    post.extraNames = []
    post.mapping = {}
    post.glyphOrder = order
    font["head"].glyphDataFormat = 0
    font.sfntVersion = "\x00\x01\x00\x00"


def main():
    used = sorted({ord(c) for text in texts() for c in text})
    cjk = [cp for cp in used if in_ranges(cp, CJK_RANGES)]
    arabic = sorted(set([cp for cp in used if in_ranges(cp, ARABIC_RANGES)] + ARABIC_ALWAYS))
    thai = sorted(set([cp for cp in used if in_ranges(cp, THAI_RANGES)] + THAI_ALWAYS))
    cut(CJK_SOURCE, cjk, FONTS / "NotoSansCJKjp-Black-Game.ttf", to_quadratic=True)
    cut(ARABIC_SOURCE, arabic, FONTS / "NotoSansArabic-Bold-Game.ttf", to_quadratic=False)
    cut(THAI_SOURCE, thai, FONTS / "Garuda-Bold-Game.ttf", to_quadratic=False)
    return 0


if __name__ == "__main__":
    sys.exit(main())
