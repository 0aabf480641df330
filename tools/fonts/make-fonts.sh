#!/bin/sh
# Rebuilds the game's two UI faces from the Nanum fonts of the Debian package fonts-nanum:
#   apt-get install -y fonts-nanum fonttools
#   tools/fonts/make-fonts.sh
# Each face keeps printable Latin, common punctuation, the Hangul compatibility jamo and the 2,350
# Hangul syllables of KS X 1001 (every syllable in everyday use), so new Korean labels need no new
# font. The subsets are renamed: the licence reserves the Nanum names for the original fonts.
set -eu
here=$(cd "$(dirname "$0")" && pwd)
out="$here/../../src/BossIsland/content/fonts"
src=${NANUM_DIR:-/usr/share/fonts/truetype/nanum}
py=${PYTHON:-/usr/bin/python3}
tmp=$(mktemp -d)
trap 'rm -rf "$tmp"' EXIT

"$py" - "$tmp/hangul.txt" <<'PY'
import sys
syllables = []
for lead in range(0xB0, 0xC9):
    for trail in range(0xA1, 0xFF):
        try:
            ch = bytes([lead, trail]).decode("euc-kr")
        except UnicodeDecodeError:
            continue
        if 0xAC00 <= ord(ch) <= 0xD7A3:
            syllables.append("U+%04X" % ord(ch))
assert len(syllables) == 2350, len(syllables)
open(sys.argv[1], "w").write(",".join(syllables))
PY

unicodes="U+0020-007E,U+00A0-00FF,U+2010-2027,U+2030-203A,U+2190-2193,U+2605-2606,U+3000-3003,U+3008-3011,U+3131-318E,$(cat "$tmp/hangul.txt")"

subset() { # source file, output file, family, style
  pyftsubset "$src/$1" --unicodes="$unicodes" --output-file="$tmp/$2" --layout-features='*' --no-hinting --desubroutinize 2>/dev/null
  "$py" - "$tmp/$2" "$out/$2" "$3" "$4" <<'PY'
import sys
from fontTools.ttLib import TTFont
src, dst, family, style = sys.argv[1:5]
font = TTFont(src)
name = font["name"]
full = f"{family} {style}"
ps = f"{family.replace(' ', '')}-{style}"
for record in list(name.names):
    if record.nameID in (1, 4, 16, 17, 18, 21, 22):
        name.removeNames(nameID=record.nameID)
name.setName(family, 1, 3, 1, 0x409)
name.setName(style, 2, 3, 1, 0x409)
name.setName(f"{ps};subset", 3, 3, 1, 0x409)
name.setName(full, 4, 3, 1, 0x409)
name.setName(ps, 6, 3, 1, 0x409)
font.save(dst)
PY
}

mkdir -p "$out"
subset NanumGothicBold.ttf IslandGothic-Bold.ttf "Island Gothic" Bold
subset NanumSquareRoundB.ttf IslandRound-Bold.ttf "Island Round" Bold
ls -l "$out"
