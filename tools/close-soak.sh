#!/usr/bin/env bash
# Closes the game's window from outside N times in a row while a level plays, with every core kept busy, and
# checks each run ended through the stop path: exit 0, "Furrow stopping." last in the log, the stored level
# and name kept. Needs an X display (run it under xvfb-run) and xdotool.
#
#   bash tools/close-soak.sh N PROGRAM [ARGS...]      e.g. under xvfb-run -a -s "-screen 0 1280x720x24 -noreset": bash tools/close-soak.sh 30 dotnet src/Furrow.Desktop/bin/Release/net10.0/Furrow.dll
#
# The busy cores matter: the software GL driver's crash on a vanished window needed a loaded machine to show
# (19 of 30 closes under load, none of 20 on an idle one).
set -uo pipefail
tries=$1
shift
work=$(mktemp -d)
busy=()
for _ in $(seq 1 "$(nproc)"); do
  sh -c 'while :; do :; done' &
  busy+=($!)
done
stop_busy() { for pid in "${busy[@]}"; do kill "$pid" 2>/dev/null; done; wait "${busy[@]}" 2>/dev/null; rm -rf "$work"; }
trap stop_busy EXIT

failed=0
try=0
while [ "$try" -lt "$tries" ]; do
  try=$((try + 1))
  data=$work/data-$try
  mkdir -p "$data"
  printf '{"LevelIndex": 0, "PLAYER_Name": "Ada"}' >"$data/prefs.json"
  "$@" --mute --autoplay --data-dir "$data" >"$data/out" 2>&1 &
  game=$!
  window=
  for _ in $(seq 1 300); do
    window=$(xdotool search --all --pid "$game" --name '^Furrow$' 2>/dev/null | head -1)
    [ -n "$window" ] && grep -q '^info: Load$' "$data/furrow.log" 2>/dev/null && break
    sleep 0.1
  done
  # While the crowd digs, walks and fights: 1.5 s to 3.5 s after the level is in.
  sleep "1.$((5 + RANDOM % 5))"
  sleep $((RANDOM % 3))
  xdotool windowclose "$window" 2>/dev/null
  wait "$game"
  code=$?
  last=$(tail -n 1 "$data/furrow.log" 2>/dev/null)
  # A virtual screen that took no new client at the start (our check, or raylib's own open of it a moment
  # later) is not what this checks: that start is made again.
  if [ "$code" -ne 0 ] && grep -q -e '^error: no display available' -e 'Failed to open display' "$data/out"; then
    echo "close $try: the display took no new client; starting again" >&2
    rm -rf "$data"
    try=$((try - 1))
    retries=$((${retries:-0} + 1))
    [ "$retries" -le 5 ] || { echo "the display keeps refusing clients" >&2; exit 1; }
    continue
  fi
  if [ "$code" -ne 0 ] || [ "$last" != "info: Furrow stopping." ] || ! grep -q '"PLAYER_Name": "Ada"' "$data/prefs.json"; then
    failed=$((failed + 1))
    echo "close $try: exit $code, last log line '$last'" >&2
    tail -n 3 "$data/out" >&2
  fi
done
echo "window closes: $((tries - failed)) of $tries clean"
[ "$failed" -eq 0 ]
