#!/bin/bash
# Plays level N in the window with xdotool along its reference routes and takes three pictures (the board, the cars
# driving, what follows): tools/play-level.sh N [OUT_DIR]. Needs a display (Xvfb :D with DISPLAY=:D), xdotool and
# ImageMagick's import. PACE (seconds between mouse moves, default 0.03) keeps every move in a frame of its own;
# NOTHANKS=S clicks the found-item page's "No, thanks" S seconds after the drive starts.
set -u
N=$1; OUT=${2:-.}; ROOT=$(cd "$(dirname "$0")/.." && pwd)
export ZENTREL_CONTENT_DIR=$ROOT/content ZENTREL_AUDIO=off
GAME=$ROOT/src/Zentrel/bin/Release/net10.0/Zentrel.dll
TOOL=$ROOT/tools/Zentrel.LevelTool/bin/Release/net10.0/Zentrel.LevelTool.dll
mkdir -p "$OUT"; DATA=$(mktemp -d)
dotnet "$TOOL" fingers --levels "$N" > "$DATA/fingers.txt" 2>/dev/null
dotnet "$GAME" --level "$N" --data-dir "$DATA/game" > "$DATA/log.txt" 2>&1 &
GAME_PID=$!
sleep 7
WID=$(xdotool search --name Zentrel | head -1)
eval "$(xdotool getwindowgeometry --shell "$WID")"
press() { xdotool mousemove $((X + $1)) $((Y + $2)); sleep 0.05; xdotool mousedown 1; sleep 0.06; xdotool mouseup 1; }
# The prepare page's close button, if it shows.
press 670 324; sleep 1.2
import -window root "$OUT/level$N-start.png"
while read -r line; do
  set -- $line
  xdotool mousemove $((X + ${1%,*})) $((Y + ${1#*,})); sleep 0.05; xdotool mousedown 1; sleep 0.06
  for p in "$@"; do xdotool mousemove $((X + ${p%,*})) $((Y + ${p#*,})); sleep "${PACE:-0.03}"; done
  sleep 0.05; xdotool mouseup 1; sleep 0.25
done < "$DATA/fingers.txt"
sleep 0.5; import -window root "$OUT/level$N-drive.png"
if [ -n "${NOTHANKS:-}" ]; then sleep "$NOTHANKS"; press 360 1014; fi
sleep 8; import -window root "$OUT/level$N-end.png"
kill "$GAME_PID"
rm -rf "$DATA"
