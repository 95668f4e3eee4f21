#!/usr/bin/env bash
# Long runs of the real app with a display and a sound device of their own:
#   bench/long-run.sh recording [--minutes 30] [--keep DIR]
#   bench/long-run.sh run [--minutes 120] [--keep DIR] [--wall-minutes N]
#   bench/long-run.sh check VIDEO   (the recording's checks on an MP4 kept with --keep)
set -euo pipefail
root="$(cd "$(dirname "${BASH_SOURCE[0]}")/.." && pwd)"
cd "$root"
dotnet build bench/Talvane.Bench.LongRun -c Release -nologo -v q -clp:ErrorsOnly >&2
# A copy of its own, so that a build during a run of hours does not replace the app under it.
bin=$(mktemp -d /tmp/talvane-longrun-bin.XXXXXX)
cp -r bench/Talvane.Bench.LongRun/bin/Release/net10.0/. "$bin/"
export TALVANE_SOUND_LEASE=$$
sink="talvane_longrun_$$"
if TALVANE_SOUND_SINK="$sink" tests/sound-env.sh start; then
  export PULSE_SINK="$sink" PULSE_SOURCE="$sink.monitor"
fi
trap 'tests/sound-env.sh stop >/dev/null 2>&1 || true; rm -rf "$bin"' EXIT
export LIBGL_ALWAYS_SOFTWARE=1
xvfb-run -a -s "-screen 0 1920x1080x24" dotnet "$bin/Talvane.Bench.LongRun.dll" "$@"
