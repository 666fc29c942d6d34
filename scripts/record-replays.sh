#!/usr/bin/env bash
# Re-records tests/replays: one careful run of every shipped level of both road styles. Run it
# after a change that moves the simulation on purpose (levels, physics, the cart), then commit the
# files: the diff shows which levels now play differently.
set -euo pipefail
cd "$(dirname "$0")/.."
dotnet build src/Cartload -c Release --nologo -v quiet
mkdir -p tests/replays
rm -f tests/replays/*.replay
src/Cartload/bin/Release/net10.0/cartload replay record --levels 1-24 --style both --policy careful --seed 2026 --out tests/replays
