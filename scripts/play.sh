#!/usr/bin/env bash
# Sets up a fresh machine and plays. Extra arguments go to the game (see --help).
set -euo pipefail
cd "$(dirname "$0")/.."
bash scripts/setup.sh
exec dotnet run --project src/Cartload -c Release -- "$@"
