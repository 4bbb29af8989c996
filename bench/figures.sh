#!/usr/bin/env bash
# The performance table: the game against the bare peers (../shared/peers, or $PEERS), in alternating pairs
# pinned to the same cores, with ranges over the pairs and ratios of the medians. Run from the repository root
# after `dotnet build -c Release`. Needs a display for the window figures (DISPLAY, e.g. Xvfb at 1920x1080).
#   PAIRS=5 CORES=10-13 SIZES="1280x720 800x450 1920x1080" bench/figures.sh [part...]
# parts: window menu start headless physics (default: all; physics includes the steady match frame). The machine may be shared: read ranges, not digits.
set -u
ROOT=$(pwd)
BIN=${VOLTARO_BIN:-$ROOT/src/Voltaro.Desktop/bin/Release/net10.0/Voltaro}
BENCH=$ROOT/bench/Voltaro.Bench/bin/Release/net10.0/Voltaro.Bench.dll
PEERS=${PEERS:-$ROOT/../shared/peers}
[ -d "$PEERS" ] || PEERS=/work/shared/peers
PAIRS=${PAIRS:-5}
CORES=${CORES:-10-13}
SIZES=${SIZES:-1280x720 800x450 1920x1080}
PARTS=${*:-window menu start headless physics}
PIN="taskset -c $CORES"
export LIBGL_ALWAYS_SOFTWARE=1
WORK=$(mktemp -d /tmp/voltaro-figures-XXXXXX)
trap 'rm -rf "$WORK"' EXIT

# median and range of numbers on stdin: "median (min–max)"
# (runs that printed nothing, cut short three times over, are left out)
stats() { grep -v '^\s*$' | sort -g | awk 'function f(x) {return (x >= 100 || x <= -100) ? sprintf("%.0f", x) : sprintf("%.3g", x)}
    {a[NR]=$1} END {if (NR==0) {print "n/a"; exit} printf "%s (%s–%s)", f(a[int((NR+1)/2)]), f(a[1]), f(a[NR])}'; }
median() { grep -v '^\s*$' | sort -g | awk '{a[NR]=$1} END {if (NR==0) print 0; else print a[int((NR+1)/2)]}'; }
ratio() { awk -v a="$1" -v b="$2" 'BEGIN {if (b>0) printf "%.2f×", a/b; else print "n/a"}'; }
field() { sed -n "s/.*$1=\([0-9.]*\).*/\1/p" | head -1; }
peak_mb() { local k; k=$(field peak_kb); [ -n "$k" ] && echo $((k / 1024)); }
now_ms() { date +%s%3N; }

build_peer() {
    local name=$1
    [ -d "$WORK/$name" ] && return
    cp -r "$PEERS/$name" "$WORK/$name"
    # The bare loop takes the window size as its 2nd and 3rd arguments, like the game's --size.
    [ "$name" = RaylibBaseline ] && sed -i 's/Raylib.InitWindow(1280, 720,/Raylib.InitWindow(args.Length > 2 ? int.Parse(args[1]) : 1280, args.Length > 2 ? int.Parse(args[2]) : 720,/' "$WORK/$name/Program.cs"
    (cd "$WORK/$name" && dotnet build -c Release -o out >/dev/null 2>&1) || { echo "could not build $name"; exit 1; }
}

# A run the shared machine cut short (no figures printed) is tried again, up to three times.
game_frame() { # scene size -> "median p99 bytes peak-MB"
    local d out try auto=(); [ "$1" = Game ] && auto=(--autoplay)
    for try in 1 2 3; do
        d=$(mktemp -d "$WORK/g-XXXX")
        # A control scheme chosen before, so no chooser opens (and allocates) in the frames measured.
        echo '{"SetupControls": "1", "MobileControlType": "Wheel"}' >"$d/settings.json"
        # The menu stays on its title (autoplay would go on into a match).
        out=$(/usr/bin/time -f "peak_kb=%M" $PIN "$BIN" --scene "$1" "${auto[@]}" --seed 5 --size "$2" --bench-frames 600 --data-dir "$d" 2>&1)
        [ -n "$(echo "$out" | field median_ms)" ] && [ -n "$(echo "$out" | field peak_kb)" ] && break
    done
    echo "$(echo "$out" | field median_ms) $(echo "$out" | field p99_ms) $(echo "$out" | field managed_alloc_bytes_per_frame) $(echo "$out" | peak_mb)"
}

bare_frame() { # size -> "median p99 peak-MB"
    local out try
    for try in 1 2 3; do
        out=$(/usr/bin/time -f "peak_kb=%M" $PIN dotnet "$WORK/RaylibBaseline/out/RaylibBaseline.dll" 600 "${1%x*}" "${1#*x}" 2>&1)
        [ -n "$(echo "$out" | field median_ms)" ] && [ -n "$(echo "$out" | field peak_kb)" ] && break
    done
    echo "$(echo "$out" | field median_ms) $(echo "$out" | field p99_ms) $(echo "$out" | peak_mb)"
}

echo "| figure | game | peer | ratio |"
echo "|---|---|---|---|"

if [[ " $PARTS " == *" window "* || " $PARTS " == *" menu "* ]]; then
    build_peer RaylibBaseline
    for size in $SIZES; do
        for scene in Game Menu; do
            [ $scene = Game ] && [[ " $PARTS " != *" window "* ]] && continue
            [ $scene = Menu ] && { [[ " $PARTS " != *" menu "* ]] || [ "$size" != 1280x720 ]; } && continue
            : >"$WORK/gm"; : >"$WORK/gp"; : >"$WORK/gb"; : >"$WORK/bm"; : >"$WORK/bp"; : >"$WORK/gk"; : >"$WORK/bk"
            for _ in $(seq "$PAIRS"); do
                read -r m p b k <<<"$(game_frame $scene "$size")"; echo "$m" >>"$WORK/gm"; echo "$p" >>"$WORK/gp"; echo "$b" >>"$WORK/gb"; echo "$k" >>"$WORK/gk"
                read -r m p k <<<"$(bare_frame "$size")"; echo "$m" >>"$WORK/bm"; echo "$p" >>"$WORK/bp"; echo "$k" >>"$WORK/bk"
            done
            label=$([ $scene = Game ] && echo "match" || echo "menu")
            echo "| desktop $label frame $size, median ms | $(stats <"$WORK/gm") | $(stats <"$WORK/bm") | $(ratio "$(median <"$WORK/gm")" "$(median <"$WORK/bm")") |"
            echo "| desktop $label frame $size, p99 ms | $(stats <"$WORK/gp") | $(stats <"$WORK/bp") | $(ratio "$(median <"$WORK/gp")" "$(median <"$WORK/bp")") |"
            echo "| managed bytes per desktop $label frame | $(stats <"$WORK/gb") | | |"
            [ $scene = Game ] && [ "$size" = 1280x720 ] &&
                echo "| peak memory, windowed match 1280x720, MB | $(stats <"$WORK/gk") | bare loop $(stats <"$WORK/bk") | $(ratio "$(median <"$WORK/gk")" "$(median <"$WORK/bk")") |"
        done
    done
fi

if [[ " $PARTS " == *" start "* ]]; then
    build_peer RaylibBaseline
    warm=$(mktemp -d "$WORK/warm-XXXX")
    # Art and sound are kept by a start with a window (a headless run makes only what it uses, and keeps nothing).
    $PIN "$BIN" --frames 1 --data-dir "$warm" >/dev/null 2>&1
    for mode in menu normal "menu, second start"; do
        : >"$WORK/s"; : >"$WORK/sb"
        for _ in $(seq "$PAIRS"); do
            # A fresh data dir each time, or one an earlier start filled (what a player's second start sees).
            d=$(mktemp -d "$WORK/s-XXXX")
            [ "$mode" = "menu, second start" ] && cp -r "$warm/cache" "$d/" 2>/dev/null
            args=(--frames 2 --data-dir "$d"); [ "$mode" != normal ] && args+=(--scene Menu)
            $PIN "$BIN" "${args[@]}" >/dev/null 2>&1
            sed -n "s/.*First frame of '[^']*' shown \([0-9]*\) ms after start.*/\1/p" "$d/voltaro.log" | head -1 >>"$WORK/s"
            # The bare window: process start to the end of a run of one frame.
            t0=$(now_ms); $PIN dotnet "$WORK/RaylibBaseline/out/RaylibBaseline.dll" 1 >/dev/null 2>&1; echo $(($(now_ms) - t0)) >>"$WORK/sb"
        done
        echo "| start to first drawn frame, $mode, ms | $(stats <"$WORK/s") | bare window $(stats <"$WORK/sb") | $(ratio "$(median <"$WORK/s")" "$(median <"$WORK/sb")") |"
    done
fi

if [[ " $PARTS " == *" headless "* ]]; then
    build_peer JitterBaseline
    warm=$(mktemp -d "$WORK/warm-XXXX")
    # Art and sound are kept by a start with a window (a headless run makes only what it uses, and keeps nothing).
    $PIN "$BIN" --frames 1 --data-dir "$warm" >/dev/null 2>&1
    for f in hm ht mem hmw htw memw jb jmem; do : >"$WORK/$f"; done
    for _ in $(seq "$PAIRS"); do
        # A fresh data dir, then one whose art and sound an earlier start kept (suffix w).
        for w in "" w; do
            # The first match of a fresh process: 90 s of play (5,400 frames of 1/60 s), start-up included.
            for try in 1 2 3; do
                d=$(mktemp -d "$WORK/h-XXXX"); [ -n "$w" ] && cp -r "$warm/cache" "$d/" 2>/dev/null
                t0=$(now_ms); $PIN "$BIN" --headless --autoplay --scene Game --seed 5 --frames 5400 --data-dir "$d" >/dev/null 2>&1 && break
            done
            awk -v ms=$(($(now_ms) - t0)) 'BEGIN {printf "%.1f\n", 90000 / ms}' >>"$WORK/hm$w"
            for try in 1 2 3; do
                d=$(mktemp -d "$WORK/h-XXXX"); [ -n "$w" ] && cp -r "$warm/cache" "$d/" 2>/dev/null
                /usr/bin/time -f "%e %M" -o "$WORK/time" $PIN "$BIN" --headless --autoplay --seed 5 --data-dir "$d" >/dev/null 2>&1 && break
            done
            read -r secs kb <"$WORK/time"; echo "$secs" >>"$WORK/ht$w"; echo $((kb / 1024)) >>"$WORK/mem$w"
        done
        /usr/bin/time -f "%e %M" -o "$WORK/time" $PIN dotnet "$WORK/JitterBaseline/out/JitterBaseline.dll" >"$WORK/jout" 2>&1
        read -r _ kb <"$WORK/time"; echo $((kb / 1024)) >>"$WORK/jmem"
        field median_us <"$WORK/jout" >>"$WORK/jb"
    done
    for w in "" w; do
        label=$([ -n "$w" ] && echo "second start (art and sound kept)" || echo "fresh data dir")
        echo "| a whole headless match, first in a fresh process, $label, × real time | $(stats <"$WORK/hm$w") | | |"
        echo "| a headless autoplay tournament (seed 5), $label, wall s | $(stats <"$WORK/ht$w") | | |"
        echo "| peak memory, headless tournament, $label, MB | $(stats <"$WORK/mem$w") | bare Jitter2 $(stats <"$WORK/jmem") | $(ratio "$(median <"$WORK/mem$w")" "$(median <"$WORK/jmem")") |"
    done
    echo "| bare Jitter2 world step (JitterBaseline), µs | | $(stats <"$WORK/jb") | |"
fi

if [[ " $PARTS " == *" physics "* ]]; then
    for _ in $(seq "$PAIRS"); do $PIN dotnet "$BENCH" match; done >"$WORK/mf"
    echo "| steady headless match frame (MatchFrameBench), µs | $(sed -n 's/^match frame: \([0-9.]*\) µs.*/\1/p' "$WORK/mf" | stats) | | |"
    for _ in $(seq "$PAIRS"); do $PIN dotnet "$BENCH" physics; done >"$WORK/ph"
    e=$(sed -n 's/^physics step, 3 cars: engine \([0-9.]*\).*/\1/p' "$WORK/ph"); b=$(sed -n 's/^physics step, 3 cars: .* bare \([0-9.]*\) µs.*/\1/p' "$WORK/ph")
    r=$(sed -n 's/^physics step, 3 cars: .* ratio \([0-9.]*\);.*/\1/p' "$WORK/ph")
    ce=$(sed -n 's/.*active contacts per step engine \([0-9.]*\), bare.*/\1/p' "$WORK/ph" | head -1); cb=$(sed -n 's/.*active contacts per step engine [0-9.]*, bare \([0-9.]*\).*/\1/p' "$WORK/ph" | head -1)
    ce1=$(sed -n 's/^one more car per step: engine \([-0-9.]*\).*/\1/p' "$WORK/ph"); cb1=$(sed -n 's/^one more car per step: engine [-0-9.]* µs, bare \([-0-9.]*\).*/\1/p' "$WORK/ph")
    rc=$(sed -n 's/^one more car per step: .* ratio \([-0-9.]*\).*/\1/p' "$WORK/ph")
    echo "| physics step (PhysicsStepBench, 3 cars, like for like), µs; active contacts $ce vs $cb | $(echo "$e" | stats) | $(echo "$b" | stats) | $(echo "$r" | stats)× |"
    echo "| one more car per step (4 cars − 3), µs | $(echo "$ce1" | stats) | $(echo "$cb1" | stats) | $(echo "$rc" | stats)× |"
fi
