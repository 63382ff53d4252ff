#!/bin/sh
# Adds Furrow to this user's applications menu: a desktop entry and the icon, pointing at this folder.
set -eu
here=$(cd "$(dirname "$0")" && pwd)
# A desktop entry's Exec line gives these characters meanings of their own: rather than escape them, ask for a plainer folder.
case "$here" in
  *[\"\`\$\\%]* | *'
'*)
    echo "error: the folder '$here' has a character a launcher entry cannot hold (\" \` \$ \\ % or a line break); move Furrow to a plainer folder and run this again." >&2
    exit 1 ;;
esac
data=${XDG_DATA_HOME:-$HOME/.local/share}
mkdir -p "$data/applications" "$data/icons/hicolor/256x256/apps"
cp "$here/furrow.png" "$data/icons/hicolor/256x256/apps/furrow.png"
{
  grep -v -e '^Exec=' -e '^# ' "$here/furrow.desktop"
  printf 'Exec="%s/Furrow"\n' "$here"
  printf 'Path=%s\n' "$here"
} >"$data/applications/furrow.desktop"
echo "Furrow is in your applications menu now ($data/applications/furrow.desktop)."
