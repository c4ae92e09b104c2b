#!/usr/bin/env bash
# Speech costs nothing at rest: the real window on Xvfb, once with speech off and once with speech on
# talking to a private speech-dispatcher (espeak-ng into a null pulseaudio sink when pulseaudio is there).
# After the deal lands and the first words are spoken, the game's CPU time (user + system, from
# /proc/PID/stat) is read over a quiet stretch; each run is repeated and the medians are printed.
# Usage: bench/speech-rest-cpu.sh [seconds] [runs]   (needs Xvfb, xdotool, speech-dispatcher; builds the game first)
set -euo pipefail
cd "$(dirname "$0")/.."
seconds="${1:-10}"
runs="${2:-3}"
. bench/window-display.sh
pids=()
cleanup() { for p in "${pids[@]}"; do kill "$p" 2>/dev/null || true; done; kill "$xvfb" 2>/dev/null || true; rm -rf "$work"; }
trap cleanup EXIT
for _ in $(seq 100); do [ -e "/tmp/.X11-unix/X${display#:}" ] && break; sleep 0.05; done

mkdir -p "$work/pulse" "$work/run" "$work/logs"
chmod 700 "$work/pulse"
if command -v pulseaudio >/dev/null 2>&1; then
  HOME="$work/pulse" XDG_RUNTIME_DIR="$work/pulse" pulseaudio -n --daemonize=no --exit-idle-time=-1 \
    --load="module-null-sink sink_name=nullsink" --load="module-native-protocol-unix socket=$work/pulse/native auth-anonymous=1" >/dev/null 2>&1 &
  pids+=($!)
  for _ in $(seq 100); do [ -S "$work/pulse/native" ] && break; sleep 0.1; done
fi
PULSE_SERVER="unix:$work/pulse/native" XDG_RUNTIME_DIR="$work/run" HOME="$work" \
  speech-dispatcher -s -t 0 -l 3 -L "$work/logs" -c unix_socket -S "$work/speechd.sock" >/dev/null 2>&1 &
pids+=($!)
for _ in $(seq 100); do [ -S "$work/speechd.sock" ] && break; sleep 0.1; done

ticks() { awk '{print $14 + $15}' "/proc/$1/stat"; }
hz=$(getconf CLK_TCK)

# one run: prints the CPU milliseconds the game used over the quiet stretch
run() {
  local speech="$1" data="$work/data-$2"
  mkdir -p "$data"
  echo "{\"SpeechOn\":$speech}" > "$data/prefs.json"
  DISPLAY="$display" FREECELL_DATA_DIR="$data" FREECELL_TRACE_SPEECH=1 SPEECHD_ADDRESS="unix_socket:$work/speechd.sock" \
    "$exe" 2>"$data/log" >/dev/null &
  local game=$!
  pids+=("$game")
  for _ in $(seq 200); do grep -q "table playable" "$data/log" 2>/dev/null && break; sleep 0.1; done
  local win
  win="$(DISPLAY="$display" timeout 20 xdotool search --sync --onlyvisible --classname '^FreeCell$' | head -n 1)"
  sleep 2 # the deal lands
  DISPLAY="$display" xdotool key --window "$win" 3
  if [ "$speech" = 1 ]; then
    for _ in $(seq 100); do grep -q "^speech: Column 3" "$data/log" && break; sleep 0.1; done
  fi
  sleep 3 # the words are spoken and the table goes quiet
  local before after
  before=$(ticks "$game")
  sleep "$seconds"
  after=$(ticks "$game")
  kill "$game"
  wait "$game" 2>/dev/null || true
  echo $(( (after - before) * 1000 / hz ))
}

off=() on=()
for i in $(seq "$runs"); do
  off+=("$(run 0 "off$i")")
  on+=("$(run 1 "on$i")")
done
median() { printf '%s\n' "$@" | sort -n | awk '{a[NR]=$1} END{print a[int((NR+1)/2)]}'; }
echo "CPU over ${seconds} s at rest, ${runs} runs each: speech off median $(median "${off[@]}") ms (${off[*]}), speech on median $(median "${on[@]}") ms (${on[*]})"
echo "load average: $(cut -d' ' -f1-3 /proc/loadavg)"
