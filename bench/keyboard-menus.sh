#!/usr/bin/env bash
# From a fresh data dir, a whole run from the keyboard alone in a window under a virtual screen: title, team,
# group table, the first match's chooser, pause and resume, every match to its end, the tournament's end, and
# the quit question (Esc, Left, Return). Run from the repository root after a Release build:
#   bench/keyboard-menus.sh [extra game options, e.g. --lang tr --size 800x600]
# Prints each key and the game's exit code (0 when the quit question ended the run); the screenshots of
# each screen and the log stay in the printed folder. Needs xdotool (Debian).
set -u
BIN=${VOLTARO_BIN:-src/Voltaro.Desktop/bin/Release/net10.0/Voltaro}
DISP=${CHECK_DISPLAY:-:94}
if ! xwininfo -display "$DISP" -root >/dev/null 2>&1; then
    Xvfb "$DISP" -screen 0 2560x1440x24 >/dev/null 2>&1 &
    sleep 2
fi
export DISPLAY=$DISP
out=$(mktemp -d /tmp/voltaro-menus-XXXXXX)
"$BIN" --data-dir "$out/data" --log "$@" > "$out/game.log" 2>&1 &
pid=$!
/usr/bin/python3 "$(dirname "$0")/keyboard-menus.py" "$out/game.log" "$out/shots"
driver=$?
# The game ends itself on the quit question's yes; a driver that gave up leaves it to be stopped.
for _ in $(seq 1 100); do kill -0 $pid 2>/dev/null || break; sleep 0.1; done
if kill -0 $pid 2>/dev/null; then kill $pid; wait $pid; echo "driver gave up ($driver); game stopped"; exit 1; fi
wait $pid
code=$?
echo "game exit code $code; screenshots and log in $out"
exit $code
