#!/usr/bin/env bash
# Re-records the golden replays (run from the repository root after `dotnet build -c Release`). The four headless
# ones are the self-player's runs; the last two are played in a window under Xvfb, driven by xdotool: a pause with
# Esc in the middle of a self-played stage, and a stage steered by real pointer drags.
set -euo pipefail
A=src/App/bin/Release/net10.0/Shoal.dll
G=tests/Game.Tests/Golden
rec() { SHOAL_DATA_DIR=$(mktemp -d) dotnet "$A" --headless --stages 1 --record "$G/$1.shoalrec" --stage "$2" --seed "$3" | head -n 1; }
rec won-stage 1 1
rec failed-stage 2 1
rec crowd-fight 11 3
rec boss-fight 3 2

window() {   # window NAME MODE
  Xvfb :77 -screen 0 1080x1920x24 >/dev/null 2>&1 & local xvfb=$!
  sleep 2
  local extra=""; [ "$2" = pause ] && extra="--autoplay"
  DISPLAY=:77 SHOAL_DATA_DIR=$(mktemp -d) dotnet "$A" --window 540x960 --stage 3 --stages 1 --seed 5 $extra --record "$G/$1.shoalrec" &
  local game=$! wid=""
  for _ in $(seq 1 50); do wid=$(DISPLAY=:77 xdotool search --name '^Shoal$' 2>/dev/null | head -n 1); [ -n "$wid" ] && break; sleep 0.3; done
  sleep 4
  export DISPLAY=:77
  if [ "$2" = drags ]; then
    # weave 60 pixels each way, gripping again now and then
    local x=270
    xdotool mousemove --window "$wid" 270 700 mousedown 1
    for k in $(seq 1 400); do
      kill -0 $game 2>/dev/null || break
      case $(( (k / 20) % 4 )) in 0|3) x=$((x + 4));; *) x=$((x - 4));; esac
      xdotool mousemove --window "$wid" $x 700
      sleep 0.08
      if [ $((k % 97)) -eq 0 ]; then xdotool mouseup 1; sleep 0.2; x=270; xdotool mousemove --window "$wid" 270 700 mousedown 1; fi
    done
    xdotool mouseup 1 || true
  else
    sleep 6
    xdotool mousemove --window "$wid" 270 100
    xdotool windowfocus --sync "$wid" || true
    xdotool keydown Escape; sleep 0.3; xdotool keyup Escape
    sleep 4
    xdotool keydown Escape; sleep 0.3; xdotool keyup Escape
  fi
  wait $game
  kill $xvfb
  unset DISPLAY
}
window pause-in-the-middle pause
window window-drags drags
ls -l "$G"/*.shoalrec
