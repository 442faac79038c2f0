#!/usr/bin/env bash
# The fault campaign: kills at random moments, damaged files and values, a full and a read-only disk,
# two copies on one data folder, bad command lines. Each check prints one line; the figures follow.
#
#   tests/faults/run.sh [KILLS]      (default 30 kills; needs sqlite3; the disk checks need root for mount)
#
# Exit status 0 when every check held.
set -u
cd "$(dirname "$0")/../.."
KILLS=${1:-30}
GAME=src/Gatehold.Desktop/bin/Release/net10.0/Gatehold.Desktop.dll
WORK=$(mktemp -d /tmp/gatehold-faults-XXXXXX)
PASS=0
FAIL=0
trap 'for m in "$WORK"/mnt-*; do mountpoint -q "$m" 2>/dev/null && umount "$m"; done; rm -rf "$WORK"' EXIT

dotnet build -c Release src/Gatehold.Desktop >/dev/null || { echo "build failed"; exit 1; }

check() { # name, condition result (0 = held), detail
    if [ "$2" -eq 0 ]; then PASS=$((PASS + 1)); echo "  ok    $1"; else FAIL=$((FAIL + 1)); echo "  FAIL  $1 ${3:-}"; fi
}

game() { dotnet "$GAME" "$@"; }

field() { # report file, field name: the number or text after "name":
    sed -n "s/^  \"$2\": \"\{0,1\}\([^\",]*\)\"\{0,1\},\{0,1\}$/\1/p" "$1" | head -1
}

fresh() { # a data folder with a finished tutorial, ready for SQL
    local d="$WORK/$1"
    rm -rf "$d"; mkdir -p "$d"
    game --headless --seconds 0.1 --data-dir "$d" >/dev/null 2>&1
    sqlite3 "$d/prefs.db" "INSERT OR REPLACE INTO prefs VALUES ('TUTORIAL', 1)"
    echo "$d"
}

echo "== kills at random moments ($KILLS)"
d="$WORK/kills"; mkdir -p "$d"
unreadable=0; lost=0; best=0; bestDay=0
for i in $(seq 1 "$KILLS"); do
    dotnet "$GAME" --headless --autoplay --seconds 1000000 --seed "$i" --data-dir "$d" >/dev/null 2>&1 &
    pid=$!
    sleep "$(awk -v s="$RANDOM" 'BEGIN { srand(s); printf "%.2f", 0.8 + rand() * 2.5 }')"
    kill -9 "$pid" 2>/dev/null; wait "$pid" 2>/dev/null
    game --headless --seconds 0.05 --data-dir "$d" --report "$WORK/k.json" >/dev/null 2>&1 || unreadable=$((unreadable + 1))
    ls "$d"/prefs.db.damaged-* >/dev/null 2>&1 && unreadable=$((unreadable + 1))
    level=$(field "$WORK/k.json" maxTurretLevel); day=$(field "$WORK/k.json" day)
    [ "${level:-0}" -lt "$best" ] && lost=$((lost + 1))
    [ "${level:-0}" -gt "$best" ] && best=$level
    bestDay=${day:-0}
done
check "$KILLS kills: every store readable" "$unreadable" "($unreadable unreadable)"
check "$KILLS kills: the highest turret level never went back (reached $best, day $bestDay)" "$lost" "($lost times back)"

echo "== damaged values"
value_case() { # name, SQL, seconds, check on the report (a shell test over $r)
    local d; d=$(fresh "v-$RANDOM")
    sqlite3 "$d/prefs.db" "$2"
    local r="$WORK/v.json" start end code
    start=$(date +%s.%N)
    # A second of play without the bot (it would spend the coins); a minute with it.
    local bot=; [ "$3" != 1 ] && bot=--autoplay
    timeout 60 dotnet "$GAME" --headless --verbose $bot --seconds "$3" --data-dir "$d" --report "$r" >"$WORK/v.out" 2>&1
    code=$?; end=$(date +%s.%N)
    local ok=1
    [ "$code" -eq 0 ] && eval "$4" && ok=0
    check "$1 (exit $code, $(awk -v a="$start" -v b="$end" 'BEGIN { printf "%.1f", b - a }') s)" "$ok"
}
value_case "TUTORIAL NULL beside level 5: coins kept" "INSERT OR REPLACE INTO prefs VALUES ('TUTORIAL', NULL), ('LEVEL', 5), ('COIN', 90000.0)" 1 '[ "$(field $r coins)" -ge 90000 ] 2>/dev/null'
value_case "TUTORIAL 2 beside day 4: welcome skipped" "INSERT OR REPLACE INTO prefs VALUES ('TUTORIAL', 2), ('WAVE', 4)" 1 '[ "$(field $r day)" = 4 ]'
value_case "LEVEL as REAL 37.0 read as 37" "INSERT OR REPLACE INTO prefs VALUES ('LEVEL', 37.0)" 1 'grep -q "Lv 37" $r'
value_case "COIN as text 'NaN' reads as a default, one line" "INSERT OR REPLACE INTO prefs VALUES ('COIN', 'NaN')" 1 '[ "$(grep -c "COIN'"'"' holds" $WORK/v.out)" = 1 ]'
value_case "WAVE 2147483647: a minute of play" "INSERT OR REPLACE INTO prefs VALUES ('WAVE', 2147483647)" 60 'true'
value_case "MAXTURRETLEVEL 2147483647: a minute of play" "INSERT OR REPLACE INTO prefs VALUES ('MAXTURRETLEVEL', 2147483647)" 60 'true'
value_case "COIN 1e308: the report is written" "INSERT OR REPLACE INTO prefs VALUES ('COIN', 1e308)" 1 'grep -q coins $r'
board=$(printf '{"slotId":0,"turretId":1,"isLock":false},%.0s' $(seq 1 1000))
value_case "1,000 entries for one slot: one summary line" "INSERT OR REPLACE INTO prefs VALUES ('TURRETS', '{\"slotses\":[${board%,}],\"activeSlotses\":[]}')" 1 '[ "$(grep -c "TURRETS: skipped" $WORK/v.out)" = 1 ]'
big=$(printf '{"slotId":5,"turretId":1,"isLock":false},%.0s' $(seq 1 2000))
value_case "a 80 KB board is kept aside" "INSERT OR REPLACE INTO prefs VALUES ('TURRETS', '{\"slotses\":[${big%,}],\"activeSlotses\":[]}')" 1 'grep -q "more than any board needs" $WORK/v.out'

echo "== damaged and odd files"
file_case() { # name, setup run in the folder
    local d="$WORK/f-$RANDOM"; mkdir -p "$d"
    (cd "$d" && eval "$2")
    game --headless --seconds 0.5 --data-dir "$d" >"$WORK/f.out" 2>&1
    local code=$? ok=1
    [ "$code" -eq 0 ] && ls -d "$d"/prefs.db.damaged-* >/dev/null 2>&1 && ok=0
    check "$1 (exit $code)" "$ok"
}
file_case "garbage prefs.db" "head -c 10000 /dev/urandom > prefs.db"
file_case "prefs with other columns" "sqlite3 prefs.db 'CREATE TABLE prefs (key TEXT PRIMARY KEY, value, extra)'"
file_case "prefs as a view" "sqlite3 prefs.db 'CREATE TABLE t (k, v); CREATE VIEW prefs AS SELECT k AS key, v AS value FROM t'"
file_case "prefs without a primary key" "sqlite3 prefs.db 'CREATE TABLE prefs (key, value)'"
file_case "prefs.db a folder" "mkdir prefs.db"
file_case "prefs.db a fifo" "mkfifo prefs.db"
file_case "prefs.db a dangling link" "ln -s missing.db prefs.db"
file_case "a -wal without prefs.db" "echo latest > prefs.db-wal"

echo "== two copies on one data folder"
d="$WORK/two"; mkdir -p "$d"
dotnet "$GAME" --headless --autoplay --seconds 1000000 --data-dir "$d" >/dev/null 2>&1 &
first=$!
sleep 1.5
game --headless --seconds 1 --data-dir "$d" >"$WORK/two.out" 2>&1
code=$?
kill -9 "$first" 2>/dev/null; wait "$first" 2>/dev/null
check "the second copy exits 3 with one line" "$([ "$code" -eq 3 ] && [ "$(wc -l < "$WORK/two.out")" -eq 1 ] && grep -q "another copy" "$WORK/two.out"; echo $?)" "(exit $code: $(head -c 200 "$WORK/two.out"))"
game --headless --seconds 0.1 --data-dir "$d" >/dev/null 2>&1
check "after a kill the folder is free again" "$?"

echo "== a read-only and a full disk"
# Read-only from 1.5 s on: every file of the folder made immutable while the game writes to it (a
# remount would refuse while files are open for writing). The -shm is left alone: it is mapped into
# memory, where a remounted disk keeps it writable too. Needs root and a file system with chattr.
d="$WORK/ro"; mkdir -p "$d"
dotnet "$GAME" --headless --verbose --autoplay --seconds 30000 --data-dir "$d" --report "$WORK/ro.json" >"$WORK/ro.out" 2>&1 &
pid=$!
sleep 1.5
if chattr +i $(ls -d "$d"/* | grep -v -- '-shm$') "$d" 2>/dev/null; then
    wait "$pid"; code=$?
    chattr -i "$d" "$d"/* 2>/dev/null
    cannot=$(grep -c "cannot save" "$WORK/ro.out"); still=$(grep -c "still cannot save" "$WORK/ro.out")
    again=$(grep -c "works again" "$WORK/ro.out"); ckpt=$(grep -c "checkpoint failed" "$WORK/ro.out")
    minutes=$(awk -v s="$(field "$WORK/ro.json" wallSeconds)" 'BEGIN { printf "%d", s / 60 + 2 }')
    check "read-only from 1.5 s: exit $code, 'cannot save' $cannot (of them 'still' $still), 'works again' $again, 'checkpoint failed' $ckpt" \
        "$([ "$code" -eq 0 ] && [ "$cannot" -ge 1 ] && [ "$cannot" -le "$minutes" ] && [ "$again" -eq 0 ] && [ "$ckpt" -le "$minutes" ]; echo $?)"
else
    kill -9 "$pid" 2>/dev/null; wait "$pid" 2>/dev/null
    echo "  skip  read-only (chattr needs root and a file system that has it)"
fi

# A full disk: the log says that it stopped, and the game goes on. (A link to /dev/full in place of the
# log is refused now: see the family of links in the data folder.)
if [ "$(id -u)" -eq 0 ] && mkdir -p "$WORK/mnt-full" && mount -t tmpfs -o size=2m tmpfs "$WORK/mnt-full" 2>/dev/null; then
    dotnet "$GAME" --headless --autoplay --seconds 20000 --data-dir "$WORK/mnt-full/g" --report "$WORK/full2.json" >"$WORK/full2.out" 2>&1 &
    pid=$!
    sleep 1.5
    head -c 4M /dev/zero > "$WORK/mnt-full/filler" 2>/dev/null
    wait "$pid"; code=$?
    check "a disk filled at 1.5 s: exit $code, the report written, the log says it stopped" "$([ "$code" -eq 0 ] && [ -s "$WORK/full2.json" ] && grep -q "log file .* stopped" "$WORK/full2.out"; echo $?)"
    umount "$WORK/mnt-full"
fi

echo "== bad command lines"
cli_case() { # expected exit, args...
    local want=$1; shift
    game "$@" >"$WORK/c.out" 2>&1
    local code=$?
    check "exit $want for: $* ($(head -c 120 "$WORK/c.out" | tr '\n' ' '))" "$([ "$code" -eq "$want" ] && [ "$(wc -l < "$WORK/c.out")" -le 1 ]; echo $?)" "(exit $code)"
}
cli_case 2 --headless --scene Loading --data-dir "$WORK/c"
cli_case 2 --headless --scene Nowhere --data-dir "$WORK/c"
cli_case 2 --seed -1 --headless
cli_case 2 --seed 2147483648 --headless
cli_case 2 --window 20000x900
cli_case 2 --headless --report /proc/nowhere/r.json --data-dir "$WORK/c"
cli_case 2 --headless --report "$WORK" --data-dir "$WORK/c"
cli_case 3 --headless --data-dir /proc/nowhere

. tests/faults/files.sh

echo "== $PASS checks held, $FAIL failed"
[ "$FAIL" -eq 0 ]
