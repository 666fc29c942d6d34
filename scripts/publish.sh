#!/usr/bin/env bash
# Builds the player's archives: self-contained, one per platform, into dist/.
#
#   bash scripts/publish.sh [VERSION] [RID ...]
#
# VERSION defaults to <Version> in Directory.Build.props (the one place it is kept) and is what
# `cartload --version` prints. RIDs default to linux-x64 win-x64 osx-arm64 osx-x64. The archives
# are cartload-VERSION-RID.tar.gz (Linux, macOS) and cartload-VERSION-win-x64.zip, each holding
# one folder cartload-VERSION-RID: the game as one executable with its two native libraries beside
# it, its levels and art, README.txt and the licences; the Linux one adds install.sh / uninstall.sh
# and share/ (the desktop entry, the AppStream listing and the icons, named by the application id).
# The listing's release date is the date of the last commit (or SOURCE_DATE_EPOCH's).
# CARTLOAD_DIST=DIR writes the archives there instead of dist/ (the tests do).
set -euo pipefail
cd "$(dirname "$0")/.."
root=$PWD

version=${1:-}
[ $# -gt 0 ] && shift
if [ -z "$version" ]; then
  version=$(sed -n 's:.*<Version>\(.*\)</Version>.*:\1:p' Directory.Build.props | head -n 1)
fi
if ! [[ $version =~ ^[0-9][0-9A-Za-z.+-]*$ ]]; then
  echo "publish.sh: \"$version\" is not a version (a digit first, then digits, letters, '.', '+' or '-')." >&2
  exit 2
fi

rids=("$@")
[ ${#rids[@]} -eq 0 ] && rids=(linux-x64 win-x64 osx-arm64 osx-x64)
for rid in "${rids[@]}"; do
  case $rid in
    linux-x64 | win-x64 | osx-arm64 | osx-x64) ;;
    *) echo "publish.sh: unknown platform \"$rid\" (linux-x64, win-x64, osx-arm64, osx-x64)." >&2; exit 2 ;;
  esac
done

app_id=org.cartload.Cartload
if [ -n "${SOURCE_DATE_EPOCH:-}" ]; then
  release_date=$(date -u -d "@$SOURCE_DATE_EPOCH" +%Y-%m-%d)
else
  release_date=$(git log -1 --format=%cs 2>/dev/null || date -u +%Y-%m-%d)
fi

dist=${CARTLOAD_DIST:-$root/dist}
mkdir -p -- "$dist"
dist=$(cd -- "$dist" && pwd)
work=$(mktemp -d "${TMPDIR:-/tmp}/cartload-publish.XXXXXX")
trap 'rm -rf -- "$work"' EXIT

for rid in "${rids[@]}"; do
  name=cartload-$version-$rid
  out=$work/$name
  echo "publish: $name"

  # The build's own intermediate folders go to the work folder, so a publish never touches the
  # build the tests and `dotnet run` use.
  # ReadyToRun halves the start-up (see Cartload.csproj).
  # Single-file: the runtime and every assembly are inside the executable (read in place, nothing
  # is unpacked at start), so the folder shows the game instead of two hundred libraries. raylib
  # and SQLite stay beside it as they are. The game speaks English only: no other languages'
  # resources of the libraries.
  # On Windows the game is a windowed program (no console window behind it) with the game's icon.
  extra=()
  case $rid in win-*) extra+=(-p:WindowsPlayerBuild=true) ;; esac
  dotnet publish src/Cartload/Cartload.csproj -c Release -r "$rid" --self-contained true \
    --artifacts-path "$work/artifacts" -o "$out" --nologo -v quiet \
    -p:Version="$version" -p:DebugType=None -p:DebugSymbols=false -p:GenerateDocumentationFile=false \
    -p:PublishReadyToRun=true -p:PublishSingleFile=true -p:SatelliteResourceLanguages=en "${extra[@]}"
  find "$out" -name '*.pdb' -delete

  mkdir -p -- "$out/licenses"
  cp -- packaging/licenses/* "$out/licenses/"
  sed -e "s/@VERSION@/$version/" packaging/README.txt > "$out/README.txt"

  if [ "$rid" = linux-x64 ]; then
    cp -- packaging/linux/install.sh packaging/linux/uninstall.sh "$out/"
    chmod 755 "$out/install.sh" "$out/uninstall.sh" "$out/cartload"
    share=$out/share
    mkdir -p -- "$share/applications" "$share/metainfo"
    cp -- "packaging/linux/$app_id.desktop" "$share/applications/"
    sed -e "s/@VERSION@/$version/" -e "s/@DATE@/$release_date/" "packaging/linux/$app_id.metainfo.xml" \
      > "$share/metainfo/$app_id.metainfo.xml"
    for size in 48 64 128 256; do
      mkdir -p -- "$share/icons/hicolor/${size}x$size/apps"
      cp -- "src/Cartload.Content/art/icon/cartload-$size.png" "$share/icons/hicolor/${size}x$size/apps/$app_id.png"
    done
  fi

  case $rid in
    win-*)
      archive=$dist/$name.zip
      rm -f -- "$archive"
      (cd -- "$work" && zip -q -r -9 -X "$archive" "$name")
      ;;
    *)
      archive=$dist/$name.tar.gz
      tar -C "$work" --owner=0 --group=0 --numeric-owner -czf "$archive" "$name"
      ;;
  esac
  rm -rf -- "$out"
  printf 'publish: %s  %s\n' "$(du -h -- "$archive" | cut -f1)" "$archive"
done
