#!/usr/bin/python3
"""Makes the fonts the game ships in content/Fonts: a Latin face (DejaVu Sans) and a
Simplified Chinese face (Noto Sans CJK SC, face 2 of Debian's collection), both cut down to
the characters the game may meet. What is kept is described in README.md beside this file.

Run from anywhere:  /usr/bin/python3 tools/Fonts/make-fonts.py
Needs Debian's fonts-noto-cjk, fonts-dejavu-core and python3-fonttools (or --noto/--dejavu
pointing at the same files). The same inputs give the same bytes.
"""
import argparse
import json
import pathlib
import re
import sys

from fontTools import subset
from fontTools.ttLib import TTFont

REPO = pathlib.Path(__file__).resolve().parents[2]
NOTO = "/usr/share/fonts/opentype/noto/NotoSansCJK-Regular.ttc"
NOTO_FACE = 2  # the collection's faces are JP, KR, SC, TC, HK: 2 is Simplified Chinese
DEJAVU = "/usr/share/fonts/truetype/dejavu/DejaVuSans.ttf"

# Blocks kept whole: what a name typed in a Western language or the texts' punctuation may use.
BLOCKS = [
    (0x0020, 0x007E),  # ASCII
    (0x00A0, 0x017F),  # Latin-1 Supplement, Latin Extended-A
    (0x2000, 0x206F),  # General Punctuation (… — ‘ ’ “ ” ·)
    (0x3000, 0x303F),  # CJK Symbols and Punctuation (、。「」【】)
    (0xFF00, 0xFFEF),  # Halfwidth and Fullwidth Forms (！，：（）)
]
# The replacement marks drawn for a character no face has.
REPLACEMENTS = [0xFFFD, 0x25A1]


def gb2312():
    """Every character of GB 2312: rows 0xA1..0xF7, cells 0xA1..0xFE of the EUC-CN encoding."""
    chars = set()
    for row in range(0xA1, 0xF8):
        for cell in range(0xA1, 0xFF):
            try:
                chars.add(bytes([row, cell]).decode("gb2312"))
            except UnicodeDecodeError:
                pass  # an unassigned code point of the table
    return chars


def json_strings(value):
    if isinstance(value, str):
        yield value
    elif isinstance(value, dict):
        for k, v in value.items():
            yield k
            yield from json_strings(v)
    elif isinstance(value, list):
        for v in value:
            yield from json_strings(v)


def content_texts():
    """Every string of the content's data tables: the language table, fighters', weapons' and bots' names."""
    chars = set()
    for file in sorted((REPO / "content").rglob("*.json")):
        with open(file, encoding="utf-8-sig") as f:
            for s in json_strings(json.load(f)):
                chars.update(s)
    return chars


def code_texts():
    """Characters of the string literals in the game's code (log lines, the test build's log window)."""
    chars = set()
    literal = re.compile(r'"(?:[^"\\\n]|\\.)*"')
    for file in sorted((REPO / "src").rglob("*.cs")):
        for m in literal.finditer(file.read_text(encoding="utf-8")):
            chars.update(c for c in m.group(0) if ord(c) > 0x7E)
    return chars


def kept_codepoints():
    chars = gb2312() | content_texts() | code_texts()
    points = {ord(c) for c in chars if not c.isspace()}
    for first, last in BLOCKS:
        points.update(range(first, last + 1))
    points.update(REPLACEMENTS)
    return points


def cut(source, face, target, points):
    font = TTFont(source, fontNumber=face, recalcTimestamp=False, recalcBBoxes=False)
    options = subset.Options()
    options.name_IDs = ["*"]  # copyright, licence and trademark notices stay in the file
    options.name_languages = ["*"]
    options.hinting = False  # the rasteriser does not hint
    options.notdef_outline = True
    options.glyph_names = False
    # The rasteriser reads outlines, metrics and kerning (kern, GPOS) only: glyph substitution
    # (GSUB: vertical forms, other languages' variants), vertical metrics and maths are dropped.
    options.drop_tables += ["GSUB", "VORG", "vhea", "vmtx", "BASE", "MATH", "FFTM"]
    subsetter = subset.Subsetter(options)
    subsetter.populate(unicodes=sorted(points))
    subsetter.subset(font)
    font.save(target)
    kept = len(font.getBestCmap())
    print(f"{target}: {kept} characters, {target.stat().st_size // 1024} KB")
    return set(font.getBestCmap())


def main():
    parser = argparse.ArgumentParser(description=__doc__, formatter_class=argparse.RawDescriptionHelpFormatter)
    parser.add_argument("--noto", default=NOTO, help="Noto Sans CJK collection (.ttc)")
    parser.add_argument("--dejavu", default=DEJAVU, help="DejaVu Sans (.ttf)")
    parser.add_argument("--out", default=str(REPO / "content" / "Fonts"))
    args = parser.parse_args()
    for f in (args.noto, args.dejavu):
        if not pathlib.Path(f).is_file():
            sys.exit(f"{f} is missing: apt-get install fonts-noto-cjk fonts-dejavu-core (or pass --noto/--dejavu)")
    out = pathlib.Path(args.out)
    out.mkdir(parents=True, exist_ok=True)
    points = kept_codepoints()
    # File names give the fallback order: the Latin face first, then the Chinese one.
    latin = cut(args.dejavu, 0, out / "DejaVuSans.ttf", points)
    cjk = cut(args.noto, NOTO_FACE, out / "NotoSansCJKsc-Regular.otf", points)
    # The blocks have unassigned points; the characters of GB 2312 and of the texts must all be there.
    needed = {ord(c) for c in gb2312() | content_texts() | code_texts() if not c.isspace()}
    missing = sorted(needed - latin - cjk)
    if missing:
        sys.exit("characters neither face has: " + " ".join(f"U+{p:04X}" for p in missing))


if __name__ == "__main__":
    main()
