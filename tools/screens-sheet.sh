#!/usr/bin/env bash
# The sheet of the screens a player meets (docs/screens-sheet.png): the layout test walks its
# catalogue in the window, keeps each screen's picture, and the pictures are set side by side.
#
#   tools/screens-sheet.sh            walk the catalogue and make the sheet
#
# Needs xvfb-run (when no display is set) and ImageMagick's montage.
set -euo pipefail

root="$(cd "$(dirname "$0")/.." && pwd)"
cd "$root"
pictures="$(mktemp -d)"
trap 'rm -rf "$pictures"' EXIT

run=(dotnet test tests/Starsign.Tests --filter "FullyQualifiedName~Screen.LayoutTests")
if [ -z "${DISPLAY:-}" ]; then run=(xvfb-run -a -s "-screen 0 1280x1024x24" "${run[@]}"); fi
# A screen that breaks the layout rules is still pictured: the sheet shows what the test found.
STARSIGN_SHEET_DIR="$pictures" "${run[@]}" || echo "screens-sheet: the layout test failed; the sheet shows the screens as they are" >&2

order=(start-screen summary-after-a-loss summary-after-a-quit pause-menu advert options stats controls
       practice records replays practice-with-the-trainer the-hit-map a-replay-in-a-fight
       a-replay-on-lap-2 demo a-run-with-a-ghost)
files=()
for name in "${order[@]}"; do
  if [ -f "$pictures/$name.png" ]; then files+=(-label "${name//-/ }" "$pictures/$name.png"); fi
done
montage "${files[@]}" -tile 5x -geometry 270x480+6+6 -background '#08061a' -fill '#ede8ff' -pointsize 14 "$pictures/sheet.png"
# A palette of 256 keeps the sheet small enough for the repository.
convert "$pictures/sheet.png" -dither None -colors 256 PNG8:docs/screens-sheet.png
echo "wrote docs/screens-sheet.png from ${#order[@]} screens"
