#!/usr/bin/env bash
# Does this tree play exactly as another commit does? Records headless bot runs with the build of
# REV (default: main), then replays them with this tree's build: a replay compares the whole state
# (positions to the bit, health, enemies, rooms) every 60 frames, so exit 0 for every run means the
# change kept every behaviour. A recording names the build it came from and a replay refuses any
# other, so the baselines are re-stamped with this build's names first (only for this check).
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
failed=0
for r in "${runs[@]}"; do
  read -r scene seed frames <<<"$r"
  rec="$work/$scene-$seed.rec"
  dotnet "$old" --headless --autoplay --scene "$scene" --seed "$seed" --frames "$frames" --record "$rec" \
    --data-dir "$(mktemp -d -p "$work")" >/dev/null
  sed -i -E "2s/\"version\":\"[^\"]*\",\"content\":\"[^\"]*\"/$stamp/" "$rec"
  if out=$(dotnet "$new" --replay "$rec" --headless 2>&1); then
    echo "$scene seed $seed, $frames frames: same"
  else
    failed=1
    echo "$scene seed $seed, $frames frames: DIFFERS"
    echo "$out" | tail -5
  fi
done
exit $failed
