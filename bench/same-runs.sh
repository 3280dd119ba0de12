#!/usr/bin/env bash
# Does this tree play exactly as another commit does? Records headless bot runs with the build of
# REV (default: main), then replays them with this tree's build: a replay compares the whole state
# (positions to the bit, health, enemies, rooms) every 60 frames, so exit 0 for every run means the
# change kept every behaviour. A recording names the build it came from and a replay refuses any
# other, so the baselines are re-stamped with this build's names first (only for this check); so is
# the play rules' version (and the header's checksum with it) when this tree raised it: a single-player
# run is meant to play the same under rules that changed only what a game of two does.
# Usage: bench/same-runs.sh [REV]
set -euo pipefail
cd "$(dirname "$0")/.."
rev=${1:-main}
work=$(mktemp -d)
trap 'git worktree remove --force "$work/tree" >/dev/null 2>&1 || true; rm -rf "$work"' EXIT
git worktree add --detach "$work/tree" "$rev" >/dev/null 2>&1
# A branch that changed how a game of two plays raised the play rules; its single-player runs must
# still be the same, so REV's build plays under this tree's rules number (only for this check).
rules=$(grep -o 'Version = [0-9]*' src/Game/Level/PlayRules.cs)
sed -i -E "s/Version = [0-9]+/$rules/" "$work/tree/src/Game/Level/PlayRules.cs"
dotnet build "$work/tree/src/App" -c Release -v q -nologo >/dev/null
dotnet build src/App -c Release -v q -nologo >/dev/null
old="$work/tree/src/App/bin/Release/net10.0/Undercroft.dll"
new=src/App/bin/Release/net10.0/Undercroft.dll
runs=("dungeon 4 8000" "dungeon 7 8000" "dungeon 19 8000" "dungeon 23 8000" "boss 5 6000" "hazards 3 3000")
# This build's names, read off a one-frame recording.
dotnet "$new" --headless --scene menu --frames 1 --record "$work/probe.rec" --data-dir "$(mktemp -d -p "$work")" >/dev/null
stamp=$(sed -n 2p "$work/probe.rec" | grep -o '"version":"[^"]*","content":"[^"]*"' | sed 's/[\\&/]/\\&/g')
rules=$(sed -n 2p "$work/probe.rec" | grep -o '"rules":[0-9]*' | cut -d: -f2)
# The header's checksum covers the format, seed, rules and options (as the game's RunRecording.Check).
restamp_rules() {
  python3 - "$1" "$rules" <<'PY'
import json, sys, zlib
path, rules = sys.argv[1], int(sys.argv[2])
lines = open(path, 'rb').read().split(b'\n', 2)
h = json.loads(lines[1])
if h.get('rules') != rules:
    u16 = lambda s: len(s.encode('utf-16-le')) // 2
    text = f"{h['format']}\n{h['seed']}\n{rules}\n" + ''.join(
        f"{u16(k)}:{k}{u16(v)}:{v}" for k, v in sorted(h['options'].items(), key=lambda kv: kv[0].encode('utf-16-be')))
    h['rules'], h['check'] = rules, format(zlib.crc32(text.encode('utf-8')), '08x')
    lines[1] = json.dumps(h, separators=(',', ':')).encode()
    open(path, 'wb').write(b'\n'.join(lines))
PY
}
failed=0
for r in "${runs[@]}"; do
  read -r scene seed frames <<<"$r"
  rec="$work/$scene-$seed.rec"
  dotnet "$old" --headless --autoplay --scene "$scene" --seed "$seed" --frames "$frames" --record "$rec" \
    --data-dir "$(mktemp -d -p "$work")" >/dev/null
  sed -i -E "2s/\"version\":\"[^\"]*\",\"content\":\"[^\"]*\"/$stamp/" "$rec"
  restamp_rules "$rec"
  if out=$(dotnet "$new" --replay "$rec" --headless 2>&1); then
    echo "$scene seed $seed, $frames frames: same"
  else
    failed=1
    echo "$scene seed $seed, $frames frames: DIFFERS"
    echo "$out" | tail -5
  fi
done
exit $failed
