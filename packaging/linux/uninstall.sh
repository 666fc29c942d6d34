#!/bin/sh
# Removes what install.sh put in place, as ~/.local/opt/cartload/install-manifest.txt lists it, and
# nothing else: a file somebody added to those folders stays, and so do the folders holding it.
# Saves, logs and the controls file are never on the list. Without the manifest nothing is removed.
#   uninstall.sh [--update]     (--update: install.sh clearing the old version, quietly)
set -eu

id=org.cartload.Cartload
header='# Cartload install manifest 1'
fail() {
  printf 'uninstall.sh: %s\n' "$1" >&2
  exit 1
}

quiet=no
case "${1:-}" in
  '') ;;
  --update) quiet=yes ;;
  *) fail "unknown option \"$1\" (the only one is --update)." ;;
esac
[ -n "${HOME:-}" ] || fail "HOME is not set."
opt=$HOME/.local/opt/cartload
manifest=$opt/install-manifest.txt

if [ ! -e "$opt" ] && [ ! -L "$opt" ]; then
  echo "Cartload is not installed in $opt; nothing was removed."
  exit 0
fi
if [ -L "$opt" ] || [ ! -d "$opt" ] || [ -L "$manifest" ] || [ ! -f "$manifest" ] ||
  [ "$(head -n 1 -- "$manifest")" != "$header" ]; then
  fail "$opt has no install-manifest.txt written by install.sh, so nothing there is known to be Cartload's; nothing was removed."
fi

# Newest first, so a folder comes after what is in it. The list is read whole before anything
# goes, the manifest itself included.
entries=$(sed -e '1d' -- "$manifest" | sed -n -e '1!G' -e 'h' -e '$p')
printf '%s\n' "$entries" | while IFS= read -r entry; do
  kind=${entry%% *}
  path=${entry#* }
  # Only the places install.sh writes to: the game's folder, and files named by the game's id.
  # A folder goes only when it is empty.
  case $kind:$path in
    :) ;;
    d:/*) rmdir -- "$path" 2>/dev/null || true ;;
    f:"$opt"/* | f:*/"$id".*)
      if [ -f "$path" ] && [ ! -L "$path" ]; then rm -f -- "$path"; fi
      ;;
    l:*/cartload)
      if [ -L "$path" ] && [ "$(readlink -- "$path")" = "$opt/cartload" ]; then rm -f -- "$path"; fi
      ;;
    *) printf 'uninstall.sh: left %s: install.sh writes no such thing.\n' "$path" >&2 ;;
  esac
done

if [ "$quiet" = no ]; then
  if [ -d "$opt" ]; then
    echo "Cartload is uninstalled. $opt stays: it holds files that are not Cartload's. Saves and logs stay where they were."
  else
    echo "Cartload is uninstalled. Saves and logs stay where they were."
  fi
fi
