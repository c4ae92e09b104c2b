#!/usr/bin/env bash
# A key press to its first drawn frame, in the real window under Xvfb: the game logs, with
# FREECELL_TRACE_INPUT=1, the time from SDL's receipt of a key to the end of the frame drawn after it.
# Sends N presses of Right (the keyboard focus steps along the table, so every press redraws), a quarter
# of a second apart so each lands on an idle table, and prints the median and the spread.
# Usage: bench/key-latency.sh [presses]   (needs Xvfb, xdotool; builds the game in Release first)
set -euo pipefail
cd "$(dirname "$0")/.."
presses="${1:-60}"
. bench/window-display.sh
game=""
cleanup() { [ -n "$game" ] && kill "$game" 2>/dev/null; kill "$xvfb" 2>/dev/null; rm -rf "$work"; }
trap cleanup EXIT
for _ in $(seq 100); do [ -e "/tmp/.X11-unix/X${display#:}" ] && break; sleep 0.05; done
DISPLAY="$display" FREECELL_DATA_DIR="$work" FREECELL_TRACE_INPUT=1 "$exe" 2>"$work/log" >/dev/null &
game=$!
for _ in $(seq 200); do grep -q "table playable" "$work/log" 2>/dev/null && break; sleep 0.1; done
grep -q "table playable" "$work/log" || { echo "the game did not start" >&2; cat "$work/log" >&2; exit 1; }
win="$(DISPLAY="$display" timeout 20 xdotool search --sync --onlyvisible --classname '^FreeCell$' | head -n 1)"
sleep 1 # the deal's last flights land and the table goes idle
for _ in $(seq "$presses"); do
  DISPLAY="$display" xdotool key --window "$win" Right
  sleep 0.25
done
sleep 0.5
grep -o 'key to frame: [0-9.]*' "$work/log" | awk '{print $4}' | sort -n > "$work/ms"
count=$(wc -l < "$work/ms")
[ "$count" -gt 0 ] || { echo "no key reached the screen" >&2; exit 1; }
median=$(awk -v n="$count" 'NR==int((n+1)/2){print}' "$work/ms")
p90=$(awk -v n="$count" 'NR==int(n*0.9+0.5){print}' "$work/ms")
echo "key to first drawn frame over $count presses: median ${median} ms, 90th percentile ${p90} ms, min $(head -n1 "$work/ms") ms, max $(tail -n1 "$work/ms") ms"
