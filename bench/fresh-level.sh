#!/usr/bin/env bash
# A whole headless level played by the bot in a fresh process, start to exit: builds the program
# once, then runs it RUNS times for each seed and prints each seed's median wall time and the median
# over seeds. Usage: bench/fresh-level.sh [RUNS] [FRAMES] [SEEDS...]
# With PUBLISHED=1 it measures the published program instead (compiled ahead, see src/App).
set -euo pipefail
cd "$(dirname "$0")/.."
runs=${1:-5}; frames=${2:-4500}; shift $(( $# > 2 ? 2 : $# )) || true
seeds=("$@"); [ ${#seeds[@]} -gt 0 ] || seeds=(1 4 7 19 23)
data=$(mktemp -d); out=$(mktemp -d)
trap 'rm -rf "$data" "$out"' EXIT
if [ "${PUBLISHED:-0}" = 1 ]; then
  rid=$(dotnet --info | awk '/RID:/ {print $2; exit}')
  dotnet publish src/App -c Release -r "$rid" --self-contained false -v q -nologo -o "$out" >/dev/null
  app=$out/Undercroft.dll
else
  dotnet build src/App -c Release -v q -nologo >/dev/null
  app=src/App/bin/Release/net10.0/Undercroft.dll
fi
medians=()
dotnet "$app" --headless --autoplay --scene dungeon --seed 1 --frames 60 --data-dir "$data" >/dev/null # writes the profile
for seed in "${seeds[@]}"; do
  times=()
  for _ in $(seq "$runs"); do
    # A fresh save each run; the program's startup profile stays, as it does for a player.
    find "$data" -mindepth 1 ! -name '*.jitprofile' -delete
    start=$(date +%s.%N)
    dotnet "$app" --headless --autoplay --scene dungeon --seed "$seed" --frames "$frames" --data-dir "$data" >/dev/null
    end=$(date +%s.%N)
    times+=("$(echo "$end - $start" | bc)")
  done
  m=$(printf '%s\n' "${times[@]}" | sort -n | awk '{a[NR]=$1} END {print a[int((NR+1)/2)]}')
  medians+=("$m")
  echo "seed $seed: median ${m} s over $runs runs of $frames frames"
done
printf '%s\n' "${medians[@]}" | sort -n | awk '{a[NR]=$1} END {printf "fresh process, whole level: median %.3f s wall\n", a[int((NR+1)/2)]}'
