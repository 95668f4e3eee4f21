#!/usr/bin/env bash
# CPU use of the chooser shown, minimised and shown again, from /proc over SECONDS (default 6) each.
# Xvfb has no window manager, so the minimise is done as one does it: the window is unmapped and
# marked iconic (bench/wm-state.py), which the window library reads as minimised.
# usage: bench/minimised-cpu.sh [APP_DLL] [SECONDS]
set -euo pipefail
root="$(cd "$(dirname "${BASH_SOURCE[0]}")/.." && pwd)"
dll="${1:-$root/.build/app/Talvane.dll}"
secs="${2:-6}"
if [ -z "${MINIMISED_CPU_INNER:-}" ]; then
  exec env MINIMISED_CPU_INNER=1 xvfb-run -a -s "-screen 0 1920x1080x24" bash "${BASH_SOURCE[0]}" "$dll" "$secs"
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
python3 "$root/bench/wm-state.py" "$win" iconic
sleep 1; measure minimised
python3 "$root/bench/wm-state.py" "$win" normal
sleep 1; measure restored
kill "$app"; wait "$app" || true
rm -rf "$work"
