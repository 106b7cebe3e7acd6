#!/bin/sh
# Adds Furrow to the desktop's application menu for this user: the icons under ~/.local/share/icons and a
# desktop entry that starts the program from where this folder was unpacked. Run it again after moving the folder;
# remove ~/.local/share/applications/furrow.desktop to take the entry away.
set -eu
here=$(cd "$(dirname "$0")" && pwd)
data=${XDG_DATA_HOME:-$HOME/.local/share}
for size in 16 24 32 48 64 128 256 512; do
  mkdir -p "$data/icons/hicolor/${size}x${size}/apps"
  cp "$here/icons/furrow-$size.png" "$data/icons/hicolor/${size}x${size}/apps/furrow.png"
done
mkdir -p "$data/applications"
# The Exec key takes the path in double quotes; inside them a quote, backquote, dollar or backslash is escaped, and
# that backslash is itself escaped once more for the file's string syntax.
esc=$(printf '%s' "$here/Furrow" | sed -e 's/[\\"`$]/\\\\&/g')
while IFS= read -r line; do
  case $line in
    *@EXEC@*) printf '%s\n' "${line%%@EXEC@*}\"$esc\"${line#*@EXEC@}" ;;
    *) printf '%s\n' "$line" ;;
  esac
done < "$here/furrow.desktop" > "$data/applications/furrow.desktop"
command -v update-desktop-database >/dev/null 2>&1 && update-desktop-database "$data/applications" >/dev/null 2>&1 || true
echo "Furrow is in the application menu now (desktop entry: $data/applications/furrow.desktop)"
