#!/usr/bin/env bash
# Regenerates the shipped UI font: a subset of Noto Sans CJK SC (face 2 of Debian's NotoSansCJK-Regular.ttc)
# covering the characters listed in tools/font-chars.txt, printable ASCII and the full-width punctuation.
# Needs the Debian packages fonts-noto-cjk and python3-fonttools (authoring only; the game ships the result).
# raylib cannot read .ttc collections, which is why a single face is cut out.
set -euo pipefail
cd "$(dirname "$0")/.."

source_font="${NOTO_CJK_TTC:-/usr/share/fonts/opentype/noto/NotoSansCJK-Regular.ttc}"
chars_file="tools/font-chars.txt"
output="src/Game/Assets/Fonts/NotoSansSC-Subset.otf"

if [ ! -f "$source_font" ]; then
  echo "missing $source_font: install fonts-noto-cjk (or set NOTO_CJK_TTC)" >&2
  exit 1
fi
# The system Python is the one python3-fonttools installs into.
if ! /usr/bin/python3 -c "import fontTools" 2>/dev/null; then
  echo "fontTools not found for /usr/bin/python3: install python3-fonttools" >&2
  exit 1
fi

text_file=$(mktemp)
trap 'rm -f "$text_file"' EXIT
grep -v '^#' "$chars_file" | tr -d '\n' > "$text_file"

/usr/bin/python3 -m fontTools.subset "$source_font" \
  --font-number=2 \
  --text-file="$text_file" \
  --unicodes="U+0020-007E,U+00A0-00FF,U+2010-2027,U+3000-303F,U+FF01-FF5E,U+30FB-30FC" \
  --layout-features='' --no-hinting --desubroutinize --notdef-outline --name-IDs='*' \
  --output-file="$output"

echo "wrote $output ($(stat -c %s "$output") bytes)"
