# Sourced by run.sh: progress the run could lose. The store's file deleted or replaced during play, a disk
# with no room left, a kill at each write of a merge that makes a new highest level, the chest's play time
# past 2^19 s, and the daily reward's clock errors. Each case checks the store, the exit code and that the
# folder outside ($OUT, the player's own files) is untouched. Needs sqlite3, strace (the kills) and faketime
# (the year 10000); the disk case needs root for a small tmpfs.

# A level-12 board (one level-12 turret in storage slot 0, one on front slot 1) at level 12 with 1,000 coins.
merge_setup() {
    D=$(fresh "merge-$RANDOM")
    local slots="" act="" i t
    for i in $(seq 0 11); do t=-1; [ "$i" -eq 0 ] && t=11; slots="$slots{\"slotId\":$i,\"turretId\":$t,\"isLock\":false},"; done
    for i in 0 1 2 3; do t=-1; [ "$i" -eq 1 ] && t=11; act="$act{\"slotId\":$i,\"turretId\":$t,\"isLock\":false},"; done
    sqlite3 "$D/prefs.db" "INSERT OR REPLACE INTO prefs VALUES ('MAXTURRETLEVEL', 12), ('COIN', 1000.0), ('TURRETS', '{\"slotses\":[${slots%,}],\"activeSlotses\":[${act%,}]}')"
    rm -rf "$OUT"; mkdir -p "$OUT"; echo "the player's notes" > "$OUT/notes.txt"
}
board_levels() { # the levels on the saved board, in order, joined by spaces
    sqlite3 "$1/prefs.db" "SELECT value FROM prefs WHERE key='TURRETS'" | grep -o '"turretId":[0-9][0-9]*' | cut -d: -f2 | awk '{ printf "%s%d", (n++ ? " " : ""), $1 + 1 }'
}
pref() { sqlite3 "$1/prefs.db" "SELECT value FROM prefs WHERE key='$2'" 2>/dev/null | cut -d. -f1; }
today() { python3 -c 'import datetime; print((datetime.date.today() - datetime.date(1, 1, 1)).days)'; }

echo "== progress kept, or the run says it was lost"
# The data folder deleted, and prefs.db replaced by another store, 2 s into a run of about 6 s.
for fault in "the folder deleted" "prefs.db replaced"; do
    io_setup; outside=$(snap "$OUT")
    sqlite3 "$WORK/other.db" "CREATE TABLE IF NOT EXISTS prefs (key TEXT PRIMARY KEY NOT NULL, value) WITHOUT ROWID; INSERT OR REPLACE INTO prefs VALUES ('COIN', 7.0), ('FOREIGN', 'theirs')"
    dotnet "$GAME" --headless --verbose --autoplay --seconds 100000 --data-dir "$D" --report "$WORK/p.json" >"$WORK/p.out" 2>&1 &
    pid=$!; sleep 2
    if [ "$fault" = "the folder deleted" ]; then rm -rf "$D"; else mv "$WORK/other.db" "$D/prefs.db"; fi
    wait "$pid"; code=$?
    level=$(field "$WORK/p.json" maxTurretLevel); day=$(field "$WORK/p.json" day)
    ok=1
    [ "$code" -eq 0 ] && [ "$(pref "$D" MAXTURRETLEVEL)" = "$level" ] && [ "$(pref "$D" WAVE)" = "$day" ] && [ "$(pref "$D" FOREIGN)" = "" ] \
        && [ "$(sqlite3 "$D/prefs.db" "PRAGMA integrity_check")" = ok ] && grep -q "written to a fresh store" "$WORK/p.out" && [ "$(snap "$OUT")" = "$outside" ] && ok=0
    if [ "$fault" = "prefs.db replaced" ]; then
        aside=$(ls "$D"/prefs.db.replaced-* 2>/dev/null | head -1)
        [ -n "$aside" ] && [ "$(sqlite3 "$aside" "SELECT value FROM prefs WHERE key='FOREIGN'")" = theirs ] || ok=1
    fi
    check "$fault during play: exit $code, the store there holds the run's level $level and day $day, the outside untouched" "$ok" "(store level $(pref "$D" MAXTURRETLEVEL), day $(pref "$D" WAVE))"
done
# A disk with 48 KB left: the first writes fit, the rest cannot be saved; the run says how many and exits 1.
if [ "$(id -u)" -eq 0 ] && mkdir -p "$WORK/mnt-room" && mount -t tmpfs -o size=2m tmpfs "$WORK/mnt-room" 2>/dev/null; then
    d="$WORK/mnt-room/g"; rm -rf "$OUT"; mkdir -p "$OUT"; echo notes > "$OUT/notes.txt"; outside=$(snap "$OUT")
    game --headless --autoplay --seconds 300 --data-dir "$d" >/dev/null 2>&1
    before=$(pref "$d" MAXTURRETLEVEL)
    avail=$(df -k --output=avail "$WORK/mnt-room" | tail -1)
    head -c $(((avail - 48) * 1024)) /dev/zero > "$WORK/mnt-room/filler" 2>/dev/null
    game --headless --autoplay --seconds 3000 --data-dir "$d" --report "$WORK/room.json" >"$WORK/room.out" 2>&1; code=$?
    lost=$(sed -n 's/^gatehold: \([0-9]*\) changes .* could not be saved and are lost.*/\1/p' "$WORK/room.out")
    rm -f "$WORK/mnt-room/filler"
    check "a disk with 48 KB left: exit $code, ${lost:-no} changes said lost, the store readable at level $(pref "$d" MAXTURRETLEVEL) (before: $before)" \
        "$([ "$code" -eq 1 ] && [ "${lost:-0}" -gt 0 ] && [ "$(sqlite3 "$d/prefs.db" "PRAGMA integrity_check")" = ok ] && [ "$(pref "$d" MAXTURRETLEVEL)" -ge "$before" ] && [ -s "$WORK/room.json" ] && [ "$(snap "$OUT")" = "$outside" ]; echo $?)"
    umount "$WORK/mnt-room"
fi

echo "== a kill at each write of a merge that makes level 13"
# Killed (strace injects SIGKILL) at the Nth write of the run: the merge at 1 s, its presentation, the
# collect at 3.5 s. After it, the store holds level 12 with both level-12 turrets and 1,000 coins, or level 13
# with the one level-13 turret and the prize owed or paid; a start pays what is owed, a second start nothing.
if command -v strace >/dev/null; then
    script=$(script_file merge.txt 'at 1 drag storage 0 to front 1\nat 3 tap collectButton\nat 3.5 tap collectButtonDrop\nat 6 end\n')
    merge_setup
    game --headless --data-dir "$D" --input "$script" >/dev/null 2>&1
    prize=$(($(pref "$D" COIN) - 1000))
    writes=$(strace -f -qq -c -e trace=pwrite64 dotnet "$GAME" --headless --data-dir "$(merge_setup >/dev/null; echo "$D")" --input "$script" 2>&1 >/dev/null | awk '/pwrite64/ { print $4 }')
    before=0; after=0; bad=0; badat=
    for n in $(seq 1 "${writes:-40}"); do
        merge_setup; outside=$(snap "$OUT")
        (strace -f -qq -o /dev/null -e trace=pwrite64 -e inject=pwrite64:signal=KILL:when="$n" dotnet "$GAME" --headless --data-dir "$D" --input "$script" >/dev/null 2>&1; true) 2>/dev/null
        level=$(pref "$D" MAXTURRETLEVEL); board=$(board_levels "$D"); owed=$(pref "$D" TURRETPRIZE)
        game --headless --seconds 0.05 --data-dir "$D" >/dev/null 2>&1; code1=$?; coins1=$(pref "$D" COIN)
        game --headless --seconds 0.05 --data-dir "$D" >/dev/null 2>&1; code2=$?; coins2=$(pref "$D" COIN)
        if [ "$level" = 12 ] && [ "$board" = "12 12" ] && [ -z "$owed" ] && [ "$coins1" = 1000 ]; then before=$((before + 1))
        elif [ "$level" = 13 ] && [ "$board" = 13 ] && [ "$coins1" = $((1000 + prize)) ]; then after=$((after + 1))
        else bad=$((bad + 1)); badat="$badat $n(level $level, board '$board', owed '$owed', coins $coins1)"; fi
        { [ "$code1" -eq 0 ] && [ "$code2" -eq 0 ] && [ "$coins2" = "$coins1" ] && [ "$(snap "$OUT")" = "$outside" ]; } || { bad=$((bad + 1)); badat="$badat $n(exit $code1/$code2, coins $coins1 then $coins2)"; }
    done
    check "killed at each of the run's $writes writes: $before left level 12 as it was, $after level 13 with the prize of $prize paid once, $bad otherwise" "$bad" "($badat)"
else
    echo "  skip  kills at each write (needs strace)"
fi

echo "== the chest's play time past 2^19 s"
# A save of an earlier version: 524288 s in the float count (where it stopped) and the chest's clock started at 523700 s.
io_setup; outside=$(snap "$OUT")
sqlite3 "$D/prefs.db" "INSERT OR REPLACE INTO prefs VALUES ('REWARDPLAY', 524288.0), ('REWARDS', '{\"LastDay\":-1,\"Streak\":0,\"ChestFrom\":523700,\"Pending\":null}')"
game --headless --autoplay --seconds 600 --data-dir "$D" --report "$WORK/chest.json" >"$WORK/chest.out" 2>&1; code=$?
ms=$(pref "$D" REWARDPLAYMS)
check "an old count of 524288 s and 600 s of autoplay: exit $code, ${ms:-no} ms counted, the old key gone" \
    "$([ "$code" -eq 0 ] && [ "${ms:-0}" -gt $((524288000 + 60000)) ] && [ -z "$(pref "$D" REWARDPLAY)" ] && store_kept && [ "$(snap "$OUT")" = "$outside" ]; echo $?)"
game --headless --seconds 0.05 --data-dir "$D" >/dev/null 2>&1; code=$?
check "the next start goes on from the new count: exit $code, $(pref "$D" REWARDPLAYMS) ms" "$([ "$code" -eq 0 ] && [ "$(pref "$D" REWARDPLAYMS)" -ge "$ms" ]; echo $?)"

echo "== the daily reward's clock errors"
daily=$(script_file daily.txt 'at 1 tap DailyButton\nat 1.5 tap? DailyClaimButton\nat 2 tap DailyCloseButton\nat 3 end\n')
io_setup; outside=$(snap "$OUT"); t=$(today)
sqlite3 "$D/prefs.db" "INSERT OR REPLACE INTO prefs VALUES ('REWARDS', '{\"LastDay\":$((t + 10)),\"Streak\":4,\"ChestFrom\":0,\"Pending\":null}')"
game --headless --verbose --data-dir "$D" --input "$daily" >"$WORK/daily.out" 2>&1; code=$?
coins=$(pref "$D" COIN); state=$(pref "$D" REWARDS)
game --headless --data-dir "$D" --input "$daily" >/dev/null 2>&1; code2=$?
check "a last claim 10 days ahead: exit $code, day 1 paid ($((coins - 123456)) coins), once (exit $code2, then $(($(pref "$D" COIN) - coins)) more), logged" \
    "$([ "$code" -eq 0 ] && [ "$code2" -eq 0 ] && [ "$coins" -gt 123456 ] && [ "$(pref "$D" COIN)" = "$coins" ] && echo "$state" | grep -q "\"LastDay\":$t,\"Streak\":1" && grep -q "taken as a clock error" "$WORK/daily.out" && store_kept && [ "$(snap "$OUT")" = "$outside" ]; echo $?)"
io_setup; outside=$(snap "$OUT")
sqlite3 "$D/prefs.db" "INSERT OR REPLACE INTO prefs VALUES ('REWARDS', '{\"LastDay\":$(($(today) + 2)),\"Streak\":4,\"ChestFrom\":0,\"Pending\":null}')"
game --headless --data-dir "$D" --input "$daily" >/dev/null 2>&1; code=$?
check "a last claim 2 days ahead: exit $code, nothing paid" "$([ "$code" -eq 0 ] && [ "$(pref "$D" COIN)" = 123456 ] && store_kept && [ "$(snap "$OUT")" = "$outside" ]; echo $?)"
if command -v faketime >/dev/null; then
    io_setup; outside=$(snap "$OUT")
    FAKETIME_DONT_FAKE_MONOTONIC=1 faketime '10000-01-02 00:00:00' dotnet "$GAME" --headless --data-dir "$D" --input "$daily" --report "$WORK/y10k.json" >"$WORK/y10k.out" 2>&1; code=$?
    check "the clock in the year 10000: exit $code, the panel offered nothing, no crash report" \
        "$([ "$code" -eq 0 ] && [ "$(pref "$D" COIN)" = 123456 ] && grep -q '"dailyClaimable": false' "$WORK/y10k.json" && ! ls "$D"/crash-* >/dev/null 2>&1 && store_kept && [ "$(snap "$OUT")" = "$outside" ]; echo $?)" "($(head -c 200 "$WORK/y10k.out"))"
else
    echo "  skip  the year 10000 (needs faketime)"
fi
