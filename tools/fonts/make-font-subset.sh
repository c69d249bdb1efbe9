#!/usr/bin/env bash
# Builds src/Cratewise.Game/resources/Fonts/CratewiseSans.otf, a subset of the
# Simplified Chinese face of Noto Sans CJK, plus OFL.txt beside it.
#
# Glyphs kept: printable ASCII, Latin-1 punctuation and signs, CJK symbols and
# punctuation, full-width forms, the 3755 level-1 characters of GB2312, and
# every non-ASCII character used by the game's sources, JSON resources and
# translation tables (scanned on each run, so re-running after adding texts covers them).
#
# The output is deterministic: the same inputs give the same bytes.
set -euo pipefail

here="$(cd "$(dirname "${BASH_SOURCE[0]}")" && pwd)"
root="$(cd "$here/../.." && pwd)"
out_dir="$root/src/Cratewise.Game/resources/Fonts"
source_font=/usr/share/fonts/opentype/noto/NotoSansCJK-Regular.ttc
copyright_file=/usr/share/doc/fonts-noto-cjk/copyright
py=/usr/bin/python3

missing=()
[ -f "$source_font" ] || missing+=(fonts-noto-cjk)
command -v pyftsubset >/dev/null 2>&1 && "$py" -c 'import fontTools' 2>/dev/null || missing+=(fonttools)
command -v fc-query >/dev/null 2>&1 || missing+=(fontconfig)
if [ ${#missing[@]} -gt 0 ]; then
    echo "installing ${missing[*]}" >&2
    apt-get install -y --no-install-recommends "${missing[@]}"
fi

# The collection holds several faces; take the one whose family is the SC one.
font_number="$(fc-query --format='%{index} %{family}\n' "$source_font" \
    | awk '$0 ~ /Noto Sans CJK SC/ && $0 !~ /Mono/ { print $1; exit }')"
if [ -z "$font_number" ]; then
    echo "no Simplified Chinese face in $source_font" >&2
    exit 1
fi

work="$(mktemp -d)"
trap 'rm -rf "$work"' EXIT

# Code points, one "U+XXXX" per line, sorted so the list itself is stable.
ROOT="$root" "$py" - "$work/unicodes.txt" <<'PY'
import os, pathlib, sys

points = set(range(0x20, 0x7F))            # printable ASCII
points.update(range(0xA0, 0x100))          # Latin-1 punctuation and signs (× ÷ · « » …)
points.update([0x2013, 0x2014, 0x2018, 0x2019, 0x201C, 0x201D, 0x2026, 0x2022, 0x2190, 0x2191, 0x2192, 0x2193, 0x2605, 0x2606])
points.update(range(0x3000, 0x3040))       # CJK symbols and punctuation
points.update(range(0xFF00, 0xFFF0))       # full-width forms

# GB2312 level 1: rows 0xB0 to 0xD7, cells 0xA1 to 0xFE (row 0xD7 ends at 0xF9).
for hi in range(0xB0, 0xD8):
    for lo in range(0xA1, 0xFF):
        try:
            points.add(ord(bytes([hi, lo]).decode("gb2312")))
        except UnicodeDecodeError:
            pass

src = pathlib.Path(os.environ["ROOT"]) / "src"
# Texts of the game: its code, its templates and scenes, and its translation tables (resources/Lang/*.txt).
files = list(src.rglob("*.cs")) + [p for p in src.rglob("*.json") if "resources" in p.relative_to(src).parts]
files += list(src.glob("*/resources/Lang/*.txt"))
for f in files:
    if any(part in ("bin", "obj") for part in f.parts):
        continue
    for ch in f.read_text(encoding="utf-8-sig", errors="ignore"):
        cp = ord(ch)
        if cp > 0x7E and not (0xD800 <= cp <= 0xDFFF) and ch not in "\ufeff":
            points.add(cp)

with open(sys.argv[1], "w", encoding="ascii") as out:
    for cp in sorted(points):
        out.write(f"U+{cp:04X}\n")
print(f"{len(points)} code points", file=sys.stderr)
PY

pyftsubset "$source_font" \
    --font-number="$font_number" \
    --unicodes-file="$work/unicodes.txt" \
    --output-file="$work/subset.otf" \
    --no-hinting \
    --layout-features='' \
    --drop-tables+=GSUB,GPOS,GDEF,BASE,vhea,vmtx,VORG \
    --name-IDs=0,1,2,3,4,5,6,13,14 \
    --name-languages=0x409 \
    --no-recalc-timestamp \
    --notdef-outline \
    --canonical-order

# A modified copy must not carry the original family name: rename it plainly.
"$py" - "$work/subset.otf" "$work/CratewiseSans.otf" <<'PY'
import sys
from fontTools.ttLib import TTFont

font = TTFont(sys.argv[1], recalcTimestamp=False)
version = font["name"].getDebugName(5) or "Version 1.0"
names = {
    1: "Cratewise Sans",
    2: "Regular",
    3: "CratewiseSans-Regular;subset of Noto Sans CJK SC",
    4: "Cratewise Sans Regular",
    5: version + "; subset",
    6: "CratewiseSans-Regular",
}
table = font["name"]
for name_id, text in names.items():
    table.removeNames(nameID=name_id)
    table.setName(text, name_id, 3, 1, 0x409)
    table.setName(text, name_id, 1, 0, 0)
table.names.sort(key=lambda n: (n.platformID, n.platEncID, n.langID, n.nameID))
cff = font["CFF "].cff
cff.fontNames = ["CratewiseSans-Regular"]
top = cff.topDictIndex[0]
top.FullName = "Cratewise Sans Regular"
top.FamilyName = "Cratewise Sans"
font.save(sys.argv[2], reorderTables=True)
PY

mkdir -p "$out_dir"
cp "$work/CratewiseSans.otf" "$out_dir/CratewiseSans.otf"

{
    echo "Cratewise Sans (CratewiseSans.otf) is a subset of Noto Sans CJK SC Regular,"
    echo "renamed as the licence asks of modified versions."
    echo
    echo "Copyright: 2014-2021 Adobe (http://www.adobe.com/), with Reserved Font Name 'Source'."
    echo "Copyright: 2010-2012, Google Corporation."
    echo "Noto is a trademark of Google Inc."
    echo
    echo "This Font Software is licensed under the SIL Open Font License, Version 1.1."
    echo
    # The licence text as Debian ships it, without the copyright file's indentation and "." lines.
    awk 'on { if ($0 !~ /^ /) exit; print } $0 == "License: SIL-1.1" && prev == "" { on = 1 } { prev = $0 }' "$copyright_file" \
        | sed -e 's/^ //' -e 's/^\.$//'
} > "$out_dir/OFL.txt"

ls -l "$out_dir/CratewiseSans.otf" "$out_dir/OFL.txt"
sha256sum "$out_dir/CratewiseSans.otf"
