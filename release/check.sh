#!/usr/bin/env bash
# release/check.sh ARCHIVE [--online]: runs a linux-x64 archive as a player would, from a temp folder with no .NET
# on PATH, no DOTNET_ROOT and (where the system lets us) the SDK's folder hidden:
#   --version matches the archive's name; a seeded headless autoplay tournament plays to its end, and logs the same
#   lines as the build `dotnet run` makes (src/Voltaro.Desktop/bin/Release/net10.0, when it is there; the player id
#   aside), with services.json honoured; a window under a virtual screen draws a real frame.
#   --online also starts the leaderboard service (src/Voltaro.Leaderboard) over a throw-away PostgreSQL cluster and
#   checks that the archive registers, sends its best score and reads the board back on the title menu
#   (VOLTARO_CHECK_SHOTS=DIR keeps a screenshot of that board).
# Prints one line per check and "N passed, N failed"; exits 1 when any failed.
set -uo pipefail
cd "$(dirname "$0")/.."
ARCHIVE=${1:?usage: release/check.sh ARCHIVE [--online]}
ONLINE=0
[ "${2:-}" = --online ] && ONLINE=1
REF=${VOLTARO_REF:-src/Voltaro.Desktop/bin/Release/net10.0/Voltaro}
SEED=5

T=$(mktemp -d /tmp/voltaro-archive-XXXXXX)
pids=()
cleanup() {
  for p in "${pids[@]}"; do kill "$p" 2>/dev/null; wait "$p" 2>/dev/null; done
  [ -n "${PGDATA_DIR:-}" ] && runuser -u postgres -- "$PGBIN/pg_ctl" -D "$PGDATA_DIR" -m immediate stop >/dev/null 2>&1
  rm -rf "$T"
}
trap cleanup EXIT
passed=0
failed=0
ok() { echo "archive: ok    $1"; passed=$((passed + 1)); }
bad() { echo "archive: FAIL  $1"; failed=$((failed + 1)); }

name=$(basename "$ARCHIVE" .tar.gz)
version=${name#voltaro-}
version=${version%-linux-x64}
tar -C "$T" -xzf "$ARCHIVE" || { echo "archive: cannot unpack $ARCHIVE"; exit 1; }
GAME="$T/$name/Voltaro"
mkdir -p "$T/empty-bin" "$T/home" "$T/run"

# The player's machine: nothing but the archive. Where a mount namespace can be had, the SDK's folder is hidden too.
bare() {
  local cmd=(env -i PATH="$T/empty-bin" HOME="$T/home" LIBGL_ALWAYS_SOFTWARE=1 ${DISPLAY_BARE:+DISPLAY=$DISPLAY_BARE} "$@")
  if [ -n "${HIDE:-}" ]; then
    unshare --mount -- /bin/sh -c 'mount --bind "$0" /usr/share/dotnet && cd "$1" && shift && exec "$@"' "$T/empty-bin" "$T/run" "${cmd[@]}"
  else
    (cd "$T/run" && "${cmd[@]}")
  fi
}
HIDE=""
if [ -d /usr/share/dotnet ] && unshare --mount -- /bin/sh -c "mount --bind '$T/empty-bin' /usr/share/dotnet" 2>/dev/null; then HIDE=1; fi

[ -n "$HIDE" ] && echo "archive: (the SDK's folder /usr/share/dotnet is hidden from the game)"
blank() { sed -E 's/id=[A-Z0-9]+/id=*/' "$1"; }
DATA="$T/home/.local/share/voltaro"

# --- version ---------------------------------------------------------------------
got=$(bare "$GAME" --version 2>&1)
[ "$got" = "$version" ] && ok "--version prints $got, as the archive's name says" || bad "--version printed '$got', the archive says $version"

# --- a seeded tournament, as the source build plays it ------------------------------
tournament() { # LABEL SERVICES_JSON
  rm -rf "$DATA" "$T/ref"
  mkdir -p "$DATA" "$T/ref"
  [ -n "$2" ] && printf '%s\n' "$2" >"$DATA/services.json" && cp "$DATA/services.json" "$T/ref/"
  if ! bare "$GAME" --headless --autoplay --seed "$SEED" >"$T/out.txt" 2>&1; then
    bad "$1: the tournament exited with an error: $(tail -2 "$T/out.txt")"; return
  fi
  if ! grep -q '^Autoplay: tournament over, score ' "$DATA/voltaro.log"; then
    bad "$1: the tournament did not reach its end: $(tail -1 "$DATA/voltaro.log")"; return
  fi
  local end; end=$(grep '^Autoplay: tournament over' "$DATA/voltaro.log")
  if [ -x "$REF" ]; then
    "$REF" --headless --autoplay --seed "$SEED" --data-dir "$T/ref" >/dev/null 2>&1
    if diff <(blank "$T/ref/voltaro.log") <(blank "$DATA/voltaro.log") >"$T/diff.txt"; then
      ok "$1: seed $SEED played to its end ($end), $(wc -l <"$DATA/voltaro.log") lines, the same as the source build's"
    else
      bad "$1: the log differs from the source build's: $(head -6 "$T/diff.txt" | tr '\n' ' ')"
    fi
  else
    ok "$1: seed $SEED played to its end ($end); no source build at $REF to compare with"
  fi
}
tournament "headless autoplay" ""
tournament "services.json (ads off)" '{ "primary": { "interstitial": { "fill": false }, "rewarded": { "fill": false } }, "fallback": { "supported": false } }'
grep -q 'HandleOnInterstitialAdFailedToLoad event received with message: No fill.' "$DATA/voltaro.log" \
  && ok "services.json honoured: the interstitial did not fill" || bad "services.json was not honoured (no failed interstitial in the log)"

# --- a window under a virtual screen ---------------------------------------------------
XVFB=$(command -v Xvfb)
if [ -z "$XVFB" ]; then
  bad "window: no Xvfb to run it under"
else
  exec 9>"$T/display"
  "$XVFB" -displayfd 9 -screen 0 1280x720x24 -nolisten tcp >"$T/xvfb.log" 2>&1 &
  pids+=($!)
  for _ in $(seq 50); do [ -s "$T/display" ] && break; sleep 0.1; done
  DISPLAY_BARE=":$(head -1 "$T/display")"
  rm -rf "$DATA"
  if bare "$GAME" --scene Showcase --frames 120 --screenshot "$T/shot.png" >"$T/out.txt" 2>&1 \
      && python3 .ci/shot-check.py "$T/shot.png" "window" >"$T/shot.txt" 2>&1; then
    ok "$(cat "$T/shot.txt")"
  else
    bad "window: $(tail -2 "$T/out.txt" "$T/shot.txt" 2>/dev/null | tr '\n' ' ')"
  fi
fi

# --- the online leaderboard --------------------------------------------------------------
if [ "$ONLINE" -eq 1 ]; then
  PGBIN=$(ls -d /usr/lib/postgresql/*/bin 2>/dev/null | sort -V | tail -1)
  free_port() { python3 -c 'import socket; s=socket.socket(); s.bind(("127.0.0.1", 0)); print(s.getsockname()[1])'; }
  PGDATA_DIR="$T/pg/data"
  mkdir -p "$T/pg" && chown postgres "$T/pg" && chmod 755 "$T"
  pgport=$(free_port)
  runuser -u postgres -- "$PGBIN/initdb" -D "$PGDATA_DIR" -U postgres -A trust -E UTF8 --locale=C --no-sync >/dev/null
  runuser -u postgres -- "$PGBIN/pg_ctl" -D "$PGDATA_DIR" -l "$T/pg/server.log" -w \
    -o "-p $pgport -k $T/pg -c listen_addresses=127.0.0.1 -c fsync=off" start >/dev/null
  runuser -u postgres -- "$PGBIN/createdb" -h 127.0.0.1 -p "$pgport" -U postgres voltaro
  port=$(free_port)
  dotnet build src/Voltaro.Leaderboard -c Release -v quiet -nologo -clp:NoSummary >"$T/service-build.log" 2>&1
  ConnectionStrings__Leaderboard="Host=127.0.0.1;Port=$pgport;Username=postgres;Database=voltaro" \
    dotnet run --no-build --project src/Voltaro.Leaderboard -c Release -- --urls "http://127.0.0.1:$port" >"$T/service.log" 2>&1 &
  pids+=($!)
  for _ in $(seq 100); do python3 -c "import urllib.request; urllib.request.urlopen('http://127.0.0.1:$port/health')" 2>/dev/null && break; sleep 0.2; done
  rm -rf "$DATA"; mkdir -p "$DATA"
  printf '{ "leaderboardUrl": "http://127.0.0.1:%s/" }\n' "$port" >"$DATA/services.json"
  bare "$GAME" --headless --autoplay --seed "$SEED" >/dev/null 2>&1
  score=$(sed -nE 's/^Autoplay: tournament over, score ([0-9]+)$/\1/p' "$DATA/voltaro.log")
  # A window on the title menu: the queued score goes out, then the leaderboard button reads the board back.
  bare "$GAME" --scene Menu --frames 900 --dump-scene "$T/board.json" >"$T/out.txt" 2>&1 &
  game=$!
  pids+=($game)
  DISPLAY="$DISPLAY_BARE" timeout 30 xdotool search --sync --onlyvisible --name '^VOLTARO$' >/dev/null 2>&1
  wid=$(DISPLAY="$DISPLAY_BARE" xdotool search --onlyvisible --name '^VOLTARO$' 2>/dev/null | tail -1)
  sleep 4
  DISPLAY="$DISPLAY_BARE" xdotool mousemove --window "$wid" 1195 622 mousedown 1 sleep 0.15 mouseup 1 2>/dev/null
  # A picture of the board as the player sees it, kept where VOLTARO_CHECK_SHOTS says.
  sleep 3
  DISPLAY="$DISPLAY_BARE" xdotool key --window "$wid" F12 2>/dev/null
  wait "$game"
  [ -n "${VOLTARO_CHECK_SHOTS:-}" ] && mkdir -p "$VOLTARO_CHECK_SHOTS" && cp "$DATA"/screenshots/*.png "$VOLTARO_CHECK_SHOTS/" 2>/dev/null
  if grep -q '^Online leaderboard: registered as ' "$DATA/voltaro.log" && grep -q "^Online leaderboard: score $score sent" "$DATA/voltaro.log"; then
    ok "online board: registered and sent the best score $score"
  else
    bad "online board: nothing sent ($(grep '^Online leaderboard' "$DATA/voltaro.log" | tail -2 | tr '\n' ' '))"
  fi
  # The first row of the board on screen holds that score, and it did not come from this computer's fallback.
  row=$(python3 - "$T/board.json" <<'PY' 2>/dev/null
import json, sys
def walk(node):
    if isinstance(node, dict):
        if node.get("name") == "Platform Leaderboard Row1 Score" and node.get("active"):
            for w in node.get("widgets", []):
                if "text" in w: print(w["text"])
        for v in node.values(): walk(v)
    elif isinstance(node, list):
        for v in node: walk(v)
walk(json.load(open(sys.argv[1])))
PY
)
  if [ -n "$score" ] && [ "$row" = "$score" ] && ! grep -q '^Online leaderboard: not reachable' "$DATA/voltaro.log"; then
    ok "online board: read back, the board shows $score"
  else
    bad "online board: the board was not read back (see $T)"
  fi
fi

echo "$passed passed, $failed failed"
[ "$failed" -eq 0 ]
