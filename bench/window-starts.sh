#!/usr/bin/env bash
# Starts the window N times and counts the starts that crashed (a signal, e.g. SIGSEGV: exit 139) or failed.
# Run from the repository root after `dotnet build -c Release`. Each start is a fresh process with a fresh data
# dir and a few frames; the X server runs pinned to the same cores as the game (the case that showed the crash),
# or unpinned with PIN=0.
#   N=200 CORES=6-7 DISPLAYS=":81 :82" PIN=1 bench/window-starts.sh
# DISPLAYS: one Xvfb per display, the starts shared out among them and run side by side, each pair of game and
# server on its own cores (CORES for the first display, then the next two cores up for each further display).
set -u
ROOT=$(pwd)
BIN=${VOLTARO_BIN:-$ROOT/src/Voltaro.Desktop/bin/Release/net10.0/Voltaro}
N=${N:-200}
CORES=${CORES:-6-7}
DISPLAYS=${DISPLAYS:-:81}
PIN=${PIN:-1}
FRAMES=${FRAMES:-30}
export LIBGL_ALWAYS_SOFTWARE=1
WORK=$(mktemp -d /tmp/voltaro-starts-XXXXXX)
xvfbs=()
cleanup() { for p in "${xvfbs[@]}"; do kill "$p" 2>/dev/null; done; rm -rf "$WORK"; }
trap cleanup EXIT

first=${CORES%-*}
pin_for() { # display index -> taskset prefix (empty when unpinned)
    [ "$PIN" = 1 ] || return 0
    local lo=$((first + 2 * $1))
    echo "taskset -c $lo-$((lo + 1))"
}

i=0
for d in $DISPLAYS; do
    $(pin_for $i) Xvfb "$d" -screen 0 1280x720x24 -nolisten tcp >/dev/null 2>&1 &
    xvfbs+=($!)
    i=$((i + 1))
done
sleep 2

worker() { # display index, display, count -> one line per start: "ok" or "exit CODE"
    local pin; pin=$(pin_for "$1")
    local k code dir
    for ((k = 0; k < $3; k++)); do
        dir=$(mktemp -d "$WORK/d-XXXXXX")
        DISPLAY=$2 $pin "$BIN" ${SCENE:+--scene $SCENE} --frames "$FRAMES" --data-dir "$dir" >"$dir/out" 2>&1 </dev/null
        code=$?
        if [ "$code" = 0 ]; then echo ok; else echo "exit $code $(tail -c 300 "$dir/out" | tr '\n' ' ')"; fi
        rm -rf "$dir"
    done
}

ndisp=$i
per=$(( (N + ndisp - 1) / ndisp ))
i=0
left=$N
workers=()
for d in $DISPLAYS; do
    n=$(( left < per ? left : per ))
    worker "$i" "$d" "$n" >"$WORK/w$i" &
    workers+=($!)
    left=$((left - n))
    i=$((i + 1))
done
wait "${workers[@]}"

cat "$WORK"/w* >"$WORK/all"
crashes=$(grep -cE '^exit (1[2-9][0-9]|2[0-5][0-9])' "$WORK/all")
failed=$(grep -c '^exit' "$WORK/all")
where="pinned (game and X server on the same two cores)"
[ "$PIN" = 1 ] || where="unpinned"
echo "window starts: $(wc -l <"$WORK/all"), crashed $crashes, failed $failed; $where, $FRAMES frames each"
grep '^exit' "$WORK/all" | sort | uniq -c | sort -rn | head -5
[ "$failed" = 0 ]
