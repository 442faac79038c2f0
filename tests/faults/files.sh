# Sourced by run.sh: the inbox, the settings files, the ad timings and the data folder's own files met
# with links, fifos, devices, huge files and races. Each case seeds a store with progress and checks the
# exit, that the store kept it, and that no file outside the data folder changed.

FS_OUT="$WORK/fs-outside" # the player's files outside any data folder
fs_outside_reset() {
    rm -rf "$FS_OUT"; mkdir -p "$FS_OUT/docs"
    echo "SECRET" > "$FS_OUT/secret.txt"
    echo '{"from": "SECRET-OUTSIDE"}' > "$FS_OUT/docs/letter.json"
}
fs_outside_sum() { (cd "$FS_OUT" && find . -printf '%p %y %s\n' | sort && cat secret.txt docs/letter.json) | md5sum; }

fs_seed() { # a data folder with progress (highest level 9) and a marker the store must keep
    local d; d=$(fresh "$1")
    sqlite3 "$d/prefs.db" "INSERT OR REPLACE INTO prefs VALUES ('MAXTURRETLEVEL', 9), ('FAULTMARK', 'kept')"
    echo "$d"
}

fs_store_kept() { # data folder
    [ -f "$1/prefs.db" ] && ! ls "$1"/prefs.db.damaged-* >/dev/null 2>&1 &&
        [ "$(sqlite3 "$1/prefs.db" "SELECT value FROM prefs WHERE key = 'FAULTMARK'")" = kept ] &&
        [ "$(sqlite3 "$1/prefs.db" "SELECT value FROM prefs WHERE key = 'MAXTURRETLEVEL'")" -ge 9 ]
}

fs_logs() { cat "$1/gatehold.log.1" "$1/gatehold.log" 2>/dev/null; } # data folder: its log, the part moved aside first
fs_delivered() { fs_logs "$1" | grep -c "Received a new message from: $2"; } # data folder, sender

# fs_case NAME DIR EXIT WALL CHECK COMMAND...: runs the game (with WALL > 0, stopped by Ctrl+C after WALL
# seconds of real time, as a player would; a run that does not stop is killed 20 s later and fails), then
# checks the exit, the store in DIR, the files outside and CHECK (a shell test; the output is $WORK/fs.out).
fs_case() {
    local name=$1 d=$2 want=$3 wall=$4 extra=$5; shift 5
    local before start end code ok=1
    fs_outside_reset; before=$(fs_outside_sum); start=$(date +%s.%N)
    if [ "$wall" = 0 ]; then
        timeout -k 5 60 "$@" >"$WORK/fs.out" 2>&1
    else
        timeout --preserve-status -s INT -k 20 "$wall" "$@" >"$WORK/fs.out" 2>&1
    fi
    code=$?; end=$(date +%s.%N)
    local held=held kept=0 same=0
    fs_store_kept "$d" || kept=1
    [ "$(fs_outside_sum)" = "$before" ] || same=1
    [ "$code" -eq "$want" ] && [ "$kept" -eq 0 ] && [ "$same" -eq 0 ] && eval "$extra" && ok=0
    [ "$kept" -eq 0 ] || held="store lost"
    [ "$same" -eq 0 ] || held="files outside changed"
    check "$name (exit $code, $(awk -v a="$start" -v b="$end" 'BEGIN { printf "%.1f", b - a }') s)" "$ok" "($held; $(head -c 160 "$WORK/fs.out" | tr '\n' ' '))"
}

# A copy of the build, so that the file beside its executable can be anything without touching the build.
COPY="$WORK/build-copy"
cp -r "$(dirname "$GAME")" "$COPY"
SHIPPED="$WORK/shipped.settings.json"
cp "$COPY/gatehold.settings.json" "$SHIPPED"
COPYGAME="$COPY/$(basename "$GAME")"
fs_restore_build_settings() { rm -rf "$COPY/gatehold.settings.json"; cp "$SHIPPED" "$COPY/gatehold.settings.json"; }

echo "== the inbox leading into or out of the data folder"
fs_outside_reset
d=$(fs_seed inbox-dot); rm -rf "$d/inbox"; ln -s . "$d/inbox"
fs_case "inbox a link to the data folder: refused, the store stays" "$d" 0 4 \
    '[ "$(fs_logs "$d" | grep -c "is a link")" = 1 ] && [ ! -e "$d/rejected" ] && [ -f "$d/gatehold.log" ]' \
    dotnet "$GAME" --headless --seconds 100000000 --data-dir "$d"
d=$(fs_seed inbox-out); rm -rf "$d/inbox"; ln -s "$FS_OUT/docs" "$d/inbox"
fs_case "inbox a link to a folder outside: refused, its letter neither read nor moved" "$d" 0 4 \
    '[ "$(fs_logs "$d" | grep -c "is a link")" = 1 ] && [ "$(fs_delivered "$d" SECRET)" = 0 ]' \
    dotnet "$GAME" --headless --seconds 100000000 --data-dir "$d"

echo "== fifos, devices and huge files where the game reads"
d=$(fs_seed inbox-fifo); mkdir -p "$d/inbox"; mkfifo "$d/inbox/a-fifo.json"; echo '{"from": "beside-the-fifo"}' > "$d/inbox/b.json"
fs_case "a fifo in the inbox: rejected once, the message beside it fs_delivered, exit in time" "$d" 0 4 \
    '[ -p "$d/inbox/rejected/a-fifo.json" ] && [ "$(fs_delivered "$d" beside-the-fifo)" = 1 ] && [ "$(fs_logs "$d" | grep -c "a-fifo.json. is not a message")" = 1 ]' \
    dotnet "$GAME" --headless --seconds 100000000 --data-dir "$d"
for kind in fifo huge zero; do
    fs_restore_build_settings; rm -f "$COPY/gatehold.settings.json"
    case $kind in
        fifo) mkfifo "$COPY/gatehold.settings.json"; is='-p' ;;
        huge) truncate -s 1G "$COPY/gatehold.settings.json"; is='-s' ;;
        zero) ln -s /dev/zero "$COPY/gatehold.settings.json"; is='-L' ;;
    esac
    d=$(fs_seed "build-$kind")
    fs_case "gatehold.settings.json a $kind: the defaults, one line, the file left in place" "$d" 0 0 \
        '[ "$(fs_logs "$d" | grep -c "using the development defaults")" = 1 ] && [ '"$is"' "$COPY/gatehold.settings.json" ]' \
        dotnet "$COPYGAME" --headless --seconds 1 --data-dir "$d"
done
fs_restore_build_settings
if command -v xvfb-run >/dev/null; then
    for kind in fifo huge zero; do
        c="$WORK/config-$kind"; rm -rf "$c"; mkdir -p "$c"
        case $kind in
            fifo) mkfifo "$c/settings.json" ;;
            huge) truncate -s 1G "$c/settings.json" ;;
            zero) ln -s /dev/zero "$c/settings.json" ;;
        esac
        d=$(fs_seed "settings-$kind")
        fs_case "settings.json a $kind (window): kept aside, the defaults, one line" "$d" 0 0 \
            '[ "$(grep -c "kept it as settings.json.damaged-" "$WORK/fs.out")" = 1 ] && ls "$c"/settings.json.damaged-* >/dev/null 2>&1' \
            xvfb-run -a -s "-screen 0 720x1280x24" dotnet "$GAME" --seconds 1 --config-dir "$c" --data-dir "$d"
    done
else
    echo "  skip  settings.json in a window (no xvfb-run)"
fi

echo "== ad timings out of range"
for setting in "interstitialSeconds 600000" "rewardedSeconds 1e9" "loadSeconds 1e30"; do
    set -- $setting
    sed "s/\"$1\": [0-9.]*/\"$1\": $2/" "$SHIPPED" > "$COPY/gatehold.settings.json"
    d=$(fs_seed "ads-$1")
    fs_case "ads.$1 $2: the default, one line, the bot's ads close" "$d" 0 0 \
        '[ "$(fs_logs "$d" | grep -ci "ads.'"$1"' = .* is not a duration")" = 1 ] && [ "$(fs_logs "$d" | grep -c "HandleInterstitialClosed")" -ge 1 ]' \
        dotnet "$COPYGAME" --headless --autoplay --seconds 600 --data-dir "$d"
done
fs_restore_build_settings

echo "== links and races in the inbox"
for folder in read rejected claimed; do
    d=$(fs_seed "inbox-$folder"); mkdir -p "$d/inbox"; echo '{"from": "waiting"}' > "$d/inbox/m.json"
    rm -rf "${d:?}/inbox/$folder"; ln -s "$FS_OUT" "$d/inbox/$folder"
    fs_case "inbox/$folder a link outside: refused, nothing moved" "$d" 0 4 \
        '[ "$(fs_logs "$d" | grep -c "is a link")" = 1 ] && [ -f "$d/inbox/m.json" ] && [ "$(fs_delivered "$d" waiting)" = 0 ]' \
        dotnet "$GAME" --headless --seconds 100000000 --data-dir "$d"
done

# A sender renames newer messages over older ones as fast as it can, and swaps a message for a link to a
# file outside and back, for 6 s: what is fs_delivered is exactly what reached inbox/read, once each, and the
# file outside is never read. (Needs python3 for a loop fast enough to meet the game's look.)
if command -v python3 >/dev/null; then
    d=$(fs_seed inbox-race); mkdir -p "$d/inbox"
    python3 - "$d/inbox" "$FS_OUT/docs/letter.json" <<'PY' &
import os, sys, time
inbox, secret = sys.argv[1], sys.argv[2]
time.sleep(0.6)
end, i = time.time() + 6, 0
while time.time() < end:
    i += 1
    with open(os.path.join(inbox, ".m.tmp"), "w") as f:
        f.write('{"from": "r-%d"}' % i)
    os.rename(os.path.join(inbox, ".m.tmp"), os.path.join(inbox, "m.json"))
    with open(os.path.join(inbox, ".s.tmp"), "w") as f:
        f.write('{"from": "plain-%d"}' % i)
    os.rename(os.path.join(inbox, ".s.tmp"), os.path.join(inbox, "s.json"))
    os.symlink(secret, os.path.join(inbox, ".l.tmp"))
    os.rename(os.path.join(inbox, ".l.tmp"), os.path.join(inbox, "s.json"))
PY
    racer=$!
    fs_case "newer messages renamed over older, a message swapped for a link: each fs_delivered once, nothing outside read" "$d" 0 9 \
        'wait $racer; n=$(fs_logs "$d" | grep -c "Received a new message from"); files=$(ls "$d/inbox/read" | wc -l);
         once=0; for f in "$d"/inbox/read/*; do s=$(sed -n "s/.*\"from\": \"\([^\"]*\)\".*/\1/p" "$f"); [ "$(fs_logs "$d" | grep -c "message from: $s\$")" = 1 ] || once=1; done;
         [ "$n" = "$files" ] && [ "$n" -ge 2 ] && [ "$once" = 0 ] && [ "$(fs_delivered "$d" SECRET)" = 0 ] && [ -z "$(ls -A "$d/inbox/claimed")" ]' \
        dotnet "$GAME" --headless --seconds 100000000 --data-dir "$d"
    wait "$racer" 2>/dev/null
else
    echo "  skip  the inbox race (no python3)"
fi

d=$(fs_seed inbox-bom); mkdir -p "$d/inbox/claimed"
printf '\xef\xbb\xbf{"from": "with-a-bom"}' > "$d/inbox/bom.json"
echo '{"from": "left-by-a-kill"}' > "$d/inbox/claimed/left.json"
fs_case "a message with a byte-order mark and one left claimed by a kill: each fs_delivered once" "$d" 0 3 \
    '[ "$(fs_delivered "$d" with-a-bom)" = 1 ] && [ "$(fs_delivered "$d" left-by-a-kill)" = 1 ]' \
    dotnet "$GAME" --headless --seconds 100000000 --data-dir "$d"
fs_case "... and not again at the next start" "$d" 0 3 \
    '[ "$(fs_delivered "$d" with-a-bom)" = 1 ] && [ "$(fs_delivered "$d" left-by-a-kill)" = 1 ] && [ -f "$d/inbox/read/left.json" ]' \
    dotnet "$GAME" --headless --seconds 100000000 --data-dir "$d"

d=$(fs_seed inbox-stuck); mkdir -p "$d/inbox/read"; echo '{"from": "cannot-be-moved"}' > "$d/inbox/m.json"
if chattr +i "$d/inbox/read" 2>/dev/null; then
    fs_case "inbox/read cannot be written: the message is not fs_delivered, and said once" "$d" 0 4 \
        '[ "$(fs_delivered "$d" cannot-be-moved)" = 0 ] && [ "$(fs_logs "$d" | grep -c "cannot be moved aside")" = 1 ]' \
        dotnet "$GAME" --headless --seconds 100000000 --data-dir "$d"
    chattr -i "$d/inbox/read"
    fs_case "... then writable again: fs_delivered once at the next start" "$d" 0 3 \
        '[ "$(fs_delivered "$d" cannot-be-moved)" = 1 ] && [ -f "$d/inbox/read/m.json" ]' \
        dotnet "$GAME" --headless --seconds 100000000 --data-dir "$d"
else
    echo "  skip  an unwritable inbox/read (chattr needs root and a file system that has it)"
fi

echo "== links in place of the data folder's own files"
for own in gatehold.lock .write-test gatehold.log; do
    d=$(fs_seed "own-$own"); rm -f "$d/$own"; ln -s "$FS_OUT/secret.txt" "$d/$own"
    fs_case "$own a link to a file outside: exit 3 with one line, the file untouched" "$d" 3 0 \
        '[ "$(wc -l < "$WORK/fs.out")" = 1 ] && grep -q "holds a link in place of its file $own" "$WORK/fs.out"' \
        dotnet "$GAME" --headless --seconds 1 --data-dir "$d"
done
