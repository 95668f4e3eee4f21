#!/usr/bin/env bash
# A sound device for the tests: a PulseAudio daemon whose default sink is a null sink and whose
# default source is that sink's monitor, so what the tests play can be heard back as a microphone.
#   tests/sound-env.sh start   takes a lease for the calling run; starts a daemon if none runs
#   tests/sound-env.sh stop    gives the lease back; the last run to leave stops the daemon,
#                              but only one that a run of this script started
# A run is the calling process (its pid), or $TALVANE_SOUND_LEASE when set. Runs may overlap:
# each holds a lease file named by its pid, and leases of pids that are gone do not count.
# A daemon that was already running when a run found none of ours is never stopped.
# With $TALVANE_SOUND_SINK set, the run also gets a null sink of that name to itself, so what
# overlapping runs play does not mix; the run points its clients at it with PULSE_SINK and
# PULSE_SOURCE (NAME and NAME.monitor), and stop removes it again.
set -u

SINK=talvane_null
RATE=48000
STATE="${TALVANE_SOUND_ENV_DIR:-${XDG_RUNTIME_DIR:-/tmp}/talvane-sound-env}"
LEASES="$STATE/leases"
SINKS="$STATE/sinks"
RUN_SINK="${TALVANE_SOUND_SINK:-}"
# The pid of the daemon that a run started; absent when the daemon was there before us.
STARTED="$STATE/daemon.pid"
OWNER="${TALVANE_SOUND_LEASE:-$PPID}"

have() { command -v "$1" >/dev/null 2>&1; }

ready() { pactl info >/dev/null 2>&1; }

is_pulseaudio() { [ -n "$1" ] && [ "$(ps -o comm= -p "$1" 2>/dev/null)" = pulseaudio ]; }

alive() { [ -n "$1" ] && kill -0 "$1" 2>/dev/null; }

# One start or stop at a time, so two runs never both start a daemon or miss each other's lease.
lock() {
    mkdir -p "$LEASES" "$SINKS" || return 1
    exec 9>"$STATE/lock"
    flock 9
}

# Forgets the leases of runs that ended without giving theirs back.
prune() {
    local f
    for f in "$LEASES"/*; do
        [ -e "$f" ] || continue
        alive "$(basename "$f")" || rm -f "$f"
    done
    for f in "$SINKS"/*; do
        [ -e "$f" ] || continue
        alive "$(basename "$f")" && continue
        pactl unload-module "$(cat "$f")" >/dev/null 2>&1
        rm -f "$f"
    done
}

# A null sink for this run alone; its module is noted so that stop (or a later prune) removes it.
run_sink() {
    [ -n "$RUN_SINK" ] || return 0
    if ! pactl list short sinks 2>/dev/null | awk '{print $2}' | grep -qx "$RUN_SINK"; then
        local module
        module=$(pactl load-module module-null-sink sink_name="$RUN_SINK" rate="$RATE" channels=2 \
            sink_properties=device.description="$RUN_SINK") || return 1
        echo "$module" >"$SINKS/$OWNER"
    fi
}

daemon_pid() {
    local f
    for f in "${PULSE_RUNTIME_PATH:-}/pid" "${XDG_RUNTIME_DIR:-}/pulse/pid"; do
        [ -s "$f" ] && is_pulseaudio "$(tr -dc 0-9 <"$f")" && { tr -dc 0-9 <"$f"; return; }
    done
    pgrep -u "$(id -u)" -n -x pulseaudio
}

ensure_sink() {
    if ! pactl list short sinks 2>/dev/null | awk '{print $2}' | grep -qx "$SINK"; then
        pactl load-module module-null-sink sink_name="$SINK" rate="$RATE" channels=2 \
            sink_properties=device.description=TalvaneNull >/dev/null || return 1
    fi
    pactl set-default-sink "$SINK" && pactl set-default-source "$SINK.monitor"
}

start() {
    if ! have pulseaudio || ! have pactl; then
        echo "sound-env: pulseaudio is not installed; sound tests will see no device"
        return 0
    fi
    lock || { echo "sound-env: cannot write $STATE"; return 1; }
    prune
    # A daemon we started that has died since is no longer ours to stop.
    if [ -s "$STARTED" ] && ! is_pulseaudio "$(cat "$STARTED")"; then rm -f "$STARTED"; fi
    : >"$LEASES/$OWNER"
    local how="kept the running daemon"
    if ! ready; then
        # As root PulseAudio warns that it wants --system, but user mode works and is what clients find.
        # -n skips default.pa (no hardware probing); the idle timeout is off so it outlives a quiet test.
        pulseaudio --daemonize=yes -n --exit-idle-time=-1 --disallow-exit=no \
            --load=module-native-protocol-unix --log-target=syslog 2>/dev/null
        for _ in $(seq 50); do ready && break; sleep 0.05; done
        if ! ready; then
            echo "sound-env: pulseaudio did not start; sound tests will see no device"
            return 1
        fi
        daemon_pid >"$STARTED" 2>/dev/null
        how="started pulseaudio (pid $(cat "$STARTED" 2>/dev/null))"
    fi
    if ! ensure_sink || ! run_sink; then
        echo "sound-env: $how but could not set up the null sink"
        return 1
    fi
    if [ -n "$RUN_SINK" ]; then echo "sound-env: $how; this run's sink $RUN_SINK at $RATE Hz, source $RUN_SINK.monitor"
    else echo "sound-env: $how; default sink $SINK at $RATE Hz, default source $SINK.monitor"; fi
}

stop() {
    lock || { echo "sound-env: cannot write $STATE"; return 1; }
    rm -f "$LEASES/$OWNER"
    if [ -s "$SINKS/$OWNER" ]; then pactl unload-module "$(cat "$SINKS/$OWNER")" >/dev/null 2>&1; fi
    rm -f "$SINKS/$OWNER"
    prune
    local others
    others=$(find "$LEASES" -mindepth 1 -maxdepth 1 | wc -l)
    if [ "$others" -gt 0 ]; then
        echo "sound-env: left pulseaudio running for $others other run(s)"
        return 0
    fi
    if [ -s "$STARTED" ]; then
        local pid
        pid=$(cat "$STARTED")
        rm -f "$STARTED"
        if is_pulseaudio "$pid"; then
            kill "$pid"
            # Gone, or a zombie waiting for a parent that is not ours to reap.
            for _ in $(seq 50); do
                case "$(ps -o stat= -p "$pid" 2>/dev/null)" in ''|Z*) break ;; esac
                sleep 0.05
            done
            echo "sound-env: stopped pulseaudio (pid $pid)"
            return 0
        fi
    fi
    if ready; then echo "sound-env: left the running pulseaudio alone (not started here)"
    else echo "sound-env: nothing to stop"; fi
}

case "${1:-}" in
    start) start ;;
    stop) stop ;;
    *) echo "usage: $0 start|stop" >&2; exit 2 ;;
esac
