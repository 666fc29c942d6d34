#!/usr/bin/env bash
# The long window run: a fresh player plays from level 1 in the real 540 x 960 window for MINUTES
# minutes of game (default 10; 60 frames a second, each frame 1/60 s of the game), pressing only
# what a keyboard player presses: Enter on every screen (consent, PLAY, the cards, the gift, the box,
# the chest room) and the lever's 60 % key while driving. The development frame log is on; at the
# end it prints every frame over 100 ms after the first second with the phase that took longest,
# the slowest frames, and how far the player got.
#   bash scripts/window-run.sh [MINUTES]
# Sound goes to a private PulseAudio null sink, paced like a sound card, when pulseaudio is
# installed; otherwise the game plays silently. Extra game options: CARTLOAD_RUN_ARGS.
# Everything it writes (the log, the saves, a screenshot every minute) stays in one temporary
# folder, named at the end.
set -euo pipefail
cd "$(dirname "$0")/.."
minutes=${1:-10}
if ! [[ "$minutes" =~ ^[0-9]+$ ]] || [ "$minutes" -lt 1 ]; then
  echo "usage: bash scripts/window-run.sh [MINUTES]   (MINUTES a whole number, 1 or more)" >&2
  exit 2
fi

work=$(mktemp -d /tmp/cartload-window-run.XXXXXX)
frames=$((minutes * 60 * 60))
script="$work/run.script"
{
  echo "# $minutes minutes of a keyboard player: Enter every 45 frames, the lever's 60 % key every 60."
  for ((f = 30; f < frames; f += 45)); do echo "$f press enter"; done
  for ((f = 50; f < frames; f += 60)); do echo "$f press alpha3"; done
  for ((m = 1; m <= minutes; m++)); do echo "$((m * 3600 - 1)) screenshot minute-$m"; done
  echo "$frames quit"
} >"$script"

pulse_pid=""
cleanup() {
  if [ -n "$pulse_pid" ]; then
    kill "$pulse_pid" 2>/dev/null || true
  fi
}
trap cleanup EXIT

if command -v pulseaudio >/dev/null 2>&1; then
  export XDG_RUNTIME_DIR="$work/pulse"
  mkdir -p "$XDG_RUNTIME_DIR"
  chmod 700 "$XDG_RUNTIME_DIR"
  cat >"$work/default.pa" <<'EOF'
load-module module-native-protocol-unix
load-module module-null-sink sink_name=run format=float32le rate=48000 channels=2
set-default-sink run
EOF
  pulseaudio -n -F "$work/default.pa" --daemonize=no --exit-idle-time=-1 --log-target=file:"$work/pulse.log" &
  pulse_pid=$!
  for _ in $(seq 50); do
    [ -S "$XDG_RUNTIME_DIR/pulse/native" ] && break
    sleep 0.1
  done
  sound="a PulseAudio null sink"
else
  sound="none (pulseaudio is not installed)"
fi

echo "window run: $minutes min ($frames frames), sound: $sound, folder: $work"
echo "load at the start: $(cut -d' ' -f1-3 /proc/loadavg)"
log="$work/game.log"
start=$(date +%s)
set +e
# shellcheck disable=SC2086
xvfb-run -a -s "-screen 0 1920x1080x24" bash scripts/play.sh --dev --frame-rate 60 \
  --data-dir "$work/data" --state-dir "$work/state" --script "$script" --screenshot-dir "$work/shots" \
  ${CARTLOAD_RUN_ARGS:-} >"$work/stdout.txt" 2>"$log"
rc=$?
set -e
echo "load at the end: $(cut -d' ' -f1-3 /proc/loadavg); wall time $(($(date +%s) - start)) s; exit code $rc"

echo "frames over 100 ms after the first second (frame: length, slowest phase):"
grep -o 'Slow frame .*' "$log" | sed 's/^Slow frame /  /' || echo "  none"
grep -o '[0-9]* frame(s) over 100 ms.*' "$log" || echo "(the game wrote no closing line on slow frames: see $log)"
if command -v sqlite3 >/dev/null 2>&1; then
  echo "levels won: $(sqlite3 "$work/data/saves.db" "select int_value from entries where key = 'Level'" 2>/dev/null || echo '?')"
fi
echo "log: $log; screenshots: $work/shots"
exit "$rc"
