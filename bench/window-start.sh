#!/usr/bin/env bash
# Window start to the first menu frame under Xvfb: runs the built program RUNS times on one X
# server (its start is not counted) and prints the medians of the times it logs for its first
# frame. The first run fills the program's startup profile and is not counted.
# Usage: bench/window-start.sh [RUNS]
set -euo pipefail
cd "$(dirname "$0")/.."
runs=${1:-7}
dotnet build src/App -c Release -v q -nologo >/dev/null
data=$(mktemp -d)
display=:$((90 + RANDOM % 500))
Xvfb "$display" -screen 0 1280x720x24 >/dev/null 2>&1 &
xvfb=$!
trap 'kill $xvfb 2>/dev/null; rm -rf "$data"' EXIT
sleep 1
# The program logs to its data folder's logs/, one file per run.
run() {
  rm -rf "$data/logs"
  DISPLAY=$display dotnet src/App/bin/Release/net10.0/Undercroft.dll --scene menu --frames 1 --data-dir "$data" >/dev/null 2>&1 || true
  cat "$data"/logs/*.log 2>/dev/null | grep 'first frame shown' || true
}
run >/dev/null
lines=$(for _ in $(seq "$runs"); do run; done)
times=$(echo "$lines" | sed -E 's/.*shown ([0-9]+) ms after the window was asked for, ([0-9]+) ms.*/\1 \2/')
source bench/figures.sh
echo "window start to first menu frame: median $(echo "$times" | cut -d' ' -f1 | median) ms" \
  "(process start to first frame: median $(echo "$times" | cut -d' ' -f2 | median) ms) over $runs runs"
# The line also names where the wait went ("(window 160 ms, font 9 ms, ...)"): each step's median.
phases=$(echo "$lines" | head -1 | sed -nE 's/.*\((.*)\)$/\1/p' | tr ',' '\n' | awk '{print $1}')
if [ -n "$phases" ]; then
  echo "  by step: $(for p in $phases; do
    printf '%s %s ms, ' "$p" "$(echo "$lines" | sed -nE "s/.*[(, ]$p ([0-9]+) ms.*/\1/p" | median)"
  done | sed 's/, $//')"
fi
