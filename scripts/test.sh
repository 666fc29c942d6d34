#!/usr/bin/env bash
# Sets up a fresh machine and runs every test; window tests run under a virtual display.
set -uo pipefail
cd "$(dirname "$0")/.."
bash scripts/setup.sh || exit 1

# Formatting is part of the build: a file that differs from what the formatter writes fails the run.
if ! dotnet format Cartload.sln --verify-no-changes --no-restore; then
  echo "Formatting differs from .editorconfig: run 'dotnet format Cartload.sln' and commit the result." >&2
  exit 1
fi

log=$(mktemp)
# Logs and crash reports of the runs the tests start stay out of the real user's state folder.
XDG_STATE_HOME=$(mktemp -d)
export XDG_STATE_HOME
# A full-HD virtual screen: the first window fits 90 % of the monitor's height, and 540 x 960 fits that.
# No reset when the last window closes: a test opening the next window at that moment would find no display.
if [ -z "${DISPLAY:-}" ] && command -v xvfb-run >/dev/null 2>&1; then
  xvfb-run -a -s "-screen 0 1920x1080x24 -noreset" dotnet test Cartload.sln -c Release --nologo 2>&1 | tee "$log"
else
  dotnet test Cartload.sln -c Release --nologo 2>&1 | tee "$log"
fi
rc=${PIPESTATUS[0]}

# One closing line for the whole run.
passed=$(grep -oE 'Passed: +[0-9]+' "$log" | awk '{s+=$2} END {print s+0}')
failed=$(grep -oE 'Failed: +[0-9]+' "$log" | awk '{s+=$2} END {print s+0}')
skipped=$(grep -oE 'Skipped: +[0-9]+' "$log" | awk '{s+=$2} END {print s+0}')
rm -f "$log"
rm -rf "$XDG_STATE_HOME"
echo "$passed passed, $failed failed, $skipped skipped"
exit "$rc"
