#!/usr/bin/env bash
# The ways a file's name can be misused, each run against the real program: a FIFO, a device or a link
# where a file should be, an output named onto a save, a full disk, a damaged or nonsense file. Every
# line says "ok" or "FAILS" with what happened; exit 1 when any case fails. Each run is bounded by
# `timeout`, so a hang shows as a failure instead of stopping the script.
# Usage: bench/file-cases.sh [REV]   (REV: build that commit instead of this tree, e.g. to see the cases fail before a fix)
set -uo pipefail
cd "$(dirname "$0")/.."
work=$(mktemp -d)
cleanup() { mountpoint -q "$work/full" 2>/dev/null && umount "$work/full"; git worktree remove --force "$work/tree" >/dev/null 2>&1; rm -rf "$work"; }
trap cleanup EXIT
src=.
if [ $# -ge 1 ]; then git worktree add --detach "$work/tree" "$1" >/dev/null 2>&1; src="$work/tree"; fi
dotnet build "$src/src/App" -c Release -v q -nologo >/dev/null || exit 2
U="dotnet $src/src/App/bin/Release/net10.0/Undercroft.dll"
failed=0
n=0
verdict() { n=$((n + 1)); if [ "$1" = ok ]; then echo "case $2: ok"; else echo "case $2: FAILS ($1)"; failed=1; fi; }
fresh() { local d; d=$(mktemp -d -p "$work"); echo "$d"; }
run() { timeout -k 5 "${T:-30}" "$@" >"$work/out" 2>"$work/err"; echo $?; }
said() { cat "$work/out" "$work/err"; }
why() { local c=$1; { [ "$c" = 124 ] || [ "$c" = 137 ]; } && echo "hangs" && return; [ "$c" -ge 128 ] && echo "killed by signal $((c - 128)), exit $c" && return; echo "exit $c: $(said | grep -v '^\s*at ' | head -c 160 | tr '\n' ' ')"; }

# 1. A FIFO at the settings' name; a link from it to /dev/zero.
d=$(fresh); mkfifo "$d/settings.json"; c=$(run $U --headless --frames 30 --data-dir "$d")
d2=$(fresh); ln -s /dev/zero "$d2/settings.json"; c2=$(run $U --headless --frames 30 --data-dir "$d2")
if [ "$c" = 0 ] && [ "$c2" = 0 ]; then verdict ok "1 (settings: fifo, link to /dev/zero)"; else verdict "fifo: $(why "$c"); /dev/zero: $(why "$c2")" "1 (settings: fifo, link to /dev/zero)"; fi

# 2. --replay of a FIFO, of /dev/zero, and of a digest whose text length overruns its record (checksum valid).
d=$(fresh); mkfifo "$d/run.rec"; c=$(run $U --replay "$d/run.rec" --headless)
c2=$(run $U --replay /dev/zero --headless)
$U --headless --frames 130 --scene dungeon --seed 2 --record "$d/ok.rec" --data-dir "$(fresh)" >/dev/null 2>&1
python3 - "$d/ok.rec" "$d/over.rec" <<'PY'
import sys, struct, zlib
b = bytearray(open(sys.argv[1], 'rb').read())
pos = b.index(b'\n', b.index(b'\n') + 1) + 1
while b[pos] != 2: pos += 9 + struct.unpack_from('<i', b, pos + 1)[0]
n = struct.unpack_from('<i', b, pos + 1)[0]
b[pos + 13:pos + 18] = b'\xff' * 5           # the digest text's length: a 7-bit number that never ends
struct.pack_into('<I', b, pos + 5 + n, zlib.crc32(bytes(b[pos:pos + 5 + n])))
open(sys.argv[2], 'wb').write(b)
PY
c3=$(run $U --replay "$d/over.rec" --headless); lines=$(said | grep -c .); traced=$(said | grep -c '^\s*at ')
if [ "$c" = 2 ] && [ "$c2" = 2 ] && [ "$c3" = 2 ] && [ "$lines" = 1 ] && [ "$traced" = 0 ]; then verdict ok "2 (replay: fifo, /dev/zero, overrun digest)"
else verdict "fifo: $(why "$c"); /dev/zero: $(why "$c2"); overrun: exit $c3, $lines lines, $traced stack lines" "2 (replay: fifo, /dev/zero, overrun digest)"; fi

# 3. --record with a FIFO, a /dev/zero link and an /etc/passwd link at a catalogue's name (read after the header is written).
d=$(fresh); mkfifo "$d/weaponsData.json"; c=$(run $U --headless --frames 10 --record "$work/r1.rec" --data-dir "$d")
d2=$(fresh); ln -s /dev/zero "$d2/weaponsData.json"; c2=$(run $U --headless --frames 10 --record "$work/r2.rec" --data-dir "$d2")
d3=$(fresh); ln -s /etc/passwd "$d3/weaponsData.json"; c3=$(run $U --headless --frames 10 --record "$work/r3.rec" --data-dir "$d3")
leak=$(grep -c 'root:' "$work/r3.rec" 2>/dev/null); leak=${leak:-0}
if [ "$c" = 0 ] && [ "$c2" = 0 ] && [ "$c3" = 0 ] && [ "$leak" = 0 ]; then verdict ok "3 (record: saves read guarded)"
else verdict "fifo: $(why "$c"); /dev/zero: $(why "$c2"); passwd: exit $c3, header holds /etc/passwd: $leak" "3 (record: saves read guarded)"; fi

# 4. --record onto the store of the data folder.
d=$(fresh); echo '{"Stage":{"int":2}}' >"$d/prefs.json"; c=$(run $U --headless --frames 5 --record "$d/prefs.json" --data-dir "$d")
if [ "$c" = 2 ] && grep -q '"int":2' "$d/prefs.json"; then verdict ok "4 (record onto prefs.json refused)"; else verdict "exit $c, prefs.json now $(head -c 40 "$d/prefs.json" | tr -d '\0\n' | cut -c1-30)" "4 (record onto prefs.json refused)"; fi

# 5. A link at the startup profile; a linked logs folder holding its owner's run logs.
d=$(fresh); echo "victim" >"$work/victim"; ln -s "$work/victim" "$d/startup-headless.jitprofile"
c=$(run $U --headless --frames 30 --data-dir "$d")
owners=$(fresh); for i in 1 2 3 4 5 6 7; do echo mine >"$owners/run-2020010$i-000000-1.log"; done
d2=$(fresh); ln -s "$owners" "$d2/logs"; c2=$(run $U --headless --frames 5 --data-dir "$d2")
kept=$(grep -l mine "$owners"/run-*.log 2>/dev/null | wc -l); added=$(ls "$owners" | wc -l)
if [ "$(tr -d '\0' <"$work/victim")" = victim ] && [ "$kept" = 7 ] && [ "$added" = 7 ]; then verdict ok "5 (profile link, linked logs folder)"
else verdict "profile target now $(head -c 20 "$work/victim" | tr -dc '[:print:]' | cut -c1-12)…, owner's logs kept $kept of 7, files in the owner's folder $added" "5 (profile link, linked logs folder)"; fi

# 6. Damaged settings kept aside when an earlier kept-aside copy carries the same second's name.
d=$(fresh); echo '{ damaged' >"$d/settings.json"
now=$(date -u +%s); for s in 0 1 2 3 4 5 6 7 8 9 10; do
  for f in "%Y%m%d%H%M%S" "%Y%m%d-%H%M%S"; do echo earlier >"$d/settings.json.damaged-$(date -u -d "@$((now + s))" +"$f")"; done; done
c=$(run $U --headless --frames 5 --data-dir "$d")
if [ "$(grep -l earlier "$d"/settings.json.damaged-* | wc -l)" = 22 ] && grep -lq '{ damaged' "$d"/settings.json.damaged-*; then verdict ok "6 (unique keep-aside names)"
else verdict "earlier copies left $(grep -l earlier "$d"/settings.json.damaged-* | wc -l) of 22, exit $c" "6 (unique keep-aside names)"; fi

# 7. A full disk: a 512 KB tmpfs, filled, with a saved run on it; the game plays past a level's save point.
mkdir -p "$work/full"
if mount -t tmpfs -o size=512k tmpfs "$work/full" 2>/dev/null; then
  echo '{"Stage":{"int":1},"Level":{"int":1}}' >"$work/full/prefs.json"; cp "$work/full/prefs.json" "$work/prefs.before"
  dd if=/dev/zero of="$work/full/filler" bs=4k >/dev/null 2>&1
  c=$(T=180 run $U --headless --scene dungeon --seed 4 --autoplay --frames 18000 --data-dir "$work/full")
  told=$(said | grep -ci 'no space left'); cmp -s "$work/prefs.before" "$work/full/prefs.json"; whole=$?; umount "$work/full"
  if [ "$c" = 0 ] && [ "$told" -ge 1 ] && [ "$whole" = 0 ]; then verdict ok "7 (full disk: plays on, says why)"
  else verdict "$(why "$c"), lines naming the full disk: $told, earlier save whole: $([ "$whole" = 0 ] && echo yes || echo no)" "7 (full disk: plays on, says why)"; fi
  # The recording's disk fills mid-run: the recording stops with a line, the run plays on, and what it holds replays.
  mount -t tmpfs -o size=1200k tmpfs "$work/full"
  c=$(T=240 run $U --headless --scene dungeon --seed 4 --autoplay --frames 60000 --record "$work/full/run.rec" --data-dir "$(fresh)")
  stopped=$(said | grep -c 'recording stopped'); r=$(T=240 run $U --replay "$work/full/run.rec" --headless); umount "$work/full"
  if [ "$c" = 0 ] && [ "$stopped" = 1 ] && [ "$r" = 0 ]; then verdict ok "7b (full disk under a recording)"
  else verdict "$(why "$c"), stopped lines $stopped, replay of what it holds exit $r" "7b (full disk under a recording)"; fi
else echo "case 7: skipped (no tmpfs mount here)"; fi

# 8. --bench-render without a display.
c=$(env -u DISPLAY -u WAYLAND_DISPLAY timeout -k 5 30 $U --bench-render >"$work/out" 2>"$work/err"; echo $?)
if [ "$c" = 1 ] && grep -qi 'display' "$work/err"; then verdict ok "8 (bench-render without a display)"; else verdict "$(why "$c")" "8 (bench-render without a display)"; fi

# 9. Out-of-range settings: one log line each (the history's nonsense entries: RunHistoryTests, SaveKill damage).
d=$(fresh); echo '{"uiScale":9,"language":"fr","windowWidth":-5}' >"$d/settings.json"
c=$(run $U --headless --frames 5 --verbose --data-dir "$d")
lines=$(said | grep -c 'settings: .*\(uiScale\|language\|windowWidth\)')
if [ "$lines" = 3 ]; then verdict ok "9 (corrected settings are logged)"; else verdict "$lines of 3 corrected values logged" "9 (corrected settings are logged)"; fi

# 10. A catalogue damaged after a commit: logged as damaged, not as newer than the saved progress.
d=$(fresh); T=120 run $U --headless --scene dungeon --seed 4 --autoplay --frames 17200 --data-dir "$d" >/dev/null
echo '{"AllWeaponsList":[0,1' >"$d/weaponsData.json"
c=$(T=60 run $U --headless --scene dungeon --seed 4 --frames 120 --verbose --data-dir "$d")
if said | grep -q 'weaponsData.json is damaged' && ! said | grep -q 'newer than the saved'; then verdict ok "10 (damaged catalogue named as damaged)"
else verdict "$(said | grep -o 'weaponsData.json is [a-z ]*' | head -1)" "10 (damaged catalogue named as damaged)"; fi

# 11. A refused command line: its reason and a pointer to --help, in one line.
c=$(run $U --frames many)
if [ "$c" = 2 ] && [ "$(said | grep -c .)" = 1 ] && said | grep -q -- '--help'; then verdict ok "11 (refusal is one line)"; else verdict "exit $c, $(said | grep -c .) lines" "11 (refusal is one line)"; fi

exit $failed
