#!/usr/bin/env bash
# Sets up a fresh machine and plays. Extra arguments go to the game (see --help).
# When everything is installed and the game is built from the sources as they are, it starts at
# once: no set-up, no restore, no build.
set -euo pipefail
cd "$(dirname "$0")/.."
out=src/Cartload/bin/Release/net10.0
stamp="$out/.built-for-play"

# Anything under src (or a build-wide file) newer than the last build this script made.
changed() {
  [ -n "$(find src Directory.Build.props global.json Cartload.sln \( -name bin -o -name obj \) -prune -o -type f -newer "$stamp" -print -quit)" ]
}

if [ ! -f "$stamp" ] || changed || ! bash scripts/setup.sh --check; then
  bash scripts/setup.sh
  # The stamp's time is taken before the build, so a file saved during it counts as changed next time.
  touch "$stamp.new" 2>/dev/null || { mkdir -p "$out"; touch "$stamp.new"; }
  dotnet build src/Cartload -c Release --nologo -v quiet -clp:NoSummary
  mv "$stamp.new" "$stamp"
fi
exec dotnet "$out/cartload.dll" "$@"
