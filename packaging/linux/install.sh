#!/bin/sh
# Installs Starsign for this user only: the program under the user's data folder, a command in
# ~/.local/bin, the menu entry, the icons and the software-centre description. No root needed.
set -eu

here=$(CDPATH= cd -- "$(dirname -- "$0")" && pwd)
id=example.starsign.Starsign
data=${XDG_DATA_HOME:-$HOME/.local/share}
bin=$HOME/.local/bin
prog=$data/$id

case "$data" in /*) ;; *) echo "install.sh: XDG_DATA_HOME must be an absolute path, not '$data'" >&2; exit 1 ;; esac
[ -x "$here/starsign" ] || { echo "install.sh: run me from the unpacked archive (no program beside me)" >&2; exit 1; }

# A command of the same name that is not ours is left alone.
if [ -e "$bin/starsign" ] || [ -L "$bin/starsign" ]; then
  if [ "$(readlink "$bin/starsign" 2>/dev/null || true)" != "$prog/starsign" ]; then
    echo "install.sh: $bin/starsign exists and is not this game's; move it away first" >&2
    exit 1
  fi
fi

# An earlier install goes first, so no file of an older version stays behind.
[ -f "$prog/installed-files" ] && sh "$prog/uninstall.sh" --quiet

mkdir -p "$prog" "$bin" "$data/applications" "$data/metainfo"
cp "$here/starsign" "$here"/*.so "$prog/"
cp "$here/uninstall.sh" "$prog/uninstall.sh"
chmod 755 "$prog/starsign" "$prog"/*.so "$prog/uninstall.sh"
manifest=$prog/installed-files
: > "$manifest"

# The menu entry starts the program by its full path: ~/.local/bin is not on every desktop's PATH.
# Desktop entries quote with double quotes and escape \ " ` $ inside them, and double %.
STARSIGN_EXEC=$(printf '%s' "$prog/starsign" | sed -e 's/[\\"`$]/\\\\&/g' -e 's/%/%%/g') \
STARSIGN_TRYEXEC=$(printf '%s' "$prog/starsign" | sed -e 's/\\/\\\\/g') \
  awk '/^Exec=/ { print "Exec=\"" ENVIRON["STARSIGN_EXEC"] "\""; next }
       /^TryExec=/ { print "TryExec=" ENVIRON["STARSIGN_TRYEXEC"]; next }
       { print }' "$here/share/applications/$id.desktop" > "$data/applications/$id.desktop"
echo "$data/applications/$id.desktop" >> "$manifest"

for icon in "$here"/share/icons/hicolor/*/apps/$id.png; do
  size=$(basename "$(dirname "$(dirname "$icon")")")
  mkdir -p "$data/icons/hicolor/$size/apps"
  cp "$icon" "$data/icons/hicolor/$size/apps/$id.png"
  echo "$data/icons/hicolor/$size/apps/$id.png" >> "$manifest"
done

cp "$here/share/metainfo/$id.metainfo.xml" "$data/metainfo/$id.metainfo.xml"
echo "$data/metainfo/$id.metainfo.xml" >> "$manifest"

ln -s "$prog/starsign" "$bin/starsign"
echo "$bin/starsign" >> "$manifest"

# Menus and icon themes pick the new files up sooner when their caches are refreshed.
command -v update-desktop-database >/dev/null 2>&1 && update-desktop-database -q "$data/applications" 2>/dev/null || true
command -v gtk-update-icon-cache >/dev/null 2>&1 && [ -f "$data/icons/hicolor/index.theme" ] && gtk-update-icon-cache -q -t "$data/icons/hicolor" 2>/dev/null || true

echo "Starsign is installed: the menu has it under Games, and 'starsign' starts it from a terminal."
case ":$PATH:" in *":$bin:"*) ;; *) echo "(add $bin to your PATH for the 'starsign' command)" ;; esac
echo "To remove it: sh \"$prog/uninstall.sh\""
