#!/bin/sh
# Adds Pull Apart to this user's application menu, pointing at this folder. Run it again after moving the
# folder; to remove the entry, delete the two files it names.
set -eu
here=$(cd "$(dirname "$0")" && pwd)
data="${XDG_DATA_HOME:-$HOME/.local/share}"
apps="$data/applications"
icons="$data/icons/hicolor/256x256/apps"
mkdir -p "$apps" "$icons"
cp "$here/pullapart.png" "$icons/pullapart.png"
# Exec takes the program quoted: \ " ` $ are escaped inside the quotes, then every \ is doubled (the entry
# format's own escaping) and % is doubled (field codes).
quoted=$(printf '%s' "$here/PullApart" | sed -e 's/[\\"`$]/\\&/g' -e 's/\\/\\\\/g' -e 's/%/%%/g')
{
  grep -v '^Exec=' "$here/pullapart.desktop"
  printf 'Exec="%s"\n' "$quoted"
} > "$apps/pullapart.desktop"
echo "installed $apps/pullapart.desktop and $icons/pullapart.png"
