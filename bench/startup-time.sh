#!/usr/bin/env bash
# Start-up time: runs each build RUNS times (default 5) under Xvfb to its first frames and quits,
# and prints each run's "first frame shown" figure from the log and the median per build. With
# several builds the runs take turns (a, b, a, b, ...), so the machine's load falls on all alike.
# usage: bench/startup-time.sh [RUNS] [fresh|warm] [BUILD...]
#   BUILD: an app DLL (run with dotnet and the repo's resources), a packaged folder (its `talvane`
#          launcher), or any executable; default .build/app/Talvane.dll
#   fresh: a new data folder each run (a first start); warm: one folder per build kept across runs.
# Every run gets a clean environment (PATH=/usr/bin:/bin, its own HOME), as from a desktop menu.
set -euo pipefail
root="$(cd "$(dirname "${BASH_SOURCE[0]}")/.." && pwd)"
runs=5
mode=fresh
builds=()
for a in "$@"; do
  case "$a" in
    fresh|warm) mode="$a" ;;
    *[!0-9]*|'') builds+=("$a") ;;
    *) runs="$a" ;;
  esac
done
[ ${#builds[@]} -eq 0 ] && builds=("$root/.build/app/Talvane.dll")
work="$(mktemp -d)"
trap 'rm -rf "$work"' EXIT
printf 'frames 30\nquit\n' > "$work/script"
# The sound server this session talks to, so that opening the sound device costs what it does on a desktop.
pulse="$(pactl info 2>/dev/null | sed -n 's/^Server String: //p' || true)"

command_for() {
  local b="$1"
  if [[ "$b" == *.dll ]]; then printf '%s\0' /usr/bin/env dotnet "$b" --resources "$root/resources"
  elif [ -d "$b" ]; then printf '%s\0' "$b/talvane"
  else printf '%s\0' "$b"
  fi
}

declare -A figures
for i in $(seq "$runs"); do
  for n in "${!builds[@]}"; do
    b="${builds[$n]}"
    data="$work/data$n"
    [ "$mode" = fresh ] && rm -rf "$data"
    mkdir -p "$work/home$n"
    mapfile -d '' cmd < <(command_for "$b")
    xvfb-run -a -s "-screen 0 1920x1080x24" sh -c 'h="$1" p="$2"; shift 2; exec env -i PATH=/usr/bin:/bin HOME="$h" DISPLAY="$DISPLAY" XAUTHORITY="$XAUTHORITY" ${p:+PULSE_SERVER="$p"} "$@"' \
      sh "$work/home$n" "$pulse" "${cmd[@]}" --size 1280x720 --data-dir "$data" --script "$work/script" > "$work/out" 2>&1 || {
      echo "run $i of $b failed:" >&2; tail -5 "$work/out" >&2; exit 1; }
    f="$(grep -o 'first frame shown [0-9.]*' "$data/talvane.log" | tail -1 | awk '{print $4}')"
    echo "run $i: ${f} s  $b"
    figures[$n]+="$f "
  done
done
for n in "${!builds[@]}"; do
  printf '%s\n' ${figures[$n]} | sort -n | awk -v b="${builds[$n]}" '{a[NR]=$1} END {print "median: " a[int((NR+1)/2)] " s  " b}'
done
