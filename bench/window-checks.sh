#!/usr/bin/env bash
# Window checks under a virtual screen (run from the repository root, after a Release build):
#   no audio device       the window still runs and says so once in the log
#   resize to 320x180     the canvas still fits (screenshot) and a press on the start button lands
#   and back to 1280x720  a press on a team button lands
#   a quick tap           a press and release between two frames (a touchpad tap) still clicks
# Prints PASS/FAIL per check; exits 1 when any check fails. Screenshots stay in the printed data dir.
set -u
BIN=${VOLTARO_BIN:-src/Voltaro.Desktop/bin/Release/net10.0/Voltaro}
DISP=${CHECK_DISPLAY:-:93}
# Button centres in window pixels: btn_start at 320x180, Team5 at 1280x720 (from --dump-scene at those sizes).
START_AT_SMALL="160 113"
TEAM5_AT_FULL="716 156"
# Long enough for the checks below at any frame rate; the run then ends by itself.
FRAMES=${CHECK_FRAMES:-4000}

fails=0
check() { if [ "$2" = 0 ]; then echo "PASS $1"; else echo "FAIL $1"; fails=$((fails + 1)); fi; }

if ! xdpyinfo -display "$DISP" >/dev/null 2>&1 && ! xwininfo -display "$DISP" -root >/dev/null 2>&1; then
    Xvfb "$DISP" -screen 0 1280x720x24 >/dev/null 2>&1 &
    xvfb=$!
    sleep 2
fi
export DISPLAY=$DISP

data=$(mktemp -d /tmp/voltaro-window-XXXXXX)
log=$data/voltaro.log
"$BIN" --scene Menu --frames "$FRAMES" --data-dir "$data" --seed 1 >"$data/stdout" 2>"$data/stderr" &
pid=$!
# The window that stays: look again once it has settled, and take the newest.
timeout 30 xdotool search --sync --onlyvisible --name '^VOLTARO$' >/dev/null
sleep 3
wid=$(xdotool search --onlyvisible --name '^VOLTARO$' | tail -1)

press() { # a finger: down, a human moment, up
    xdotool mousemove --window "$wid" $1 $2
    sleep 0.2
    xdotool mousedown 1; sleep 0.15; xdotool mouseup 1
    sleep 1
}

xdotool windowsize "$wid" 320 180; sleep 1
xdotool key --window "$wid" F12; sleep 1
press $START_AT_SMALL
grep -q '^PlayClick$' "$log"; check "a press on the start button lands at 320x180" $?

xdotool windowsize "$wid" 1280 720; sleep 1
press $TEAM5_AT_FULL
grep -q '^Choose Team: 4 ' "$log"; check "a press on a team button lands back at 1280x720" $?
xdotool key --window "$wid" F12; sleep 1

# A tap: press and release with no frame in between; the group view's play button.
before=$(grep -c '^PlayClick$' "$log")
xdotool mousemove --window "$wid" 1190 625; sleep 0.2; xdotool click 1; sleep 1
after=$(grep -c '^PlayClick$' "$log")
[ "$after" -gt "$before" ]; check "a quick tap (press and release between two frames) clicks" $?

wait "$pid"; code=$?
check "the window run ends by itself with exit code 0 (got $code)" $([ "$code" = 0 ]; echo $?)
[ "$(grep -c '^Audio: ' "$log")" -le 1 ] && ! grep -q '^EXCEPTION' "$log"; check "no audio device: at most one audio line, no exception" $?
[ "$(ls "$data/screenshots" 2>/dev/null | wc -l)" -ge 2 ]; check "screenshots at 320x180 and 1280x720 taken" $?
echo "data dir: $data"
[ -n "${xvfb:-}" ] && kill "$xvfb"
[ "$fails" = 0 ]
