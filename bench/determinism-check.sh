#!/usr/bin/env bash
# Two headless autoplay tournaments with the same seed, each in its own process, must write the same log
# line for line (the local player's id, made once per install, is blanked). Run from the repository root
# after a Release build; exits 1 and shows the first differences when they do not.
set -u
BIN=${VOLTARO_BIN:-src/Voltaro.Desktop/bin/Release/net10.0/Voltaro}
SEED=${1:-5}
a=$(mktemp -d /tmp/voltaro-det-XXXXXX)
b=$(mktemp -d /tmp/voltaro-det-XXXXXX)
"$BIN" --headless --autoplay --seed "$SEED" --data-dir "$a" || { echo "FAIL first run exited $?"; exit 1; }
"$BIN" --headless --autoplay --seed "$SEED" --data-dir "$b" || { echo "FAIL second run exited $?"; exit 1; }
blank() { sed -E 's/id=[A-Z0-9]+/id=*/' "$1/voltaro.log"; }
if diff <(blank "$a") <(blank "$b") >"$a/diff.txt"; then
    echo "PASS seed $SEED: $(wc -l <"$a/voltaro.log") lines, the same in both processes"
else
    echo "FAIL seed $SEED: the logs differ (first differences below; logs in $a and $b)"
    head -12 "$a/diff.txt"
    exit 1
fi
