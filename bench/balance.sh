#!/usr/bin/env bash
# The fair bot (--autoplay fair: it never tops its health up) plays a fresh run headless for each
# of 20 seeds and the table shows how far each got and how it ended: a measure of difficulty.
# With players 2 the bot plays a game of two (the partner fair too); the table adds each hero's share.
#   bench/balance.sh [first-seed] [count] [max-frames] [players]
set -euo pipefail
cd "$(dirname "$0")/.."
first=${1:-1}; count=${2:-20}; frames=${3:-216000}   # 216000 frames = one hour of play at 60 Hz
players=${4:-1}
jobs=${BALANCE_JOBS:-$(nproc)}
dotnet build src/App -c Release -v quiet -nologo >/dev/null
out=$(mktemp -d)
trap 'rm -rf "$out"' EXIT
seq "$first" $((first + count - 1)) | xargs -P "$jobs" -I{} sh -c \
  'dotnet run --project src/App -c Release --no-build -- --headless --scene dungeon --seed {} --autoplay fair --players '"$players"' \
     --frames '"$frames"' --data-dir "'"$out"'/data-{}" --report "'"$out"'/{}.json" >/dev/null 2>&1 || true'
python3 - "$out" "$first" "$count" <<'PY'
import json, sys, os, re
out, first, count = sys.argv[1], int(sys.argv[2]), int(sys.argv[3])
print(f"{'seed':>4}  {'outcome':<8} {'reached':<8} {'time':>7} {'rooms':>5} {'kills':>5} {'taken':>5} {'acc':>5} {'boss':>6}  how it ended")
ends = {}
boss_times = []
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
    # The last boss fight of a won run: from the bot's first line about the last boss to the run's end.
    starts = [int(m.group(1)) for l in r.get("log", []) if (m := re.match(r"autoplay, frame (\d+): fighting Boss_Morrik", l))]
    boss = (r.get("frames", 0) - starts[0]) / 60 if outcome == "won" and starts else None
    if boss is not None: boss_times.append(boss)
    shares = "".join(f"; P{i + 1} taken {p.get('damageTaken', 0)} dealt {p.get('damageDealt', 0)}" for i, p in enumerate(s.get("players", [])))
    bt = f"{boss:>5.0f}s" if boss is not None else f"{'-':>6}"
    print(f"{seed:>4}  {outcome:<8} {reached:<8} {int(t)//60:>4}:{int(t)%60:02d} {s.get('roomsCleared',0):>5} {kills:>5} {s.get('damageTaken',0):>5} {s.get('accuracy',0)*100:>4.0f}% {bt}  {how}{shares}")
print("ends: " + ", ".join(f"{k} {v}" for k, v in sorted(ends.items())))
if boss_times:
    boss_times.sort()
    print(f"last boss fight (won runs): median {boss_times[len(boss_times) // 2]:.0f} s, {boss_times[0]:.0f}-{boss_times[-1]:.0f} s")
PY
