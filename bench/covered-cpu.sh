#!/usr/bin/env bash
# CPU use of the chooser shown, fully covered by another client's window, shown again, and half
# covered, from /proc over SECONDS (default 6) each. Xvfb has no window manager, so a plain window
# mapped over the app's lies on top of it (bench/cover-window.py).
# usage: bench/covered-cpu.sh [APP_DLL] [SECONDS]
source "$(dirname "${BASH_SOURCE[0]}")/chooser-cpu.sh"
measure shown
python3 "$root/bench/cover-window.py" "$win" & cover=$!
sleep 1; measure covered
kill "$cover"; wait "$cover" || true
sleep 1; measure uncovered
python3 "$root/bench/cover-window.py" "$win" 0.5 & cover=$!
sleep 1; measure "half covered"
kill "$cover"; wait "$cover" || true
finish
