#!/usr/bin/env bash
# The table of builds: the ReadyToRun build `dotnet run -c Release` uses (framework-dependent, bin/Release/net10.0),
# the Linux archive's NativeAOT build, and a self-contained trimmed ReadyToRun build for Linux (how the Windows and
# macOS archives are built, which cannot be run here), in alternating rounds pinned to the same cores.
#   DISPLAY=:96 ROUNDS=3 CORES=0-3 bench/builds.sh
# Run from the repository root after `dotnet build -c Release` and `release/build.sh linux-x64`; needs a display
# (Xvfb at 1280x720) for the window figures. Each cell is the median and range over the rounds.
set -u
ROOT=$(pwd)
ROUNDS=${ROUNDS:-3}
CORES=${CORES:-0-3}
PIN="taskset -c $CORES"
export LIBGL_ALWAYS_SOFTWARE=1
WORK=$(mktemp -d /tmp/voltaro-builds-XXXXXX)
trap 'rm -rf "$WORK"' EXIT

VERSION=$(dotnet msbuild src/Voltaro.Desktop -getProperty:Version -p:Configuration=Release)
ARCHIVE=release/out/voltaro-$VERSION-linux-x64.tar.gz
[ -f "$ARCHIVE" ] || { echo "no $ARCHIVE: run release/build.sh linux-x64 first"; exit 1; }
mkdir -p "$WORK/aot" && tar -C "$WORK/aot" -xzf "$ARCHIVE"
echo "building the self-contained trimmed ReadyToRun build..." >&2
dotnet publish src/Voltaro.Desktop -c Release -r linux-x64 --self-contained -p:PublishReadyToRun=true -p:PublishTrimmed=true \
    -p:DebugType=none --artifacts-path "$WORK/sc-obj" -o "$WORK/sc" >"$WORK/sc.log" 2>&1 || { tail "$WORK/sc.log"; exit 1; }

NAMES=(r2r aot sc)
declare -A BIN=([r2r]="$ROOT/src/Voltaro.Desktop/bin/Release/net10.0/Voltaro" [aot]="$WORK/aot/voltaro-$VERSION-linux-x64/Voltaro" [sc]="$WORK/sc/Voltaro")
declare -A LABEL=([r2r]="ReadyToRun, framework-dependent (dotnet run -c Release)" [aot]="NativeAOT x86-64-v3 (the Linux archive)" [sc]="self-contained trimmed ReadyToRun (as the Windows and macOS archives)")

stats() { grep -v '^\s*$' | sort -g | awk 'function f(x) {return (x >= 100) ? sprintf("%.0f", x) : sprintf("%.3g", x)}
    {a[NR]=$1} END {if (NR==0) {print "n/a"; exit} printf "%s (%s–%s)", f(a[int((NR+1)/2)]), f(a[1]), f(a[NR])}'; }
now_ms() { date +%s%3N; }
first_frame() { sed -n "s/.*First frame of '[^']*' shown \([0-9]*\) ms after start.*/\1/p" "$1/voltaro.log" | head -1; }

for n in "${NAMES[@]}"; do
    # The art and sound kept by a first start, for the second-start figures.
    mkdir -p "$WORK/warm-$n"
    $PIN "${BIN[$n]}" --frames 1 --data-dir "$WORK/warm-$n" >/dev/null 2>&1
done

for r in $(seq "$ROUNDS"); do
    echo "round $r of $ROUNDS" >&2
    for n in "${NAMES[@]}"; do
        b=${BIN[$n]}
        d=$(mktemp -d "$WORK/d-XXXX"); $PIN "$b" --frames 2 --data-dir "$d" >/dev/null 2>&1; first_frame "$d" >>"$WORK/$n.fresh"
        d=$(mktemp -d "$WORK/d-XXXX"); cp -r "$WORK/warm-$n/cache" "$d/"; $PIN "$b" --frames 2 --data-dir "$d" >/dev/null 2>&1; first_frame "$d" >>"$WORK/$n.second"
        d=$(mktemp -d "$WORK/d-XXXX"); echo '{"SetupControls": "1", "MobileControlType": "Wheel"}' >"$d/settings.json"
        /usr/bin/time -f "%M" -o "$WORK/t" $PIN "$b" --scene Game --autoplay --seed 5 --size 1280x720 --bench-frames 600 --data-dir "$d" >/dev/null 2>&1
        echo $(($(tail -1 "$WORK/t") / 1024)) >>"$WORK/$n.winmem"
        d=$(mktemp -d "$WORK/d-XXXX"); cp -r "$WORK/warm-$n/cache" "$d/"
        /usr/bin/time -f "%M" -o "$WORK/t" $PIN "$b" --headless --autoplay --seed 5 --data-dir "$d" >/dev/null 2>&1
        echo $(($(tail -1 "$WORK/t") / 1024)) >>"$WORK/$n.headmem"
        d=$(mktemp -d "$WORK/d-XXXX"); cp -r "$WORK/warm-$n/cache" "$d/"
        t0=$(now_ms); $PIN "$b" --headless --autoplay --scene Game --seed 5 --frames 5400 --data-dir "$d" >/dev/null 2>&1
        awk -v ms=$(($(now_ms) - t0)) 'BEGIN {printf "%.0f\n", 90000 / ms}' >>"$WORK/$n.match"
    done
done

size() { du -sm "$1" | cut -f1; }
echo "| build | first frame, fresh data dir, ms | first frame, second start, ms | peak memory, windowed match 1280×720, MB | peak memory, headless tournament (art and sound kept), MB | a whole headless match from process start (art and sound kept), × real time | size unpacked / archive, MB |"
echo "|---|---|---|---|---|---|---|"
for n in "${NAMES[@]}"; do
    case $n in
        r2r) sz="$(size "$(dirname "${BIN[r2r]}")") (needs the .NET runtime)" ;;
        aot) sz="$(size "$WORK/aot") / $(du -m "$ARCHIVE" | cut -f1)" ;;
        sc) tar -C "$WORK" -czf "$WORK/sc.tar.gz" sc; sz="$(size "$WORK/sc") / $(du -m "$WORK/sc.tar.gz" | cut -f1)" ;;
    esac
    echo "| ${LABEL[$n]} | $(stats <"$WORK/$n.fresh") | $(stats <"$WORK/$n.second") | $(stats <"$WORK/$n.winmem") | $(stats <"$WORK/$n.headmem") | $(stats <"$WORK/$n.match") | $sz |"
done
