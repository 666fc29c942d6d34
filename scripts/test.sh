#!/usr/bin/env bash
# Sets up a fresh machine and runs every test; window tests run under virtual displays.
set -uo pipefail
cd "$(dirname "$0")/.."
bash scripts/setup.sh || exit 1

# Formatting is part of the build: a file that differs from what the formatter writes fails the run.
if ! dotnet format Cartload.sln --verify-no-changes --no-restore; then
  echo "Formatting differs from .editorconfig: run 'dotnet format Cartload.sln' and commit the result." >&2
  exit 1
fi

# Built once; every test run below loads what this built.
if ! dotnet build Cartload.sln -c Release --nologo --no-restore -v quiet -clp:NoSummary; then
  echo "The build failed." >&2
  exit 1
fi

# Logs and crash reports of the runs the tests start stay out of the real user's state folder.
XDG_STATE_HOME=$(mktemp -d)
export XDG_STATE_HOME
logs=$(mktemp -d)

# The game's tests share the engine's process-wide state, so one process runs them one at a time;
# they are split into parts that run side by side, each in a process of its own. A part names the
# classes or namespaces it takes; the last takes whatever the others leave.
game=Cartload.Game.Tests
takes() { local f="" x; for x in "$@"; do f+="${f:+|}FullyQualifiedName~$game.$x."; done; echo "$f"; }
leaves() { local f="" x; for x in "$@"; do f+="${f:+&}FullyQualifiedName!~$game.$x."; done; echo "$f"; }
walks=(Screens.LayoutWindowTests Screens.KeyboardWindowTests Screens.UiScaleWindowTests)
parts=(
  "engine|tests/Cartload.Engine.Tests|"
  "desktop|tests/Cartload.Desktop.Tests|"
  "game: screen walks|tests/$game|$(takes "${walks[@]}")"
  "game: other screens|tests/$game|FullyQualifiedName~$game.Screens.&$(leaves "${walks[@]}")"
  "game: economy and tools|tests/$game|$(takes Economy Tools)"
  "game: the rest|tests/$game|$(leaves Screens Economy Tools)"
)

# Each part gets a full-HD virtual display of its own (when there is no display already): the first
# window fits 90 % of the monitor's height, and 540 x 960 fits that; windows of two processes never
# lie over each other, so a key sent to the window under the pointer reaches the test that sent it.
# No reset when the last window closes: a test opening the next window at that moment would find no display.
own_displays=false
if [ -z "${DISPLAY:-}" ] && command -v Xvfb >/dev/null 2>&1; then
  own_displays=true
fi

run_part() {
  local name=$1 project=$2 filter=$3 log=$4 said rc
  local args=(test "$project" -c Release --no-build --nologo)
  [ -n "$filter" ] && args+=(--filter "$filter")
  if $own_displays; then
    said=$(mktemp)
    # The server picks a free display number itself and writes it out once it takes clients.
    Xvfb -displayfd 3 -screen 0 1920x1080x24 -nolisten tcp -noreset 3>"$said" 2>>"$log.xvfb" &
    part_xvfb=$!
    trap 'kill "$part_xvfb" 2>/dev/null' EXIT
    for _ in $(seq 600); do
      [ -s "$said" ] && break
      kill -0 "$part_xvfb" 2>/dev/null || break
      sleep 0.1
    done
    if [ ! -s "$said" ]; then
      echo "$name: the virtual display did not start: $(cat "$log.xvfb")" >"$log"
      rm -f "$said"
      return 1
    fi
    DISPLAY=:$(head -n 1 "$said") dotnet "${args[@]}" >"$log" 2>&1
    rc=$?
    rm -f "$said"
    kill "$part_xvfb" 2>/dev/null
    wait "$part_xvfb" 2>/dev/null
  else
    dotnet "${args[@]}" >"$log" 2>&1
    rc=$?
  fi

  # A filter that matches nothing passes quietly; here it means a part lost its tests.
  if ! grep -qE '(Passed|Failed)!' "$log"; then
    echo "$name: no tests ran" >>"$log"
    rc=1
  fi
  return "$rc"
}

declare -A part_of=()
for i in "${!parts[@]}"; do
  IFS='|' read -r name project filter <<<"${parts[$i]}"
  run_part "$name" "$project" "$filter" "$logs/$i.log" &
  part_of[$!]=$i
done

# Each part's report as it ends.
rc=0
while [ ${#part_of[@]} -gt 0 ]; do
  wait -n -p ended
  [ $? -ne 0 ] && rc=1
  i=${part_of[$ended]}
  echo "== ${parts[$i]%%|*}"
  cat "$logs/$i.log"
  unset "part_of[$ended]"
done

# One closing line for the whole run.
passed=$(cat "$logs"/*.log | grep -oE 'Passed: +[0-9]+' | awk '{s+=$2} END {print s+0}')
failed=$(cat "$logs"/*.log | grep -oE 'Failed: +[0-9]+' | awk '{s+=$2} END {print s+0}')
skipped=$(cat "$logs"/*.log | grep -oE 'Skipped: +[0-9]+' | awk '{s+=$2} END {print s+0}')
rm -rf "$logs" "$XDG_STATE_HOME"
echo "$passed passed, $failed failed, $skipped skipped"
exit "$rc"
