#!/bin/sh
# Installs Cartload for the current user, from the folder this script is in:
#   the game        ~/.local/opt/cartload
#   the command     ~/.local/bin/cartload, a link to the game
#   the menu entry  $XDG_DATA_HOME/applications/cartload.desktop
#   the icons       $XDG_DATA_HOME/icons/hicolor/SIZExSIZE/apps/cartload.png
# ($XDG_DATA_HOME is ~/.local/share when unset.) Run it again to update. uninstall.sh removes
# exactly these, never the saves, logs or controls.
set -eu

here=$(CDPATH= cd -- "$(dirname -- "$0")" && pwd -P)
[ -n "${HOME:-}" ] || { echo "install.sh: HOME is not set." >&2; exit 1; }
case "${XDG_DATA_HOME:-}" in
  /*) data=$XDG_DATA_HOME ;;
  *) data=$HOME/.local/share ;;
esac
opt=$HOME/.local/opt/cartload
bin=$HOME/.local/bin
[ -x "$here/cartload" ] || { echo "install.sh: there is no cartload executable beside this script ($here)." >&2; exit 1; }

if [ -d "$opt" ] && [ "$(CDPATH= cd -- "$opt" && pwd -P)" = "$here" ]; then
  echo "install.sh: this copy is the installed one; run the install.sh of a new download to update." >&2
  exit 1
fi

# An older version's folder is replaced whole; anything else at that place is not ours to delete.
if [ -e "$opt" ] || [ -L "$opt" ]; then
  if [ -d "$opt" ] && [ ! -L "$opt" ] && [ -x "$opt/cartload" ]; then
    rm -rf -- "$opt"
  else
    echo "install.sh: $opt exists and is not a Cartload installation; move it away first." >&2
    exit 1
  fi
fi

mkdir -p -- "$opt" "$bin" "$data/applications"
cp -R -- "$here/." "$opt/"
chmod 755 "$opt/cartload"
ln -sfn -- "$opt/cartload" "$bin/cartload"

# The menu starts the game by its full path; a path the entry format cannot carry plainly
# (quotes, backslashes, dollars, percent signs) falls back to the command on PATH.
case "$opt" in
  *[\"\`\$\\%]*) exec_line='Exec=cartload' ;;
  *) exec_line="Exec=\"$opt/cartload\"" ;;
esac
while IFS= read -r line; do
  case $line in
    Exec=*) printf '%s\n' "$exec_line" ;;
    *) printf '%s\n' "$line" ;;
  esac
done < "$here/cartload.desktop" > "$data/applications/cartload.desktop"
chmod 644 "$data/applications/cartload.desktop"

for size in 48 64 128 256; do
  dir=$data/icons/hicolor/${size}x${size}/apps
  mkdir -p -- "$dir"
  cp -- "$here/icons/cartload-$size.png" "$dir/cartload.png"
done

echo "Cartload is installed in $opt."
case ":${PATH:-}:" in
  *":$bin:"*) echo "Start it from the menu or with: cartload" ;;
  *) echo "Start it from the menu or with: $bin/cartload ($bin is not on your PATH)" ;;
esac
