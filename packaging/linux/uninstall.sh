#!/bin/sh
# Removes what install.sh put in place, and nothing else: the player's settings, replays and
# screenshots (in the data folder's "starsign") stay, so a later install picks up where it left.
set -eu

id=example.starsign.Starsign
data=${XDG_DATA_HOME:-$HOME/.local/share}
prog=$data/$id
quiet=false
[ "${1:-}" = "--quiet" ] && quiet=true

if [ ! -f "$prog/installed-files" ]; then
  echo "uninstall.sh: Starsign is not installed for this user (no $prog/installed-files)" >&2
  exit 1
fi

while IFS= read -r file; do
  case "$file" in
    "$HOME/.local/bin/starsign")
      # Only the link to this game's program, never a command of the same name put there since.
      [ -L "$file" ] && [ "$(readlink "$file")" = "$prog/starsign" ] && rm -f "$file" ;;
    "$data"/*) rm -f "$file" ;;
  esac
done < "$prog/installed-files"

# The size folders of the icon theme go too when this game's icon was all they held.
for dir in "$data"/icons/hicolor/*/apps; do
  [ -d "$dir" ] && rmdir "$dir" "$(dirname "$dir")" 2>/dev/null || true
done

rm -f "$prog/starsign" "$prog"/*.so "$prog/uninstall.sh" "$prog/installed-files"
rmdir "$prog" 2>/dev/null || echo "uninstall.sh: $prog is left: it holds files that are not the game's" >&2

command -v update-desktop-database >/dev/null 2>&1 && update-desktop-database -q "$data/applications" 2>/dev/null || true

if [ "$quiet" = false ]; then
  echo "Starsign is removed. Your settings, replays and screenshots are kept in $data/starsign."
fi
