#!/bin/sh
# Puts Duskholm into this user's application menu, started from this folder.
# Run it again after moving the folder; `--remove` takes the entry out again.
set -eu
here=$(cd "$(dirname "$0")" && pwd -P)
data=${XDG_DATA_HOME:-}
case "$data" in /*) ;; *) data="$HOME/.local/share" ;; esac
entry="$data/applications/duskholm.desktop"
icon="$data/icons/hicolor/256x256/apps/duskholm.png"

if [ "${1:-}" = "--remove" ]; then
    rm -f "$entry" "$icon"
    echo "removed $entry"
    exit 0
fi

# These characters change what a desktop entry's Exec line means; refuse rather than guess.
case "$here" in
    *[\"\`\$\\%]* | *"
"*)
        echo "error: the folder's path $here holds a character a desktop entry cannot carry (\" \` \$ \\ % or a line break); move the folder and run this again" >&2
        exit 1 ;;
esac

mkdir -p "$(dirname "$entry")" "$(dirname "$icon")"
cp "$here/duskholm.png" "$icon"
DIR="$here" awk '
    /^Exec=/ { print "Exec=\"" ENVIRON["DIR"] "/Duskholm\""; print "Path=" ENVIRON["DIR"]; next }
    { print }
' "$here/duskholm.desktop" > "$entry.tmp"
mv "$entry.tmp" "$entry"
if command -v update-desktop-database >/dev/null 2>&1; then update-desktop-database "$(dirname "$entry")" || true; fi
echo "added $entry"
