#!/bin/sh
# Removes what install.sh put in place and nothing else: the game's folder, the command's link,
# the menu entry and the icons. Saves, logs and the controls file stay.
set -eu

[ -n "${HOME:-}" ] || { echo "uninstall.sh: HOME is not set." >&2; exit 1; }
case "${XDG_DATA_HOME:-}" in
  /*) data=$XDG_DATA_HOME ;;
  *) data=$HOME/.local/share ;;
esac
opt=$HOME/.local/opt/cartload
link=$HOME/.local/bin/cartload

# The link only when it is ours: a cartload command put there some other way is left alone.
if [ -L "$link" ] && [ "$(readlink -- "$link")" = "$opt/cartload" ]; then
  rm -f -- "$link"
fi

if [ -d "$opt" ] && [ ! -L "$opt" ] && [ -x "$opt/cartload" ]; then
  rm -rf -- "$opt"
fi

rm -f -- "$data/applications/cartload.desktop"
for size in 48 64 128 256; do
  rm -f -- "$data/icons/hicolor/${size}x${size}/apps/cartload.png"
done

echo "Cartload is uninstalled. Saves and logs stay where they were."
