#!/usr/bin/env bash
# The fair bot (--autoplay fair: it never tops its health up) plays a fresh run headless for each
# of 20 seeds and the table shows how far each got and how it ended: a measure of difficulty.
#   bench/balance.sh [first-seed] [count] [max-frames]
set -euo pipefail
cd "$(dirname "$0")/.."
first=${1:-1}; count=${2:-20}; frames=${3:-216000}   # 216000 frames = one hour of play at 60 Hz
jobs=${BALANCE_JOBS:-$(nproc)}
dotnet build src/App -c Release -v quiet -nologo >/dev/null
out=$(mktemp -d)
trap 'rm -rf "$out"' EXIT
seq "$first" $((first + count - 1)) | xargs -P "$jobs" -I{} sh -c \
  'dotnet run --project src/App -c Release --no-build -- --headless --scene dungeon --seed {} --autoplay fair \
     --frames '"$frames"' --data-dir "'"$out"'/data-{}" --report "'"$out"'/{}.json" >/dev/null 2>&1 || true'
python3 - "$out" "$first" "$count" <<'PY'
import json, sys, os
out, first, count = sys.argv[1], int(sys.argv[2]), int(sys.argv[3])
print(f"{'seed':>4}  {'outcome':<8} {'reached':<8} {'time':>7} {'rooms':>5} {'kills':>5} {'taken':>5} {'acc':>5}  how it ended")
ends = {}
for seed in range(first, first + count):
    p = os.path.join(out, f"{seed}.json")
    if not os.path.exists(p):
        print(f"{seed:>4}  no report"); continue
    r = json.load(open(p)); s = r.get("stats", {})
    outcome = s.get("outcome", "?")
    if outcome == "died": how = f"killed by {s.get('killedBy') or '?'}"
    elif outcome == "won": how = "beat the last boss"
    else: how = f"still alive after {r.get('frames')} frames" + (f"; errors: {len(r['errors'])}" if r.get("errors") else "")
    ends[outcome] = ends.get(outcome, 0) + 1
    reached = f"{s.get('stage')}-{s.get('level')}"
    kills = sum(s.get("kills", {}).values())
    t = s.get("seconds", 0)
    print(f"{seed:>4}  {outcome:<8} {reached:<8} {int(t)//60:>4}:{int(t)%60:02d} {s.get('roomsCleared',0):>5} {kills:>5} {s.get('damageTaken',0):>5} {s.get('accuracy',0)*100:>4.0f}%  {how}")
print("ends: " + ", ".join(f"{k} {v}" for k, v in sorted(ends.items())))
PY
