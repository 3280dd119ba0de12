#!/usr/bin/env bash
# Do the tests catch what they exist for? Stryker.NET changes one thing at a time in each Engine and
# Game source file changed since BASE (committed or not) and runs that project's tests against
# every change ("mutant"); a mutant no test fails on "survives" and marks a behaviour the tests do
# not hold. Prints the score per file and every survivor (and mutant no test reaches).
#
# Usage: bench/mutate.sh [BASE [FILE...]]
#   BASE   a full commit hash (40 hex digits); default: the merge base of HEAD with main.
#          A ref name or a short hash is refused: it can name another commit by the time the
#          figures are read, and the figures must say exactly what they measured.
#   FILE   only these of the changed files (paths from the repository root).
# Env: MUTATE_JOBS  test runs at once (default 4: the machine is shared)
#      MUTATE_OUT   where the reports and logs go (default: a fresh temp folder, kept and named)
#      MUTATE_TESTS only the tests this filter picks (dotnet test --filter syntax): a Game file's
#                   own tests instead of whole playthroughs, when only a score for them is wanted
# Needs jq, and the tool manifest's Stryker (`dotnet tool restore` is run here).
# It runs on a copy of the tree, so building and testing in the tree can go on meanwhile.
# Slow: minutes per Engine file, far longer for a Game file with a long-running suite.
set -euo pipefail
cd "$(dirname "$0")/.."
root=$PWD

die() { echo "mutate.sh: $*" >&2; exit 2; }
command -v jq >/dev/null || die "needs jq (apt-get install jq)"

if [[ $# -ge 1 ]]; then
  base=$1; shift
  [[ $base == -* ]] && die "'$base' is not taken: give the base commit as a full hash, e.g. $(git rev-parse HEAD~1 2>/dev/null || echo '<40 hex digits>')"
  [[ $base =~ ^[0-9a-f]{40}$ ]] || die "'$base' is not a full commit hash (40 hex digits); for a ref use: bench/mutate.sh \$(git rev-parse $base)"
  git cat-file -e "$base^{commit}" 2>/dev/null || die "no commit $base in this repository"
else
  base=$(git merge-base HEAD main) || die "no merge base with main: give the base commit's full hash"
fi

mapfile -t changed < <({ git diff --name-only --diff-filter=d "$base" -- src/Engine src/Game
                         git ls-files --others --exclude-standard -- src/Engine src/Game; } | grep '\.cs$' | sort -u)
if [[ $# -gt 0 ]]; then
  wanted=()
  for f in "$@"; do
    f=${f#./}
    [[ -f $f ]] || die "no file $f"
    printf '%s\n' "${changed[@]}" | grep -qxF "$f" || die "$f has not changed since $base"
    wanted+=("$f")
  done
  changed=("${wanted[@]}")
fi
[[ ${#changed[@]} -gt 0 ]] || { echo "no Engine or Game source changed since $base"; exit 0; }

out=${MUTATE_OUT:-$(mktemp -d -t undercroft-mutate-XXXXXX)}
mkdir -p "$out"
out=$(cd "$out" && pwd)
jobs=${MUTATE_JOBS:-4}
copy="$out/tree"
rm -rf "$copy"; mkdir -p "$copy"
trap 'rm -rf "$copy"' EXIT # the reports and logs stay
git ls-files -co --exclude-standard -z | tar -c --null -T - | tar -x -C "$copy"

echo "mutating ${#changed[@]} file(s) changed since $base; reports in $out"
dotnet tool restore >/dev/null

for proj in Engine Game; do
  args=()
  for f in "${changed[@]}"; do
    [[ $f == src/$proj/* ]] && args+=(--mutate "**/${f#src/$proj/}")
  done
  [[ ${#args[@]} -gt 0 ]] || continue
  echo "$proj: $(( ${#args[@]} / 2 )) file(s), tests/$proj.Tests ($jobs at once); log: $out/$proj.log"
  rm -rf "$out/$proj"
  if ! (cd "$copy/tests/$proj.Tests" && dotnet stryker --project "Undercroft.$proj.csproj" "${args[@]}" \
          --reporter json --reporter progress --output "$out/$proj" --concurrency "$jobs" \
          --skip-version-check ${MUTATE_TESTS:+--test-case-filter "$MUTATE_TESTS"} >"$out/$proj.log" 2>&1); then
    echo "$proj: Stryker failed; the end of its log:"; tail -20 "$out/$proj.log"; exit 1
  fi
  report="$out/$proj/reports/mutation-report.json"
  mine=$(printf '%s\n' "${changed[@]}" | jq -R . | jq -s .)
  # Score: caught (killed or timed out) of every mutant that compiled and was not ignored.
  jq -r --arg copy "$copy/" --argjson mine "$mine" '
    .files | to_entries | sort_by(.key)[] | (.key | ltrimstr($copy)) as $f | select($mine | index($f)) | .value.mutants as $m
    | ([$m[] | select(.status == "Killed" or .status == "Timeout")] | length) as $k
    | ([$m[] | select(.status == "Survived")] | length) as $s
    | ([$m[] | select(.status == "NoCoverage")] | length) as $n
    | "  \($f): \(if $k + $s + $n == 0 then "-" else ((1000 * $k / ($k + $s + $n) | round) / 10 | tostring) + " %" end)"
      + "  (caught \($k), survived \($s), no test reaches \($n))"' "$report"
  echo "  survivors (file:line:column  status  mutation: replacement):"
  jq -r --arg copy "$copy/" --argjson mine "$mine" '
    .files | to_entries | sort_by(.key)[] | (.key | ltrimstr($copy)) as $f | select($mine | index($f))
    | .value.mutants | sort_by(.location.start.line, .location.start.column)[]
    | select(.status == "Survived" or .status == "NoCoverage")
    | "    \($f):\(.location.start.line):\(.location.start.column)  \(if .status == "Survived" then "survived" else "no test " end)  \(.mutatorName): \(.replacement | gsub("\\s+"; " ") | if length > 100 then .[0:100] + "..." else . end)"' "$report"
done
