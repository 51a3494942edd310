#!/usr/bin/python3
"""Builds Assets/Adr/Fonts/NotoSansSC-Bold-Subset.otf, a subset of Debian's Noto Sans CJK SC Bold.

Needs the Debian packages fonts-noto-cjk and fonttools:
    apt-get install -y fonts-noto-cjk fonttools
    /usr/bin/python3 Assets/Adr/Fonts/make_font.py

Coverage: ASCII, Latin-1, common punctuation and symbols, the 6763 characters of GB2312
(level 1 holds the 3755 most common simplified ones), the 5401 level-1 characters of Big5 (the common
traditional ones), and every character of every text file under Assets/Adr.
"""
import os
import subprocess
import sys

HERE = os.path.dirname(os.path.abspath(__file__))
ADR = os.path.dirname(HERE)
SOURCE = "/usr/share/fonts/opentype/noto/NotoSansCJK-Bold.ttc"
FONT_NUMBER = 2  # Noto Sans CJK SC Bold inside the collection
OUTPUT = os.path.join(HERE, "NotoSansSC-Bold-Subset.otf")
TEXT_EXTENSIONS = {".json", ".txt", ".csv", ".xml"}


def gb2312():
    chars = set()
    for hi in range(0xB0, 0xF8):  # rows 16..87: level 1 (most common) and level 2
        for lo in range(0xA1, 0xFF):
            try:
                chars.add(bytes([hi, lo]).decode("gb2312"))
            except UnicodeDecodeError:
                pass
    return chars


def big5_level1():
    chars = set()
    for hi in range(0xA4, 0xC7):
        for lo in list(range(0x40, 0x7F)) + list(range(0xA1, 0xFF)):
            code = (hi << 8) | lo
            if code > 0xC67E:
                continue
            try:
                chars.add(bytes([hi, lo]).decode("big5"))
            except UnicodeDecodeError:
                pass
    return chars


def ranges():
    cps = set(range(0x20, 0x7F))          # ASCII
    cps |= set(range(0xA0, 0x100))        # Latin-1
    cps |= set(range(0x2010, 0x2060))     # general punctuation
    cps |= set(range(0x2190, 0x2200))     # arrows
    cps |= set(range(0x25A0, 0x2600))     # geometric shapes
    cps |= set(range(0x2600, 0x2700))     # miscellaneous symbols (stars, hearts...)
    cps |= {0x2713, 0x2714, 0x2715, 0x2716, 0x2717, 0x2718, 0x00D7, 0x00F7, 0x20AC, 0x2122}
    cps |= set(range(0x3000, 0x3040))     # CJK symbols and punctuation
    cps |= set(range(0xFF01, 0xFF5F))     # full-width forms
    cps |= set(range(0xFFE0, 0xFFE7))
    return cps


def shipped_text():
    chars = set()
    for root, _, files in os.walk(ADR):
        for name in files:
            if os.path.splitext(name)[1].lower() not in TEXT_EXTENSIONS:
                continue
            with open(os.path.join(root, name), encoding="utf-8", errors="ignore") as f:
                chars |= set(f.read())
    return chars


def main():
    cps = ranges()
    for ch in gb2312() | big5_level1() | shipped_text():
        if ord(ch) >= 0x20:
            cps.add(ord(ch))
    unicodes = ",".join("U+%04X" % c for c in sorted(cps))
    args = [
        "pyftsubset", SOURCE,
        "--font-number=%d" % FONT_NUMBER,
        "--unicodes=" + unicodes,
        "--output-file=" + OUTPUT,
        "--layout-features=",
        "--no-hinting",
        "--desubroutinize",
        "--name-IDs=*",
        "--notdef-outline",
    ]
    subprocess.run(args, check=True)
    print("%s: %d code points requested, %d bytes" % (OUTPUT, len(cps), os.path.getsize(OUTPUT)))


if __name__ == "__main__":
    sys.exit(main())
