#!/usr/bin/env bash
# The performance table: the game against the bare peers (../shared/peers, or $PEERS), in alternating pairs
# pinned to the same cores, with ranges over the pairs and ratios of the medians. Run from the repository root
# after `dotnet build -c Release`. Needs a display for the window figures (DISPLAY, e.g. Xvfb at 1920x1080).
#   PAIRS=5 CORES=10-13 SIZES="1280x720 800x450 1920x1080" bench/figures.sh [part...]
# VOLTARO_BIN_BEFORE=path runs a second build of the game in the same pairs (window, menu, start, samples), for a
# before-and-after table measured in the same minutes.
# parts: window menu start headless physics cars samples (default: all; physics includes the steady match frame).
# The machine may be shared: read ranges, not digits. Each pair runs the game first, the next the peer first.
set -u
ROOT=$(pwd)
BIN=${VOLTARO_BIN:-$ROOT/src/Voltaro.Desktop/bin/Release/net10.0/Voltaro}
BEFORE=${VOLTARO_BIN_BEFORE:-}
BENCH=${VOLTARO_BENCH:-$ROOT/bench/Voltaro.Bench/bin/Release/net10.0/Voltaro.Bench.dll}
PEERS=${PEERS:-$ROOT/../shared/peers}
[ -d "$PEERS" ] || PEERS=/work/shared/peers
PAIRS=${PAIRS:-5}
CORES=${CORES:-10-13}
SIZES=${SIZES:-1280x720 800x450 1920x1080}
PARTS=${*:-window menu start headless physics cars samples}
PIN="taskset -c $CORES"
export LIBGL_ALWAYS_SOFTWARE=1
# Mesa starts a raster thread a core unless told; both sides get the same four.
export LP_NUM_THREADS=${LP_NUM_THREADS:-4}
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
    # It times its start from inside as the game does: from the process's start to its first frame shown.
    [ "$name" = RaylibBaseline ] && sed -i -e 's/Raylib.InitWindow(1280, 720,/Raylib.InitWindow(args.Length > 2 ? int.Parse(args[1]) : 1280, args.Length > 2 ? int.Parse(args[2]) : 720,/' \
        -e 's/^    Raylib.EndDrawing();$/    Raylib.EndDrawing();\n    if (f == 0) Console.WriteLine($"first_frame_ms={(DateTime.Now - Process.GetCurrentProcess().StartTime).TotalMilliseconds:F0}");/' "$WORK/$name/Program.cs"
    [ "$name" = RaylibBaseline ] && ! grep -q first_frame_ms "$WORK/$name/Program.cs" && { echo "could not patch $name"; exit 1; }
    (cd "$WORK/$name" && dotnet build -c Release -o out >/dev/null 2>&1) || { echo "could not build $name"; exit 1; }
}

# A run the shared machine cut short (no figures printed) is tried again, up to three times.
game_frame() { # scene size [empty] [frames] -> "median p99 bytes peak-MB max"
    local d out try auto=(); [ "$1" = Game ] && auto=(--autoplay)
    for try in 1 2 3; do
        d=$(mktemp -d "$WORK/g-XXXX")
        # A control scheme chosen before, so no chooser opens in the frames measured; "empty" is a first-time
        # player's data dir, whose first match opens the chooser (which builds the on-screen controls).
        [ "${3:-preset}" = empty ] || echo '{"SetupControls": "1", "MobileControlType": "Wheel"}' >"$d/settings.json"
        # The menu stays on its title (autoplay would go on into a match).
        out=$(/usr/bin/time -f "peak_kb=%M" $PIN "${GAME:-$BIN}" --scene "$1" "${auto[@]}" --seed 5 --size "$2" --bench-frames "${4:-600}" --data-dir "$d" 2>&1)
        [ -n "$(echo "$out" | field median_ms)" ] && [ -n "$(echo "$out" | field peak_kb)" ] && break
    done
    echo "$(echo "$out" | field median_ms) $(echo "$out" | field p99_ms) $(echo "$out" | field managed_alloc_bytes_per_frame) $(echo "$out" | peak_mb) $(echo "$out" | field max_ms)"
}

bare_frame() { # size -> "median p99 peak-MB"
    local out try
    for try in 1 2 3; do
        out=$(/usr/bin/time -f "peak_kb=%M" $PIN "$WORK/RaylibBaseline/out/RaylibBaseline" 600 "${1%x*}" "${1#*x}" 2>&1)
        [ -n "$(echo "$out" | field median_ms)" ] && [ -n "$(echo "$out" | field peak_kb)" ] && break
    done
    echo "$(echo "$out" | field median_ms) $(echo "$out" | field p99_ms) $(echo "$out" | peak_mb)"
}

if [ -n "$BEFORE" ]; then
    echo "| figure | game | before | peer | ratio | before's ratio |"
    echo "|---|---|---|---|---|---|"
else
    echo "| figure | game | peer | ratio |"
    echo "|---|---|---|---|"
fi
# A row: figure, then the game's, (the build before's,) the peer's files; a file name of "-" is a blank cell.
row() {
    local label=$1 g=$2 b=$3 p=$4 pl=${5:-} gs bs ps
    gs=$(stats <"$g"); ps=""; [ "$p" != - ] && ps="$pl$(stats <"$p")"
    if [ -n "$BEFORE" ]; then
        bs=$(stats <"$b")
        if [ "$p" != - ]; then
            echo "| $label | $gs | $bs | $ps | $(ratio "$(median <"$g")" "$(median <"$p")") | $(ratio "$(median <"$b")" "$(median <"$p")") |"
        else echo "| $label | $gs | $bs | | | |"; fi
    elif [ "$p" != - ]; then echo "| $label | $gs | $ps | $(ratio "$(median <"$g")" "$(median <"$p")") |"
    else echo "| $label | $gs | | |"; fi
}

# Pair i runs the game first when i is odd and the peer first when it is even, so neither side always meets the
# machine the other left (caches, clocks, a neighbour's load).
game_first() { [ $(($1 % 2)) -eq 1 ]; }
# The sides of pair i in their turn: the game, the build before (if any) and the peer, rotated by one each pair.
sides() {
    local all=(game peer); [ -n "$BEFORE" ] && all=(game before peer)
    local n=${#all[@]} k
    for k in $(seq 0 $((n - 1))); do echo "${all[$(((k + $1 - 1) % n))]}"; done
}

window_rows() { # scene size data(preset|empty) label
    local scene=$1 size=$2 data=$3 label=$4 i m p b k x side
    for f in gm gp gb gk gx em ep eb ek ex bm bp bk; do : >"$WORK/$f"; done
    for i in $(seq "$PAIRS"); do
        for side in $(sides "$i"); do
            case $side in
                game) read -r m p b k x <<<"$(game_frame "$scene" "$size" "$data")"; pre=g ;;
                before) read -r m p b k x <<<"$(GAME=$BEFORE game_frame "$scene" "$size" "$data")"; pre=e ;;
                peer) read -r m p k <<<"$(bare_frame "$size")"; echo "$m" >>"$WORK/bm"; echo "$p" >>"$WORK/bp"; echo "$k" >>"$WORK/bk"; continue ;;
            esac
            echo "$m" >>"$WORK/${pre}m"; echo "$p" >>"$WORK/${pre}p"; echo "$b" >>"$WORK/${pre}b"; echo "$k" >>"$WORK/${pre}k"; echo "$x" >>"$WORK/${pre}x"
        done
    done
    row "desktop $label frame $size, $data data dir, median ms" "$WORK/gm" "$WORK/em" "$WORK/bm"
    row "desktop $label frame $size, $data data dir, p99 ms" "$WORK/gp" "$WORK/ep" "$WORK/bp"
    [ $scene = Game ] && row "desktop match frame $size, $data data dir, slowest frame after the first second (peer: its p99), ms" "$WORK/gx" "$WORK/ex" "$WORK/bp"
    row "managed bytes per desktop $label frame, $data data dir" "$WORK/gb" "$WORK/eb" -
    [ $scene = Game ] && [ "$size" = 1280x720 ] && row "peak memory, windowed match $size, $data data dir, MB" "$WORK/gk" "$WORK/ek" "$WORK/bk" "bare loop "
    # The fixed cost of a frame: the intercept of a line through the medians against the window's pixels.
    echo "$size $(median <"$WORK/gm") $(median <"$WORK/em") $(median <"$WORK/bm")" >>"$WORK/fit-$scene-$data"
}

fit_rows() { # scene data: slope (ms a megapixel) and intercept (ms) of each side, from two sizes or more
    local f=$WORK/fit-$1-$2
    [ -f "$f" ] && [ "$(wc -l <"$f")" -ge 2 ] || return 0
    awk -v before="$BEFORE" 'function fit(col,  i, n, mx, my, sxx, sxy) {n = 0; mx = my = 0
            for (i = 1; i <= NR; i++) {mx += px[i]; my += v[i, col]; n++}
            mx /= n; my /= n; sxx = sxy = 0
            for (i = 1; i <= NR; i++) {sxx += (px[i] - mx)^2; sxy += (px[i] - mx) * (v[i, col] - my)}
            return sprintf("%.1f ms a megapixel + %.1f ms", sxy / sxx, my - sxy / sxx * mx)}
        {split($1, wh, "x"); px[NR] = wh[1] * wh[2] / 1e6; v[NR, 2] = $2; v[NR, 3] = $3; v[NR, 4] = $4}
        END {if (before != "") printf "| desktop match frame against window size (fit of the medians) | %s | %s | %s | | |\n", fit(2), fit(3), fit(4)
             else printf "| desktop match frame against window size (fit of the medians) | %s | %s | |\n", fit(2), fit(4)}' "$f"
}

if [[ " $PARTS " == *" window "* || " $PARTS " == *" menu "* ]]; then
    build_peer RaylibBaseline
    for size in $SIZES; do
        [[ " $PARTS " == *" window "* ]] && window_rows Game "$size" preset match
        # A first-time player's first match: the chooser opens two seconds in.
        [[ " $PARTS " == *" window "* ]] && [ "$size" = 1280x720 ] && window_rows Game "$size" empty match
        [[ " $PARTS " == *" menu "* ]] && [ "$size" = 1280x720 ] && window_rows Menu "$size" preset menu
    done
    fit_rows Game preset
fi

if [[ " $PARTS " == *" start "* ]]; then
    build_peer RaylibBaseline
    warm=$(mktemp -d "$WORK/warm-XXXX")
    # Art and sound are kept by a start with a window (a headless run makes only what it uses, and keeps nothing).
    $PIN "$BIN" --frames 1 --data-dir "$warm" >/dev/null 2>&1
    # Each build keeps its art under a key of its own code: the build before fills its own.
    [ -n "$BEFORE" ] && { warmb=$(mktemp -d "$WORK/warm-XXXX"); $PIN "$BEFORE" --frames 1 --data-dir "$warmb" >/dev/null 2>&1; }
    start_game() { # bin file kept-dir
        # A fresh data dir each time, or one an earlier start filled (what a player's second start sees).
        local d args; d=$(mktemp -d "$WORK/s-XXXX")
        [[ "$mode" == *"second start"* ]] && cp -r "$3/cache" "$d/" 2>/dev/null
        args=(--frames 2 --data-dir "$d"); [[ "$mode" == menu* ]] && args+=(--scene Menu)
        $PIN "$1" "${args[@]}" >/dev/null 2>&1
        sed -n "s/.*First frame of '[^']*' shown \([0-9]*\) ms after start.*/\1/p" "$d/voltaro.log" | head -1 >>"$2"
    }
    # The bare window times itself the same way: from its process's start to its first frame shown.
    start_peer() { $PIN "$WORK/RaylibBaseline/out/RaylibBaseline" 1 2>/dev/null | field first_frame_ms >>"$WORK/sb"; }
    for mode in normal menu "normal, second start" "menu, second start"; do
        : >"$WORK/s"; : >"$WORK/se"; : >"$WORK/sb"
        for i in $(seq "$PAIRS"); do
            for side in $(sides "$i"); do
                case $side in
                    game) start_game "$BIN" "$WORK/s" "$warm" ;;
                    before) start_game "$BEFORE" "$WORK/se" "$warmb" ;;
                    peer) start_peer ;;
                esac
            done
        done
        row "start to first drawn frame, $mode, ms" "$WORK/s" "$WORK/se" "$WORK/sb" "bare window "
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
        /usr/bin/time -f "%e %M" -o "$WORK/time" $PIN "$WORK/JitterBaseline/out/JitterBaseline" >"$WORK/jout" 2>&1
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

if [[ " $PARTS " == *" cars "* ]]; then
    # What each car costs a step from 3 to 12, both sides driving the same cars with the same wheel model.
    for _ in $(seq "$PAIRS"); do $PIN dotnet "$BENCH" cars; done >"$WORK/cars"
    for n in $(sed -n 's/^cars \([0-9]*\): .*/\1/p' "$WORK/cars" | sort -un); do
        e=$(sed -n "s/^cars $n: engine \([0-9.]*\) µs.*/\1/p" "$WORK/cars"); b=$(sed -n "s/^cars $n: .* bare \([0-9.]*\) µs.*/\1/p" "$WORK/cars")
        echo "| physics step with $n cars (PhysicsStepBench), µs | $(echo "$e" | stats) | $(echo "$b" | stats) | $(ratio "$(echo "$e" | median)" "$(echo "$b" | median)") |"
    done
    e=$(sed -n 's/^each car from 3 to 12: engine \([-0-9.]*\) µs.*/\1/p' "$WORK/cars"); b=$(sed -n 's/^each car from 3 to 12: .* bare \([-0-9.]*\) µs.*/\1/p' "$WORK/cars")
    echo "| each car from 3 to 12 a step (slope), µs | $(echo "$e" | stats) | $(echo "$b" | stats) | $(ratio "$(echo "$e" | median)" "$(echo "$b" | median)") |"
fi

if [[ " $PARTS " == *" samples "* ]]; then
    # Mesa's own counters (samples that pass, fragment shader runs) for every frame, on both sides, beside the
    # game's counter of one frame; the counts do not move with the machine's load, so one run each serves.
    build_peer RaylibBaseline
    hud() { # dir -> env for a run whose counters Mesa writes a line a frame into dir
        echo GALLIUM_HUD_VISIBLE=false GALLIUM_HUD_PERIOD=0 GALLIUM_HUD_DUMP_DIR="$1" GALLIUM_HUD=samples-passed,ps-invocations
    }
    mean_after() { awk -v from="$1" 'NR > from {s += $1; n++} END {if (n) printf "%.3f", s / n / 1e6}' "$2"; }
    for size in $SIZES; do
        hg=$(mktemp -d "$WORK/hg-XXXX"); hb=$(mktemp -d "$WORK/hb-XXXX")
        # The same moment of the same seeded match in every build: fixed 1/60 s frames.
        counted() { # bin hud-dir -> "world ui" of frame 200
            local d; d=$(mktemp -d "$WORK/c-XXXX")
            echo '{"SetupControls": "1", "MobileControlType": "Wheel"}' >"$d/settings.json"
            env $(hud "$2") VOLTARO_COUNT_SAMPLES=200 VOLTARO_FIXED_FRAME_TIME=1 $PIN "$1" --scene Game --autoplay --seed 5 \
                --size "$size" --bench-frames 600 --data-dir "$d" 2>&1 | sed -n 's/^samples frame=200 world=\([0-9]*\) ui=\([0-9]*\).*/\1 \2/p'
        }
        own=$(counted "$BIN" "$hg")
        env $(hud "$hb") $PIN "$WORK/RaylibBaseline/out/RaylibBaseline" 600 "${size%x*}" "${size#*x}" >/dev/null 2>&1
        # The window's first picture (shown before the scene's first frame) is Mesa's first line.
        mesa=$(sed -n 201p "$hg/samples_passed")
        read -r w u <<<"$own"
        echo "| samples at frame 200, $size: the game's counter (world + UI) against Mesa's, M | $(awk -v w="$w" -v u="$u" 'BEGIN {printf "%.3f + %.3f = %.3f", w / 1e6, u / 1e6, (w + u) / 1e6}') | Mesa $(awk -v m="$mesa" 'BEGIN {printf "%.3f", m / 1e6}') | $(ratio "$((w + u))" "$mesa") |"
        he=""; [ -n "$BEFORE" ] && { he=$(mktemp -d "$WORK/he-XXXX"); counted "$BEFORE" "$he" >/dev/null; }
        for q in samples_passed ps_invocations; do
            g=$(mean_after 61 "$hg/$q"); b=$(mean_after 60 "$hb/$q")
            what=$([ $q = samples_passed ] && echo "samples" || echo "fragment shader runs")
            if [ -n "$he" ]; then
                e=$(mean_after 61 "$he/$q")
                echo "| $what a frame (Mesa, frames 61–600), $size, M | $g | $e | $b | $(ratio "$g" "$b") | $(ratio "$e" "$b") |"
            else
                echo "| $what a frame (Mesa, frames 61–600), $size, M | $g | $b | $(ratio "$g" "$b") |"
            fi
        done
    done
fi
