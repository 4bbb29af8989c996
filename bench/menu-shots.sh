#!/usr/bin/env bash
# Pictures of every menu screen and the match's overlays, reached with the keyboard in a window under a virtual
# screen, for each language and window size given. Run from the repository root after a Release build:
#   bench/menu-shots.sh OUTDIR [sizes, default "800x600 1280x720 1920x1080 2560x1080"] [languages, default "en tr ja"]
# Writes OUTDIR/<lang>-<size>/<screen>.png. With NO_SIGN_IN=1 the player is not signed in, so the
# leaderboard button shows the alert. Needs xdotool (Debian).
set -u
OUT=$1; SIZES=${2:-800x600 1280x720 1920x1080 2560x1080}; LANGS=${3:-en tr ja}
BIN=${VOLTARO_BIN:-src/Voltaro.Desktop/bin/Release/net10.0/Voltaro}
DISP=${CHECK_DISPLAY:-:94}
if ! xwininfo -display "$DISP" -root >/dev/null 2>&1; then
    Xvfb "$DISP" -screen 0 2560x1440x24 >/dev/null 2>&1 &
    sleep 2
fi
export DISPLAY=$DISP
for lang in $LANGS; do
    for size in $SIZES; do
        dir=$(mktemp -d /tmp/voltaro-shots-XXXXXX)
        mkdir -p "$dir/data"
        if [ "${NO_SIGN_IN:-0}" = 1 ]; then
            echo '{"gameServices": {"signIn": "Failure"}}' > "$dir/data/services.json"
        fi
        "$BIN" --scene Menu --lang "$lang" --size "$size" --data-dir "$dir/data" --log > "$dir/game.log" 2>&1 &
        pid=$!
        /usr/bin/python3 "$(dirname "$0")/menu-shots.py" "$dir/game.log" "$OUT/$lang-$size" || echo "$lang $size: gave up"
        kill $pid 2>/dev/null; wait $pid 2>/dev/null
        rm -rf "$dir"
    done
done
