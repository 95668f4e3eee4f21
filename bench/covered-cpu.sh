#!/usr/bin/env bash
# CPU use of the chooser shown, fully covered by another client's window, shown again, and half
# covered, from /proc over SECONDS (default 6) each. Xvfb has no window manager, so a plain window
# mapped over the app's lies on top of it (bench/cover-window.py).
# usage: bench/covered-cpu.sh [APP_DLL] [SECONDS]
set -euo pipefail
root="$(cd "$(dirname "${BASH_SOURCE[0]}")/.." && pwd)"
dll="${1:-$root/.build/app/Talvane.dll}"
secs="${2:-6}"
if [ -z "${COVERED_CPU_INNER:-}" ]; then
  exec env COVERED_CPU_INNER=1 xvfb-run -a -s "-screen 0 1920x1080x24" bash "${BASH_SOURCE[0]}" "$dll" "$secs"
fi
work="$(mktemp -d)"
dotnet "$dll" --resources "$root/resources" --size 1280x720 --data-dir "$work/data" > /dev/null 2>&1 &
app=$!
sleep 5 # past start-up and the first ad's appearance
win="$(xwininfo -root -tree 2> /dev/null | awk '/"Talvane"/ && !f {print $1; f = 1}')"
echo "window $win"
ticks() { awk '{print $14 + $15}' "/proc/$app/stat"; }
measure() {
  local a b
  a="$(ticks)"; sleep "$secs"; b="$(ticks)"
  echo "$1 $(awk -v d="$((b - a))" -v s="$secs" -v hz="$(getconf CLK_TCK)" 'BEGIN { printf "%.2f cores", d / hz / s }')"
}
measure shown
python3 "$root/bench/cover-window.py" "$win" & cover=$!
sleep 1; measure covered
kill "$cover"; wait "$cover" || true
sleep 1; measure uncovered
python3 "$root/bench/cover-window.py" "$win" 0.5 & cover=$!
sleep 1; measure "half covered"
kill "$cover"; wait "$cover" || true
kill "$app"; wait "$app" || true
rm -rf "$work"
