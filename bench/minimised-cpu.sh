#!/usr/bin/env bash
# CPU use of the chooser shown, minimised and shown again, from /proc over SECONDS (default 6) each.
# Xvfb has no window manager, so the minimise is done as one does it: the window is unmapped and
# marked iconic (bench/wm-state.py), which the window library reads as minimised.
# usage: bench/minimised-cpu.sh [APP_DLL] [SECONDS]
source "$(dirname "${BASH_SOURCE[0]}")/chooser-cpu.sh"
measure shown
python3 "$root/bench/wm-state.py" "$win" iconic
sleep 1; measure minimised
python3 "$root/bench/wm-state.py" "$win" normal
sleep 1; measure restored
finish
