#!/usr/bin/env bash
# Start-up and run-speed figures of this tree beside those of another commit (default: main), each
# built in the same way in a worktree of its own; old and new runs are interleaved and the medians
# printed, so a busy machine weighs on both alike:
#   headless start + one frame   (--headless --scene dungeon --seed 4 --frames 1, fresh data folder)
#   fresh 5,000-frame level      (the bot, --scene dungeon --seed 4 --frames 5000, fresh data folder)
#   window start to first menu frame under Xvfb (the times the program logs, from asking for the
#                                 window and from its own start; the first run, which fills the
#                                 startup profile, is not counted)
#   whole level warm             (bench/Undercroft.Bench -- level: median of five seeds, × real time)
#   whole run of seed 5          (the bot from the dungeon until the last boss falls, wall time)
# Usage: bench/startup.sh [REV] [RUNS]   (RUNS of each short figure, default 7; long ones 3)
set -euo pipefail
cd "$(dirname "$0")/.."
rev=${1:-main}; runs=${2:-7}; long=3
work=$(mktemp -d)
display=:$((90 + RANDOM % 500))
trap 'kill ${xvfb:-} 2>/dev/null || true; git worktree remove --force "$work/tree" >/dev/null 2>&1 || true; rm -rf "$work"' EXIT
git worktree add --detach "$work/tree" "$rev" >/dev/null 2>&1 || { echo "startup.sh: no commit $rev to compare with" >&2; exit 1; }
for t in "$work/tree" .; do
  for p in src/App bench/Undercroft.Bench; do
    dotnet build "$t/$p" -c Release -v q -nologo >/dev/null || { echo "startup.sh: $p does not build in ${t/#$work\/tree/$rev}" >&2; exit 1; }
  done
done
declare -A app=([old]="$work/tree/src/App/bin/Release/net10.0/Undercroft.dll" [new]=src/App/bin/Release/net10.0/Undercroft.dll)
declare -A benchdll=([old]="$work/tree/bench/Undercroft.Bench/bin/Release/net10.0/Undercroft.Bench.dll" [new]=bench/Undercroft.Bench/bin/Release/net10.0/Undercroft.Bench.dll)

# A run that fails gives no figure (see wall) but is counted.
source bench/figures.sh
declare -A got
declare -A failed
add() { if [ -n "$3" ]; then got[$1/$2]+="$3"$'\n'; else failed[$1/$2]=$(( ${failed[$1/$2]:-0} + 1 )); fi; }

Xvfb "$display" -screen 0 1280x720x24 >/dev/null 2>&1 &
xvfb=$!
sleep 1
windowrun() { # the first-frame times the program logs: since the window was asked for, and since the program started
  local data=$1; rm -rf "$data/logs"
  DISPLAY=$display dotnet "${app[$2]}" --scene menu --frames 1 --data-dir "$data" >/dev/null 2>&1 || true
  # An older build may keep no log folder at all (then no figure): with pipefail a failed cat would end the script.
  { cat "$data"/logs/*.log 2>/dev/null || true; } | sed -nE 's/.*first frame shown ([0-9]+) ms after the window was asked for, ([0-9]+) ms after the program started.*/\1 \2/p' | head -1
}
for side in old new; do mkdir -p "$work/win-$side"; windowrun "$work/win-$side" $side >/dev/null; done

for r in $(seq "$runs"); do
  for side in old new; do
    d=$(mktemp -d -p "$work")
    add start1 $side "$(wall dotnet "${app[$side]}" --headless --scene dungeon --seed 4 --frames 1 --data-dir "$d")"
    d=$(mktemp -d -p "$work")
    add level5k $side "$(wall dotnet "${app[$side]}" --headless --autoplay --scene dungeon --seed 4 --frames 5000 --data-dir "$d")"
    w=$(windowrun "$work/win-$side" $side)
    if [ -n "$w" ]; then add window $side "${w% *}"; add process $side "${w#* }"; else add window $side ""; fi
  done
done
for r in $(seq "$long"); do
  for side in old new; do
    d=$(mktemp -d -p "$work")
    add run5 $side "$(wall dotnet "${app[$side]}" --headless --autoplay --scene dungeon --seed 5 --frames 200000 --data-dir "$d")"
    # A bench without the `level` figure asks which benchmark to run: no input, no figure.
    x=$({ dotnet "${benchdll[$side]}" level </dev/null 2>/dev/null || true; } | sed -nE 's/.*whole level, warm: .*, ([0-9]+)× real time/\1/p')
    [ -n "$x" ] && add warm $side "$x"
  done
done

line() { # name key unit target
  local o n
  o=$(printf '%s' "${got[$2/old]:-}" | median); n=$(printf '%s' "${got[$2/new]:-}" | median)
  printf '%-36s %10s %-6s %10s %-6s target %s   (%s: %s; new: %s)%s\n' "$1" "$o" "$3" "$n" "$3" "$4" \
    "$rev" "$(printf '%s' "${got[$2/old]:-}" | spread)" "$(printf '%s' "${got[$2/new]:-}" | spread)" \
    "$([ -z "${failed[$2/old]:-}${failed[$2/new]:-}" ] || echo "   FAILED runs: $rev ${failed[$2/old]:-0}, new ${failed[$2/new]:-0}")"
}
echo "medians of $runs interleaved runs (long figures: $long); $rev, then this tree"
line "headless start + one frame" start1 ms "≤ 250 ms"
line "fresh process, 5,000-frame level" level5k ms "≤ 1000 ms"
line "window start to first menu frame" window ms "≤ 350 ms"
line "  (program start to that frame)" process ms "-"
line "whole level warm (median of 5 seeds)" warm "×" "≥ 1000×"
line "whole run of seed 5" run5 ms "≤ 2000 ms"
