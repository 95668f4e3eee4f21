# Sourced by the CPU benches: under Xvfb, starts the chooser, finds its window ($win) and gives
# measure NAME, which prints the cores the app used over $secs seconds. $app is its pid.
# The caller's arguments: [APP_DLL] [SECONDS].
set -euo pipefail
root="$(cd "$(dirname "${BASH_SOURCE[0]}")/.." && pwd)"
dll="${1:-$root/.build/app/Talvane.dll}"
secs="${2:-6}"
if [ -z "${CHOOSER_CPU_INNER:-}" ]; then
  exec env CHOOSER_CPU_INNER=1 xvfb-run -a -s "-screen 0 1920x1080x24" bash "${BASH_SOURCE[1]}" "$dll" "$secs"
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
# Ends the app and removes its data folder.
finish() {
  kill "$app"; wait "$app" || true
  rm -rf "$work"
}
