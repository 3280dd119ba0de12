#!/usr/bin/env bash
# Runtime settings tried side by side on the built program, before one goes into src/App/Runtime.props:
# each setting is a set of DOTNET_ environment variables (they override the runtimeconfig's values),
# and the runs of all settings are interleaved so a busy machine weighs on each alike. Figures:
#   start1   headless start + one frame (seed 4, fresh data folder), ms
#   level5k  fresh process, the bot's 5,000-frame level (seed 4), ms
#   run5     the bot's whole run of seed 5, ms
#   warm     whole level warm (bench/Undercroft.Bench -- level), × real time
# Usage: bench/runtime-knobs.sh RUNS FIGURES SETTING...
#   e.g. bench/runtime-knobs.sh 5 run5,warm base 'pgo:DOTNET_TieredPGO=1' 'pgo10:DOTNET_TieredPGO=1 DOTNET_TC_CallCountThreshold=10'
# A setting is NAME or NAME:VAR=VALUE VAR=VALUE...; "base" alone is the program as built, and
# APP=path/Undercroft.dll among the variables runs another build of it (say, published another way),
# BENCH=path/Undercroft.Bench.dll another build of the bench.
# DOTNET_ numbers are read as hexadecimal: DOTNET_TC_CallCountThreshold=64 is 100 calls.
set -euo pipefail
cd "$(dirname "$0")/.."
runs=$1; figures=$2; shift 2
dotnet build src/App -c Release -v q -nologo >/dev/null
[[ $figures == *warm* ]] && dotnet build bench/Undercroft.Bench -c Release -v q -nologo >/dev/null
app=src/App/bin/Release/net10.0/Undercroft.dll
benchdll=bench/Undercroft.Bench/bin/Release/net10.0/Undercroft.Bench.dll
work=$(mktemp -d)
trap 'rm -rf "$work"' EXIT

source bench/figures.sh
# A run that fails gives "x" instead of a time.
timed() { local t; t=$(wall "$@"); echo "${t:-x}"; }
declare -A got
names=()
declare -A envs
for s in "$@"; do
  n=${s%%:*}; names+=("$n")
  if [[ $s == *:* ]]; then envs[$n]=${s#*:}; else envs[$n]=""; fi
done

figure() { # name figure -> one number
  local -a e all; read -r -a all <<<"${envs[$1]}"
  local app=$app benchdll=$benchdll x
  for x in "${all[@]}"; do
    case $x in APP=*) app=${x#APP=} ;; BENCH=*) benchdll=${x#BENCH=} ;; *) e+=("$x") ;; esac
  done
  local d; d=$(mktemp -d -p "$work")
  case $2 in
    start1) timed env "${e[@]}" dotnet "$app" --headless --scene dungeon --seed 4 --frames 1 --data-dir "$d" ;;
    level5k) timed env "${e[@]}" dotnet "$app" --headless --autoplay --scene dungeon --seed 4 --frames 5000 --data-dir "$d" ;;
    run5) timed env "${e[@]}" dotnet "$app" --headless --autoplay --scene dungeon --seed 5 --frames 200000 --data-dir "$d" ;;
    warm) local w; w=$({ env "${e[@]}" dotnet "$benchdll" level </dev/null 2>/dev/null || true; } | sed -nE 's/.*whole level, warm: .*, ([0-9]+)× real time/\1/p')
          echo "${w:-x}" ;;
  esac
}
IFS=, read -r -a figs <<<"$figures"
for _ in $(seq "$runs"); do
  for f in "${figs[@]}"; do
    for n in "${names[@]}"; do got[$n/$f]+="$(figure "$n" "$f")"$'\n'; done
  done
done
printf '%-12s' setting; for f in "${figs[@]}"; do printf '%26s' "$f"; done; echo
for n in "${names[@]}"; do
  printf '%-12s' "$n"
  for f in "${figs[@]}"; do
    v=$(printf '%s' "${got[$n/$f]}" | grep -v '^x$' || true); bad=$(printf '%s' "${got[$n/$f]}" | grep -c '^x$' || true)
    printf '%26s' "$(printf '%s' "$v" | median) ($(printf '%s' "$v" | spread))$([ "$bad" = 0 ] || echo ", $bad FAILED")"
  done
  echo "   ${envs[$n]}"
done
