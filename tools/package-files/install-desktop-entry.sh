#!/bin/sh
# Adds Mindora to this user's application menu: the icon into ~/.local/share/icons and the
# desktop entry, pointing at this folder's `mindora`, into ~/.local/share/applications.
# Run it again after moving the folder; remove the two with --remove.
set -eu
here=$(cd "$(dirname "$0")" && pwd)
data=${XDG_DATA_HOME:-$HOME/.local/share}
case "$data" in /*) ;; *) data=$HOME/.local/share ;; esac
apps="$data/applications"
icons="$data/icons/hicolor"

if [ "${1:-}" = "--remove" ]; then
  rm -f "$apps/mindora.desktop"
  for d in "$icons"/*/apps; do rm -f "$d/mindora.png"; done
  echo "Mindora removed from the application menu."
  exit 0
fi

for d in "$here"/icons/hicolor/*; do
  size=$(basename "$d")
  mkdir -p "$icons/$size/apps"
  cp "$d/apps/mindora.png" "$icons/$size/apps/mindora.png"
done

# Exec takes the path in double quotes, with the characters the desktop-entry format reserves
# inside quotes escaped, so a folder with spaces or quotes in its name still starts.
exec_path=$(printf '%s' "$here/mindora" | sed -e 's/\\/\\\\\\\\/g' -e 's/"/\\\\"/g' -e 's/`/\\\\`/g' -e 's/\$/\\\\$/g')
mkdir -p "$apps"
sed -e "s|^Exec=.*|Exec=\"$(printf '%s' "$exec_path" | sed 's/[|&]/\\&/g')\"|" "$here/mindora.desktop" > "$apps/mindora.desktop"
chmod 644 "$apps/mindora.desktop"
command -v update-desktop-database >/dev/null 2>&1 && update-desktop-database -q "$apps" 2>/dev/null || true
command -v gtk-update-icon-cache >/dev/null 2>&1 && gtk-update-icon-cache -q -t "$icons" 2>/dev/null || true
echo "Mindora is in the application menu ($apps/mindora.desktop)."
