# Shared by the bench scripts (sourced): timing a run and summing up the figures of several.
# wall CMD...  the milliseconds CMD took, or nothing when it failed (its time would only say how soon it fell)
wall() { local s e; s=$(date +%s%N); "$@" >/dev/null 2>&1 || return 0; e=$(date +%s%N); echo $(( (e - s) / 1000000 )); }
# median / spread: of the numbers on standard input, one a line ("-" / nothing when there are none)
median() { sort -n | awk '{a[NR]=$1} END {if (NR == 0) print "-"; else print a[int((NR+1)/2)]}'; }
spread() { sort -n | awk '{a[NR]=$1} END {if (NR > 0) printf "%s–%s", a[1], a[NR]}'; }
