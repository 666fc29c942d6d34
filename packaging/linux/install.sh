#!/bin/sh
# Installs Cartload for the current user, from the folder this script is in:
#   the game        ~/.local/opt/cartload
#   the command     ~/.local/bin/cartload, a link to the game
#   the menu entry  $XDG_DATA_HOME/applications/org.cartload.Cartload.desktop
#   the listing     $XDG_DATA_HOME/metainfo/org.cartload.Cartload.metainfo.xml
#   the icons       $XDG_DATA_HOME/icons/hicolor/SIZExSIZE/apps/org.cartload.Cartload.png
# ($XDG_DATA_HOME is ~/.local/share when unset.) Every file, link and folder it makes is written to
# ~/.local/opt/cartload/install-manifest.txt before it is made; uninstall.sh removes what that
# list names and nothing else. Run a newer download's install.sh to update.
set -eu

id=org.cartload.Cartload
header='# Cartload install manifest 1'
fail() {
  printf 'install.sh: %s\n' "$1" >&2
  exit 1
}

here=$(CDPATH= cd -- "$(dirname -- "$0")" && pwd -P)
[ -n "${HOME:-}" ] || fail "HOME is not set."
case "${XDG_DATA_HOME:-}" in
  /*) data=$XDG_DATA_HOME ;;
  *) data=$HOME/.local/share ;;
esac
opt=$HOME/.local/opt/cartload
bin=$HOME/.local/bin
manifest=$opt/install-manifest.txt

# The manifest holds one path a line, and the menu entry cannot carry a control character.
case "$opt$data" in
  *[[:cntrl:]]*) fail "the home or data folder's name holds a control character (a line break or a tab); nothing was installed." ;;
esac
[ -x "$here/cartload" ] || fail "there is no cartload executable beside this script ($here)."
if [ -d "$opt" ] && [ "$(CDPATH= cd -- "$opt" && pwd -P)" = "$here" ]; then
  fail "this copy is the installed one; run the install.sh of a new download to update."
fi

# Everything is checked before anything changes: what is in the way and not on an earlier
# install's manifest is somebody else's.
listed() { [ -f "$manifest" ] && grep -Fxq -- "$1" "$manifest"; }
if [ -L "$opt" ] || { [ -e "$opt" ] && [ ! -d "$opt" ]; }; then
  fail "$opt exists and is not a folder; nothing was installed. Move it away first."
elif [ -e "$manifest" ] || [ -L "$manifest" ]; then
  if [ -L "$manifest" ] || [ ! -f "$manifest" ] || [ "$(head -n 1 -- "$manifest")" != "$header" ]; then
    fail "$manifest is not a manifest install.sh wrote; nothing was installed."
  fi
  update=yes
elif [ -d "$opt" ] && [ -n "$(ls -A -- "$opt")" ]; then
  fail "$opt is not a Cartload installation (it holds files but no install-manifest.txt), so nothing there was touched. Move that folder away, or empty it, and run install.sh again."
else
  update=no
fi

taken=$( (cd -- "$here" && find . ! -type d ! -name install-manifest.txt) | while IFS= read -r rel; do
  target=$opt/${rel#./}
  if { [ -e "$target" ] || [ -L "$target" ]; } && ! listed "f $target"; then
    printf '%s\n' "$target"
  fi
done)
[ -z "$taken" ] || fail "these are in the way and were not installed by install.sh; nothing was installed. Move them away first:
$taken"
if { [ -e "$bin/cartload" ] || [ -L "$bin/cartload" ]; } &&
  ! { [ -L "$bin/cartload" ] && [ "$(readlink -- "$bin/cartload")" = "$opt/cartload" ]; }; then
  fail "$bin/cartload exists and is not Cartload's link; nothing was installed. Move it away first."
fi

if [ "$update" = yes ]; then
  sh "$here/uninstall.sh" --update
fi

# Makes folder $1 and any missing above it, and prints each one it made, the outermost first.
mkdirs() {
  if [ ! -d "$1" ]; then
    mkdirs "$(dirname -- "$1")"
    mkdir -- "$1"
    printf 'd %s\n' "$1"
  fi
}
# The game's folder and every folder in it are listed even when they are there already (kept by
# an update for a file somebody added): uninstall.sh removes a folder only when it is empty.
made=$(mkdirs "$(dirname -- "$opt")")
mkdir -p -- "$opt"
{
  printf '%s\n' "$header"
  [ -z "$made" ] || printf '%s\n' "$made"
  printf 'd %s\nf %s\n' "$opt" "$manifest"
} > "$manifest"

# The game's files.
(cd -- "$here" && find . -mindepth 1 -type d) | while IFS= read -r rel; do
  mkdir -p -- "$opt/${rel#./}"
  printf 'd %s\n' "$opt/${rel#./}" >> "$manifest"
done
(cd -- "$here" && find . ! -type d ! -name install-manifest.txt) | while IFS= read -r rel; do
  printf 'f %s\n' "$opt/${rel#./}" >> "$manifest"
  cp -- "$here/$rel" "$opt/${rel#./}"
done
chmod 755 "$opt/cartload"

mkdirs "$bin" >> "$manifest"
printf 'l %s\n' "$bin/cartload" >> "$manifest"
ln -sfn -- "$opt/cartload" "$bin/cartload"

# The menu entry starts the game by its full path, quoted as desktop entries quote: inside double
# quotes a backslash goes before " ` $ and \, the entry's string escapes double every backslash
# once more, and a percent sign is written twice. Some menus look for the program before they
# undo the doubled percent sign, so a path with one is handed to env to start.
quoted=$(printf '%s\n' "$opt/cartload" | sed -e 's/[\\"`$]/\\&/g' -e 's/\\/\\\\/g' -e 's/%/%%/g')
case $opt in
  *%*) exec_line="Exec=env \"$quoted\"" ;;
  *) exec_line="Exec=\"$quoted\"" ;;
esac
(cd -- "$here/share" && find . -type f) | while IFS= read -r rel; do
  target=$data/${rel#./}
  mkdirs "$(dirname -- "$target")" >> "$manifest"
  printf 'f %s\n' "$target" >> "$manifest"
  case $rel in
    *.desktop)
      while IFS= read -r line; do
        case $line in
          Exec=*) printf '%s\n' "$exec_line" ;;
          *) printf '%s\n' "$line" ;;
        esac
      done < "$here/share/$rel" > "$target"
      ;;
    *) cp -- "$here/share/$rel" "$target" ;;
  esac
  chmod 644 "$target"
done

echo "Cartload is installed in $opt."
case ":${PATH:-}:" in
  *":$bin:"*) echo "Start it from the menu or with: cartload" ;;
  *) echo "Start it from the menu or with: $bin/cartload ($bin is not on your PATH)" ;;
esac
