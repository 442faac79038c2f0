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
        "$([ "$code" -eq 1 ] && grep -q "could not be saved and are lost" "$WORK/ro.out" && [ "$cannot" -ge 1 ] && [ "$cannot" -le "$minutes" ] && [ "$again" -eq 0 ] && [ "$ckpt" -le "$minutes" ]; echo $?)"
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
    # Whether the log met the full disk depends on how long the run lasts after 1.5 s: counted, not required.
    check "a disk filled at 1.5 s: exit $code, the report written ('log file stopped' $(grep -c "log file .* stopped" "$WORK/full2.out"))" "$([ "$code" -eq 0 ] && [ -s "$WORK/full2.json" ]; echo $?)"
    umount "$WORK/mnt-full"
fi

echo "== bad command lines"
cli_case() { # expected exit, args...
    local want=$1; shift
    game "$@" >"$WORK/c.out" 2>&1
    local code=$?
    check "exit $want for: $* ($(head -c 120 "$WORK/c.out" | tr '\n' ' '))" "$([ "$code" -eq "$want" ] && [ "$(wc -l < "$WORK/c.out")" -le 1 ]; echo $?)" "(exit $code)"
}
cli_case 0 --headless --scene Loading --seconds 0.5 --data-dir "$WORK/c"  # the loading scene alone, shown until the run ends
cli_case 2 --headless --scene Nowhere --data-dir "$WORK/c"
cli_case 2 --seed -1 --headless
cli_case 2 --seed 2147483648 --headless
cli_case 2 --window 20000x900
cli_case 2 --headless --report /proc/nowhere/r.json --data-dir "$WORK/c"
cli_case 2 --headless --report "$WORK" --data-dir "$WORK/c"
cli_case 3 --headless --data-dir /proc/nowhere

# The files the game writes for the command line and for scripts. Each case starts from a folder with
# progress (level 9, 123456 coins) and a folder of the player's own files outside; a refused run (exit 2) leaves
# both exactly as they were, a run that plays keeps the progress and the files outside.
snap() { # a digest of every file under the folder, names and contents (links are not followed)
    (cd "$1" && find . -type f -print0 | sort -z | xargs -0 -r md5sum; find . -type l -printf '%p -> %l\n' | sort) 2>/dev/null | md5sum
}
OUT="$WORK/outside"
io_setup() {
    D=$(fresh "io-$RANDOM")
    sqlite3 "$D/prefs.db" "INSERT OR REPLACE INTO prefs VALUES ('COIN', 123456.0), ('LEVEL', 9)"
    rm -rf "$OUT"; mkdir -p "$OUT"
    echo "the player's notes" > "$OUT/notes.txt"
    echo '{ "volume": 0.5 }' > "$OUT/settings.json"
    printf 'at 1 end\n' > "$OUT/old-recording.txt"
    ln -s "$D/prefs.db" "$OUT/store-link.json"; ln -s "$D/prefs.db" "$OUT/store-link.png"; ln -s "$OUT/notes.txt" "$OUT/notes-link.txt"
}
store_kept() { # the progress is there (the level never goes back; the bot may spend the coins) and nothing was kept aside
    [ "$(sqlite3 "$D/prefs.db" "SELECT value FROM prefs WHERE key='LEVEL'" 2>/dev/null | cut -d. -f1)" -ge 9 ] 2>/dev/null \
        && [ "$(sqlite3 "$D/prefs.db" "PRAGMA integrity_check" 2>/dev/null)" = ok ] && ! ls "$D"/prefs.db.damaged-* >/dev/null 2>&1
}
io_case() { # name, expected exit, args... (DATA and OUTSIDE in the args are the two folders)
    local name=$1 want=$2; shift 2
    io_setup
    local args=() a; for a in "$@"; do a=${a//DATA/$D}; args+=("${a//OUTSIDE/$OUT}"); done
    local before outside; before=$(snap "$D"); outside=$(snap "$OUT")
    timeout 120 dotnet "$GAME" "${args[@]}" >"$WORK/io.out" 2>&1
    local code=$? ok=1
    if [ "$code" -eq "$want" ] && [ "$(snap "$OUT")" = "$outside" ] && [ "$(wc -l < "$WORK/io.out")" -le 1 ] && store_kept; then
        { [ "$want" -ne 2 ] || [ "$(snap "$D")" = "$before" ]; } && ok=0
    fi
    check "$name (exit $code: $(head -c 160 "$WORK/io.out" | tr '\n' ' '))" "$ok" "(want exit $want; folder $([ "$(snap "$D")" = "$before" ] && echo same || echo changed), outside $([ "$(snap "$OUT")" = "$outside" ] && echo same || echo changed))"
}
script_file() { # name, text: a script in $WORK/scripts with DATA and OUTSIDE left for io_case's folders
    mkdir -p "$WORK/scripts"; printf '%b' "$2" > "$WORK/scripts/$1"; echo "$WORK/scripts/$1"
}
with_folders() { # rewrites a script's DATA and OUTSIDE once the case's folders exist (io_case runs this through --input)
    sed -i "s#DATA#$D#g; s#OUTSIDE#$OUT#g" "$1"
}

echo "== outputs over the store, the lock and the log"
io_case "--report over prefs.db" 2 --headless --seconds 0.5 --data-dir DATA --report DATA/prefs.db
io_case "--report over prefs.db-wal" 2 --headless --seconds 0.5 --data-dir DATA --report DATA/prefs.db-wal
io_case "--record over prefs.db" 2 --headless --seconds 0.5 --data-dir DATA --record DATA/prefs.db
io_case "--record over the lock" 2 --headless --seconds 0.5 --data-dir DATA --record DATA/gatehold.lock
io_case "--report over the log's older half" 2 --headless --seconds 0.5 --data-dir DATA --report DATA/gatehold.log.1
io_case "--report over another folder's prefs.db-shm" 2 --headless --seconds 0.5 --data-dir "$WORK/io-other" --report DATA/prefs.db-shm
io_case "--report through a link to the store" 2 --headless --seconds 0.5 --data-dir DATA --report OUTSIDE/store-link.json
io_case "--screenshot through a link to the store" 2 --seconds 0.5 --data-dir DATA --screenshot OUTSIDE/store-link.png
io_case "--report through a link to a file outside" 2 --headless --seconds 0.5 --data-dir DATA --report OUTSIDE/notes-link.txt
io_case "--record over the script it plays" 2 --headless --data-dir DATA --replay OUTSIDE/old-recording.txt --record OUTSIDE/old-recording.txt
# The store under another name (a hard link), named for the report.
io_setup; ln "$D/prefs.db" "$WORK/hard.json"
game --headless --seconds 0.5 --data-dir "$D" --report "$WORK/hard.json" >"$WORK/io.out" 2>&1; code=$?
check "--report over a hard link of the store: exit $code, store kept" "$([ "$code" -eq 2 ] && store_kept && grep -q "under another name" "$WORK/io.out"; echo $?)"
rm -f "$WORK/hard.json"
s=$(script_file store.txt 'at 0.5 report DATA/prefs.db\nat 1 end\n')
io_setup; sed -i "s#DATA#$D#g" "$s"; before=$(snap "$D")
game --headless --data-dir "$D" --input "$s" >"$WORK/io.out" 2>&1; code=$?
check "a script's report over prefs.db: exit $code, the folder untouched ($(head -c 120 "$WORK/io.out"))" "$([ "$code" -eq 2 ] && [ "$(snap "$D")" = "$before" ] && store_kept; echo $?)"
# A second copy is refused by the lock before it opens its recording: the file it names stays as it was.
io_setup
dotnet "$GAME" --headless --autoplay --seconds 1000000 --data-dir "$D" >/dev/null 2>&1 &
first=$!; sleep 1.5
outside=$(snap "$OUT")
game --headless --seconds 1 --data-dir "$D" --record "$OUT/old-recording.txt" --report "$OUT/notes.txt.json" >"$WORK/io.out" 2>&1; code=$?
kill -INT "$first" 2>/dev/null; wait "$first" 2>/dev/null
check "a second copy with --record: exit $code, the file it named untouched, the store kept" "$([ "$code" -eq 3 ] && [ "$(snap "$OUT")" = "$outside" ] && store_kept; echo $?)"

echo "== scripts and recordings write only their own files"
rec=$(script_file rec-report.txt '# gatehold recording\n# seed 1\nat 0.5 down 10 10\nat 0.6 up 10 10\nat 1 report OUTSIDE/notes.txt\nat 2 end\n')
io_setup; with_folders "$rec"
outside=$(snap "$OUT"); before=$(snap "$D")
game --headless --data-dir "$D" --replay "$rec" >"$WORK/io.out" 2>&1; code=$?
check "a recording's report line over a file outside: exit $code ($(head -c 140 "$WORK/io.out"))" "$([ "$code" -eq 2 ] && [ "$(snap "$OUT")" = "$outside" ] && [ "$(snap "$D")" = "$before" ]; echo $?)"
for line in 'at 1 screenshot OUTSIDE/shot.png' 'at 1 tap BuyButton' 'at 1 press 10 10' 'at 1 drag storage 0 to front 0'; do
    rec=$(script_file rec-line.txt "# gatehold recording\n$line\nat 2 end\n")
    io_setup; with_folders "$rec"; outside=$(snap "$OUT"); before=$(snap "$D")
    game --headless --data-dir "$D" --replay "$rec" >"$WORK/io.out" 2>&1; code=$?
    check "a recording with '${line%% OUTSIDE*}': exit $code, refused naming line 2" "$([ "$code" -eq 2 ] && grep -q "line 2: a recording holds only" "$WORK/io.out" && [ "$(snap "$OUT")" = "$outside" ] && [ "$(snap "$D")" = "$before" ]; echo $?)"
done
for target in notes.txt settings.json old-recording.txt store-link.json; do
    s=$(script_file over.txt "at 1 report OUTSIDE/$target\nat 2 end\n")
    io_setup; with_folders "$s"; outside=$(snap "$OUT"); before=$(snap "$D")
    game --headless --data-dir "$D" --input "$s" >"$WORK/io.out" 2>&1; code=$?
    check "a script's report over $target: exit $code, nothing written" "$([ "$code" -eq 2 ] && [ "$(snap "$OUT")" = "$outside" ] && [ "$(snap "$D")" = "$before" ]; echo $?)"
done
s=$(script_file again.txt 'at 0.5 report OUTSIDE/r.json\nat 1 report OUTSIDE/r.json\nat 1.5 end\n')
io_setup; with_folders "$s"
game --headless --data-dir "$D" --input "$s" >"$WORK/io.out" 2>&1; code=$?
check "a script's report over its own report: exit $code, replaced, nothing left beside" "$([ "$code" -eq 0 ] && [ "$(field "$OUT/r.json" frames)" -ge 60 ] && [ "$(ls -A "$OUT" | grep -c '\.tmp')" -eq 0 ] && store_kept; echo $?)"

echo "== cut and odd recordings"
io_setup
game --headless --autoplay --seconds 20 --data-dir "$D" --record "$WORK/full-rec.txt" >/dev/null 2>&1
rec_case() { # name, file: refused with exit 2 and the folder untouched
    io_setup; local before; before=$(snap "$D")
    game --headless --data-dir "$D" --replay "$2" >"$WORK/io.out" 2>&1; local code=$?
    check "$1: exit $code ($(head -c 140 "$WORK/io.out"))" "$([ "$code" -eq 2 ] && [ "$(wc -l < "$WORK/io.out")" -eq 1 ] && [ "$(snap "$D")" = "$before" ]; echo $?)"
}
lines=$(wc -l < "$WORK/full-rec.txt")
head -n $((lines - 1)) "$WORK/full-rec.txt" > "$WORK/cut-end.txt"
head -c $(($(stat -c %s "$WORK/full-rec.txt") * 2 / 3)) "$WORK/full-rec.txt" > "$WORK/cut-mid.txt"
head -n $((lines - 1)) "$WORK/full-rec.txt" | head -c -2 > "$WORK/cut-number.txt"
rec_case "a recording of $lines lines without its end" "$WORK/cut-end.txt"
rec_case "a recording cut mid-line ($(tail -c 30 "$WORK/cut-mid.txt" | tail -n 1))" "$WORK/cut-mid.txt"
rec_case "a recording cut mid-number ($(tail -n 1 "$WORK/cut-number.txt"))" "$WORK/cut-number.txt"
rec_case "key P,B" "$(script_file key.txt '# gatehold recording\nat 1 key P,B\nat 2 end\n')"
rec_case "seed 2147483648 in the header" "$(script_file seed-big.txt '# gatehold recording\n# seed 2147483648\nat 2 end\n')"
rec_case "seed -1 in the header" "$(script_file seed-neg.txt '# gatehold recording\n# seed -1\nat 2 end\n')"
rec_case "the seed given twice" "$(script_file seed-twice.txt '# gatehold recording\n# seed 1\n# seed 2\nat 2 end\n')"
io_setup
game --headless --data-dir "$D" --replay "$WORK/full-rec.txt" --report "$WORK/replayed.json" >"$WORK/io.out" 2>&1; code=$?
check "the whole recording replays: exit $code" "$([ "$code" -eq 0 ] && [ -s "$WORK/replayed.json" ]; echo $?)"
io_setup
game --headless --autoplay --seconds 30 --data-dir "$D" --record /dev/full --report "$WORK/full-report.json" >"$WORK/io.out" 2>&1; code=$?
check "--record /dev/full: exit $code, one line saying so, the report written, the store kept, /dev/full a device" \
    "$([ "$code" -eq 1 ] && [ "$(wc -l < "$WORK/io.out")" -eq 1 ] && grep -q "cannot write the recording /dev/full: No space left" "$WORK/io.out" && [ -s "$WORK/full-report.json" ] && store_kept && [ -c /dev/full ]; echo $?)" "($(head -c 200 "$WORK/io.out"))"
. tests/faults/files.sh
. tests/faults/progress.sh

echo "== $PASS checks held, $FAIL failed"
[ "$FAIL" -eq 0 ]
