#!/usr/bin/env bash
# Long window soak: the real game under its own Xvfb, the autopilot flying and random input on top, with the
# process's resident memory, open file handles and threads sampled as it goes. A tool, not a CI test.
#   bash scripts/soak.sh [MINUTES] [SAMPLE_SECONDS]
# Prints one line per sample and a summary: first and last figures and the growth over the second half,
# which is what a leak shows (the first minutes grow pools and caches).
set -euo pipefail
minutes=${1:-20}
every=${2:-30}
root=$(cd "$(dirname "$0")/.." && pwd)
work=$(mktemp -d /tmp/contrail-soak.XXXXXX)
echo "soak: ${minutes} min, a sample every ${every} s, files in ${work}"

dotnet build -c Release "$root/src/Contrail.Desktop" -o "$work/bin" >/dev/null
for n in $(seq 150 250); do [ -e "/tmp/.X${n}-lock" ] || { display=":$n"; break; }; done
Xvfb "$display" -screen 0 1600x1200x24 -nolisten tcp >/dev/null 2>&1 &
xvfb=$!
trap 'kill "$xvfb" 2>/dev/null || true' EXIT
for _ in $(seq 50); do [ -e "/tmp/.X11-unix/X${display#:}" ] && break; sleep 0.1; done

export DISPLAY=$display ALSA_CONFIG_PATH=/dev/null
dotnet "$work/bin/Contrail.dll" --window 540x960 --autopilot --data-dir "$work/data" >"$work/stdout.txt" 2>"$work/stderr.txt" &
game=$!
window=$(xdotool search --sync --onlyvisible --name Contrail | tail -1)

sample() {
  local rss fds threads
  rss=$(awk '/VmRSS/ {print $2}' "/proc/$game/status")
  fds=$(ls "/proc/$game/fd" | wc -l)
  threads=$(awk '/Threads/ {print $2}' "/proc/$game/status")
  echo "$(( $(date +%s) - start )) $(( rss / 1024 )) $fds $threads"
}

# Random input the way a player gives it: presses, drags, keys (never Escape twice, which would quit).
poke() {
  case $(( RANDOM % 6 )) in
    0|1) xdotool mousemove --window "$window" $(( RANDOM % 540 )) $(( RANDOM % 960 )) mousedown 1 sleep 0.1 \
           mousemove --window "$window" $(( RANDOM % 540 )) $(( RANDOM % 960 )) sleep 0.1 mouseup 1 ;;
    2) xdotool windowfocus "$window" keydown Left sleep 0.2 keyup Left ;;
    3) xdotool windowfocus "$window" keydown Return sleep 0.1 keyup Return ;;
    4) xdotool windowfocus "$window" keydown p sleep 0.1 keyup p sleep 0.5 keydown p sleep 0.1 keyup p ;;
    5) xdotool windowfocus "$window" keydown space sleep 0.1 keyup space ;;
  esac >/dev/null 2>&1 || true
}

start=$(date +%s)
end=$(( start + minutes * 60 ))
inputs=0
echo "seconds rssMB fds threads" | tee "$work/samples.txt"
sample | tee -a "$work/samples.txt"
next=$(( start + every ))
while [ "$(date +%s)" -lt "$end" ] && kill -0 "$game" 2>/dev/null; do
  poke; inputs=$(( inputs + 1 ))
  sleep 0.$(( RANDOM % 9 + 1 ))
  if [ "$(date +%s)" -ge "$next" ]; then sample | tee -a "$work/samples.txt"; next=$(( next + every )); fi
done
kill -TERM "$game" 2>/dev/null || true
wait "$game" || true
echo "inputs: $inputs; the game's last line:"
tail -1 "$work/stdout.txt"
awk 'NR > 1 { n++; t[n] = $1; r[n] = $2; f[n] = $3; h[n] = $4 }
     END { m = int((n + 1) / 2);
           printf "rss %d -> %d MB (second half %+d MB), fds %d -> %d (second half %+d), threads %d -> %d\n",
             r[1], r[n], r[n] - r[m], f[1], f[n], f[n] - f[m], h[1], h[n] }' "$work/samples.txt"
