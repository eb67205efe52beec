#!/usr/bin/env bash
# Adds Mergetide to the desktop's application menu for this user, pointing at the program beside this script.
set -euo pipefail
here="$(cd "$(dirname "$0")" && pwd)"
apps="${XDG_DATA_HOME:-$HOME/.local/share}/applications"
icons="${XDG_DATA_HOME:-$HOME/.local/share}/icons/hicolor/scalable/apps"
mkdir -p "$apps" "$icons"
cp "$here/mergetide.svg" "$icons/mergetide.svg"
# The desktop entry format quotes paths with double quotes; escape what it treats specially.
exec_path=$(printf '%s' "$here/mergetide" | sed -e 's/\\/\\\\/g' -e 's/"/\\"/g' -e 's/`/\\`/g' -e 's/\$/\\$/g')
while IFS= read -r line; do
    if [[ $line == Exec=* ]]; then printf 'Exec="%s"\n' "$exec_path"; else printf '%s\n' "$line"; fi
done < "$here/mergetide.desktop" > "$apps/mergetide.desktop"
echo "installed: $apps/mergetide.desktop and $icons/mergetide.svg"
