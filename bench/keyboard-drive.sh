#!/usr/bin/env bash
# A friendly in a window under a virtual screen, driven from the keyboard by bench/keyboard-drive.py (which
# sees only the window's pixels). Run from the repository root after a Release build:
#   bench/keyboard-drive.sh [seed] [seconds] [extra game options, e.g. --size 640x360]
# Prints the goals each side scored; the frames, the decisions and an F12 shot at the end stay in the
# printed folder. A smaller window gives the driver more looks per second.
set -u
SEED=${1:-8}; SECONDS_TO_PLAY=${2:-100}; shift $(( $# < 2 ? $# : 2 ))
BIN=${VOLTARO_BIN:-src/Voltaro.Desktop/bin/Release/net10.0/Voltaro}
DISP=${CHECK_DISPLAY:-:94}
if ! xwininfo -display "$DISP" -root >/dev/null 2>&1; then
    Xvfb "$DISP" -screen 0 1280x720x24 >/dev/null 2>&1 &
    sleep 2
fi
export DISPLAY=$DISP
out=$(mktemp -d /tmp/voltaro-drive-XXXXXX)
mkdir -p "$out/data"
# A stored control scheme: the match starts at once, without the chooser.
echo '{"MobileControlType": "Touch", "SetupControls": "1"}' > "$out/data/settings.json"
"$BIN" --scene Game --seed "$SEED" --data-dir "$out/data" --log "$@" > "$out/game.log" 2>&1 &
pid=$!
for _ in $(seq 1 200); do grep -q "First frame of" "$out/game.log" && break; sleep 0.1; done
/usr/bin/python3 "$(dirname "$0")/keyboard-drive.py" "$out" "$SECONDS_TO_PLAY"
xdotool keydown F12; sleep 0.15; xdotool keyup F12; sleep 0.5
kill $pid 2>/dev/null; wait $pid 2>/dev/null
echo "scored $(grep -c '^GOALLL: 1' "$out/game.log"), conceded $(grep -c '^GOALLL: 0' "$out/game.log"); frames and log in $out"
