#!/usr/bin/env bash
# Makes the screenshot set: menu, driving, launch, flight, stop and summary on each map, at 540 × 960, and the
# three faces of the summary (normal, record, failed) in every language, with their flying coins.
# Needs Xvfb (a private display is started; SHOTS_DISPLAY=:N uses a running one instead) and sqlite3 (to unlock the later maps in a fresh data folder).
set -euo pipefail
here=$(cd "$(dirname "$0")" && pwd)
repo=$(cd "$here/../.." && pwd)
dotnet build -c Release "$repo/src/Wrekko" >/dev/null
xvfb=""
trap '[ -n "$xvfb" ] && kill $xvfb 2>/dev/null' EXIT
# a private display per run, so nothing else on the machine can take it away mid-way
start_display() {
  # a display given from outside is used as it is
  if [ -n "${SHOTS_DISPLAY:-}" ]; then display=$SHOTS_DISPLAY; return 0; fi
  [ -n "$xvfb" ] && kill $xvfb 2>/dev/null || true
  for _ in $(seq 20); do
    n=$((RANDOM % 100 + 140))
    [ -e "/tmp/.X11-unix/X$n" ] || [ -e "/tmp/.X$n-lock" ] && continue
    display=:$n
    Xvfb "$display" -screen 0 1280x1024x24 -nolisten tcp >/dev/null 2>&1 &
    xvfb=$!
    for _ in $(seq 50); do [ -e "/tmp/.X11-unix/X$n" ] && return 0; kill -0 $xvfb 2>/dev/null || break; sleep 0.1; done
  done
  echo "no private display could be started" >&2; exit 1
}
maps=(meadow canyon harbour)
# frame of each shot on the fixed 1/60 s step of a screenshot series
shots=(menu:90 driving:240 launch:450 flight:570 stop:690 summary:1300)
# the longer courses fly longer: the frame by which the dummy lies still on each map
stops=(690 910 880)
for i in 0 1 2; do
  shots[4]=stop:${stops[$i]}
  frames=$(IFS=,; echo "${shots[*]//[a-z]*:/}")
  data=$(mktemp -d)
  dotnet run -c Release --no-build --project "$repo/src/Wrekko" -- --headless --frames 3 --data-dir "$data" >/dev/null
  sqlite3 "$data/prefs.db" "update prefs set value=1 where key in ('Canyon_isLocked','Harbour_isLocked'); update prefs set value=$i where key='MapToPlay';"
  out=$(mktemp -d)
  for try in 1 2; do
    # a fresh data folder each try: the same seed and timeline give the same pictures
    cp -r "$data" "$data.try"
    start_display
    if DISPLAY=$display dotnet run -c Release --no-build --project "$repo/src/Wrekko" -- --data-dir "$data.try" --seed 1 \
      --input "$here/run.txt" --screenshot "$out/s.png" --shots-at "$frames" --frames 1310 >"$out/log" 2>&1; then
      rm -rf "$data.try"; break
    fi
    rm -rf "$data.try"
    echo "${maps[$i]}: try $try failed:" >&2; grep -v ALSA "$out/log" | tail -3 >&2
    [ "$try" = 2 ] && exit 1
  done
  for s in "${shots[@]}"; do mv "$out/s-${s#*:}.png" "$here/${maps[$i]}-${s%%:*}.png"; done
  rm -rf "$data" "$out"
done
# the summary on fixed numbers: once its buttons are out, and (record) while the collected coins fly
for lang in en de pl; do
  for face in normal record failed; do
    out=$(mktemp -d)
    printf '430 tap 540 1670\n' >"$out/collect.txt"
    at=420; [ "$face" = record ] && at=420,470
    for try in 1 2; do
      data=$(mktemp -d)
      # a display that stopped answering is started afresh for the second try
      [ "$try" = 2 ] || [ -z "$xvfb" ] && start_display
      if LANG=$lang.UTF-8 LC_ALL= LC_MESSAGES= DISPLAY=$display dotnet run -c Release --no-build --project "$repo/src/Wrekko" -- \
        --data-dir "$data" --seed 1 --scene summary-$face --input "$out/collect.txt" --screenshot "$out/s.png" --shots-at $at --frames 480 >"$out/log" 2>&1; then
        rm -rf "$data"; break
      fi
      rm -rf "$data"
      echo "summary-$face ($lang): try $try failed:" >&2; grep -v ALSA "$out/log" | tail -3 >&2
      [ "$try" = 2 ] && exit 1
    done
    mv "$out/s-420.png" "$here/summary-$face-$lang.png"
    [ "$face" = record ] && mv "$out/s-470.png" "$here/summary-coins-$lang.png"
    rm -rf "$out"
  done
done
echo "screenshots written to $here"
