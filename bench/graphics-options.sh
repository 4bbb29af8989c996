#!/usr/bin/env bash
# Each graphics setting's effect on the desktop match frame (run from the repository root after
# `dotnet build -c Release`, with an X display: DISPLAY=:95 bench/graphics-options.sh).
#   frame    --bench-frames: median and 99th-percentile frame time, CPU per frame, for each quality and render
#            scale, in alternating rounds (ROUNDS, default 3) pinned to CORES (default 0-9); the median of the rounds
#   samples  the samples the world and the UI shade in the 200th frame (the software rasteriser's work, which a
#            loaded machine does not blur), for the same settings
#   pacing   a 600-frame run with vsync on or off and each frame cap: wall time and CPU time per frame
# SIZE (default 1280x720) is the window.
set -u
BIN=${VOLTARO_BIN:-src/Voltaro.Desktop/bin/Release/net10.0/Voltaro}
CORES=${CORES:-0-9}
ROUNDS=${ROUNDS:-3}
SIZE=${SIZE:-1280x720}
FRAMES=${FRAMES:-300}
parts=${*:-frame samples pacing}

# name and the settings that differ from the defaults
configs=(
  "high-100|"
  "medium-100|\"GraphicsQuality\":1,"
  "low-100|\"GraphicsQuality\":0,"
  "high-75|\"GraphicsRenderScale\":75,"
  "high-50|\"GraphicsRenderScale\":50,"
  "low-50|\"GraphicsQuality\":0,\"GraphicsRenderScale\":50,"
)

dir_with() { # settings fragment -> a fresh data dir holding them and a chosen control scheme
  local d; d=$(mktemp -d /tmp/voltaro-gfx-XXXXXX)
  echo "{$1\"MobileControlType\":\"Touch\",\"SetupControls\":\"1\"}" > "$d/settings.json"
  echo "$d"
}

median() { sort -n | awk '{a[NR]=$1} END {if (NR==0) print "-"; else if (NR%2) print a[(NR+1)/2]; else printf "%.3f\n", (a[NR/2]+a[NR/2+1])/2}'; }

if [[ " $parts " == *" frame "* ]]; then
  declare -A med p99 cpu
  for r in $(seq "$ROUNDS"); do
    for c in "${configs[@]}"; do
      name=${c%%|*}; d=$(dir_with "${c#*|}")
      out=$(taskset -c "$CORES" "$BIN" --scene Game --autoplay --seed 5 --size "$SIZE" --bench-frames "$FRAMES" --data-dir "$d" 2>/dev/null)
      rm -rf "$d"
      med[$name]+="$(sed -n 's/.*median_ms=\([0-9.]*\).*/\1/p' <<<"$out") "
      p99[$name]+="$(sed -n 's/.*p99_ms=\([0-9.]*\).*/\1/p' <<<"$out") "
      cpu[$name]+="$(sed -n 's/^cpu_ms_per_frame=\([0-9.]*\).*/\1/p' <<<"$out") "
    done
  done
  echo "frame at $SIZE, $ROUNDS rounds: setting | median ms | p99 ms | CPU ms per frame"
  for c in "${configs[@]}"; do
    name=${c%%|*}
    echo "$name | $(tr ' ' '\n' <<<"${med[$name]}" | grep . | median) | $(tr ' ' '\n' <<<"${p99[$name]}" | grep . | median) | $(tr ' ' '\n' <<<"${cpu[$name]}" | grep . | median)"
  done
fi

if [[ " $parts " == *" samples "* ]]; then
  echo "samples in frame 200 at $SIZE: setting | world | ui"
  for c in "${configs[@]}"; do
    name=${c%%|*}; d=$(dir_with "${c#*|}")
    line=$(VOLTARO_COUNT_SAMPLES=200 VOLTARO_FIXED_FRAME_TIME=1 taskset -c "$CORES" "$BIN" --scene Game --autoplay --seed 5 --frames 202 --size "$SIZE" --data-dir "$d" 2>&1 >/dev/null | grep '^samples' | tail -1)
    rm -rf "$d"
    echo "$name | $(sed -n 's/.*world=\([0-9]*\).*/\1/p' <<<"$line") | $(sed -n 's/.*ui=\([0-9]*\).*/\1/p' <<<"$line")"
  done
fi

if [[ " $parts " == *" pacing "* ]]; then
  echo "600 frames at $SIZE: setting | wall ms per frame | CPU ms per frame"
  for c in "vsync-on|" "vsync-off|\"GraphicsVSync\":0," "cap-30|\"GraphicsVSync\":0,\"GraphicsFrameCap\":30," "cap-60|\"GraphicsVSync\":0,\"GraphicsFrameCap\":60,"; do
    name=${c%%|*}; d=$(dir_with "${c#*|}")
    start=$(date +%s%N)
    /usr/bin/time -f '%U %S' -o "$d/time.txt" taskset -c "$CORES" "$BIN" --scene Game --autoplay --seed 5 --frames 600 --size "$SIZE" --data-dir "$d" >/dev/null 2>&1
    end=$(date +%s%N)
    t=$(tail -1 "$d/time.txt")
    rm -rf "$d"
    awk -v n="$name" -v w="$(( (end - start) / 1000000 ))" -v t="$t" 'BEGIN {split(t, a, " "); printf "%s | %.1f | %.1f\n", n, w / 600, (a[1] + a[2]) * 1000 / 600}'
  done
fi
