#!/bin/sh
# Adds Ironmere to the desktop's application menu for this user, pointing at the folder this script
# is in (run it again after moving the folder). Removing ~/.local/share/applications/ironmere.desktop
# takes it out again.
set -eu
here=$(cd "$(dirname "$0")" && pwd)
apps="${XDG_DATA_HOME:-$HOME/.local/share}/applications"
mkdir -p "$apps"
# The path goes into the entry as it is, quoted; a backslash, quote, dollar, backquote, | or & in it
# would need escaping (in the entry or in sed), so such folders are refused rather than written wrongly.
case "$here" in
  *[\\\"\$\`\|\&]*) echo "Move the folder to a path without \\ \" \$ \` | or & and run this again." >&2; exit 1;;
esac
sed -e "s|@EXEC@|$here/Ironmere|" -e "s|@ICON@|$here/Ironmere.png|" "$here/Ironmere.desktop" > "$apps/ironmere.desktop"
chmod 644 "$apps/ironmere.desktop"
echo "Added to the menu: $apps/ironmere.desktop"
