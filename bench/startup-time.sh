#!/usr/bin/env bash
# Start-up time: runs the app RUNS times (default 5) under Xvfb to its first frames and quits,
# and prints each run's "first frame shown" figure from the log and their median.
# usage: bench/startup-time.sh [APP_DLL] [RUNS] [fresh|warm]
#   fresh: a new data folder each run (a first start); warm: one folder kept across runs.
set -euo pipefail
root="$(cd "$(dirname "${BASH_SOURCE[0]}")/.." && pwd)"
dll="${1:-$root/.build/app/Talvane.dll}"
runs="${2:-5}"
mode="${3:-fresh}"
work="$(mktemp -d)"
trap 'rm -rf "$work"' EXIT
printf 'frames 30\nquit\n' > "$work/script"
figures=()
for i in $(seq "$runs"); do
  data="$work/data"
  [ "$mode" = fresh ] && rm -rf "$data"
  xvfb-run -a -s "-screen 0 1920x1080x24" dotnet "$dll" --resources "$root/resources" --size 1280x720 \
    --data-dir "$data" --script "$work/script" > /dev/null 2>&1
  f="$(grep -o 'first frame shown [0-9.]*' "$data/talvane.log" | tail -1 | awk '{print $4}')"
  echo "run $i: ${f} s"
  figures+=("$f")
done
printf '%s\n' "${figures[@]}" | sort -n | awk '{a[NR]=$1} END {print "median: " a[int((NR+1)/2)] " s"}'
