#!/usr/bin/env bash
# Kills the game with SIGKILL at random moments while it drifts and banks, again and again on one profile, and after
# every kill checks that the file is intact, was never moved aside, and holds at least the cash last reported as
# committed. Bounded: KILLS kills (50), each at most MAX_WAIT seconds (5) after start. Needs sqlite3 or python3.
#   scripts/kill9-soak.sh            # 50 kills
#   KILLS=10 scripts/kill9-soak.sh   # a quick one
set -euo pipefail
cd "$(dirname "$0")/.."
KILLS=${KILLS:-50}
MAX_WAIT=${MAX_WAIT:-5}
SEED=${SEED:-$RANDOM}

WORK=$(mktemp -d -t countersteer-soak-XXXXXX)
trap 'rm -rf "$WORK"' EXIT
dotnet build bench/Countersteer.Bench -c Release -nologo -v quiet -o "$WORK/bin" >/dev/null
BENCH="$WORK/bin/Countersteer.Bench.dll"
DATA="$WORK/data"
mkdir -p "$DATA" "$WORK/config"
DB="$DATA/profile.db"

# Integrity and the saved cash, read the way SQLite itself reads after a crash (the write-ahead log replayed).
check_db() {
    if command -v sqlite3 >/dev/null; then
        sqlite3 "$DB" "PRAGMA integrity_check;" "SELECT coalesce((SELECT value FROM prefs WHERE name='Cash' AND kind=0), 0);"
    else
        python3 - "$DB" <<'PY'
import sqlite3, sys
db = sqlite3.connect(sys.argv[1])
print(db.execute("PRAGMA integrity_check").fetchone()[0])
row = db.execute("SELECT value FROM prefs WHERE name='Cash' AND kind=0").fetchone()
print(row[0] if row else 0)
PY
    fi
}

committed=0   # the highest cash any run reported as on disk
banks=0
echo "soak: $KILLS kills, seed $SEED, profile $DB"
RANDOM=$SEED
for ((i = 1; i <= KILLS; i++)); do
    out="$WORK/run$i.out"
    COUNTERSTEER_DATA="$DATA" XDG_CONFIG_HOME="$WORK/config" SOAK_SECONDS=3000 \
        dotnet "$BENCH" soak-drive >"$out" 2>"$WORK/run$i.err" &
    pid=$!
    # A moment from 1 s (still booting) to MAX_WAIT s (drifting and banking), in milliseconds.
    wait_ms=$((1000 + RANDOM % ((MAX_WAIT - 1) * 1000)))
    sleep "$(printf '%d.%03d' $((wait_ms / 1000)) $((wait_ms % 1000)))"
    if ! kill -0 "$pid" 2>/dev/null; then echo "soak: run $i ended before its kill"; cat "$WORK/run$i.err"; exit 1; fi
    kill -9 "$pid"
    wait "$pid" 2>/dev/null || true

    opened=$(grep -o '"opened_cash":-\?[0-9]*' "$out" | head -1 | cut -d: -f2 || true)
    if [ -n "$opened" ] && [ "$opened" -lt "$committed" ]; then
        echo "soak: run $i opened the profile with $opened cash, but $committed was committed before"; exit 1
    fi
    if grep -q '"notice"' "$out"; then echo "soak: run $i showed a notice:"; grep '"notice"' "$out"; exit 1; fi
    run_banks=$(grep -c '"committed_cash"' "$out" || true)
    banks=$((banks + run_banks))
    last=$(grep -o '"committed_cash":-\?[0-9]*' "$out" | tail -1 | cut -d: -f2 || true)
    [ -n "$last" ] && [ "$last" -gt "$committed" ] && committed=$last

    mapfile -t result < <(check_db)
    if [ "${result[0]}" != "ok" ]; then echo "soak: integrity check failed after kill $i: ${result[*]}"; exit 1; fi
    cash=${result[1]}
    if [ "$cash" -lt "$committed" ]; then echo "soak: kill $i lost banked cash: $cash on disk, $committed committed"; exit 1; fi
    # Killed between the write and its report, the disk may be one bank ahead; that bank counts from now on.
    committed=$cash
    if compgen -G "$DB.corrupt-*" >/dev/null; then echo "soak: the profile was moved aside after kill $i"; exit 1; fi
    printf 'soak: kill %2d after %5d ms: integrity ok, cash %d (%d banks this run)\n' "$i" "$wait_ms" "$cash" "$run_banks"
done
echo "soak: passed: $KILLS kills, $banks banks reported, final cash $committed, no loss, no damage"
