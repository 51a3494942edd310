#!/bin/sh
# Adds Tuvix to the desktop's application menu for this user, from where this folder is now:
# the launcher entry, its icons and the software-centre description. "./install.sh --remove" takes them away.
set -eu
here=$(cd "$(dirname "$0")" && pwd)
data=${XDG_DATA_HOME:-$HOME/.local/share}
id=org.tuvix.tuvix
sizes="16 24 32 48 64 128 256 512"

if [ "${1:-}" = "--remove" ]; then
  rm -f "$data/applications/$id.desktop" "$data/metainfo/$id.metainfo.xml"
  for s in $sizes; do rm -f "$data/icons/hicolor/${s}x${s}/apps/$id.png"; done
  echo "Tuvix is no longer in the application menu (the game folder and your saves are left as they are)."
  exit 0
fi

mkdir -p "$data/applications" "$data/metainfo"
for s in $sizes; do
  mkdir -p "$data/icons/hicolor/${s}x${s}/apps"
  cp "$here/icons/hicolor/${s}x${s}/apps/$id.png" "$data/icons/hicolor/${s}x${s}/apps/$id.png"
done
# The entry starts the game where it was unpacked. In a quoted Exec argument '"', '`', '$' and '\'
# take a backslash, itself doubled by the file's string escapes; '%' is doubled.
exec_path=$(printf '%s' "$here/Tuvix.App" | sed -e 's/\\/\\\\\\\\/g' -e 's/["`$]/\\\\&/g' -e 's/%/%%/g')
while IFS= read -r line; do
  case $line in
    Exec=*) printf 'Exec="%s"\n' "$exec_path" ;;
    *) printf '%s\n' "$line" ;;
  esac
done < "$here/$id.desktop" > "$data/applications/$id.desktop"
cp "$here/$id.metainfo.xml" "$data/metainfo/$id.metainfo.xml"
command -v update-desktop-database >/dev/null 2>&1 && update-desktop-database -q "$data/applications" || true
command -v gtk-update-icon-cache >/dev/null 2>&1 && gtk-update-icon-cache -q -t "$data/icons/hicolor" || true
echo "Tuvix is in the application menu; it starts $here/Tuvix.App (run ./install.sh again after moving this folder)."
