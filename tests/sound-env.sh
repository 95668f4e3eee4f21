#!/usr/bin/env bash
# A sound device for the tests: a PulseAudio daemon whose default sink is a null sink and whose
# default source is that sink's monitor, so what the tests play can be heard back as a microphone.
#   tests/sound-env.sh start   starts it (or keeps the one that runs) and makes the defaults right
#   tests/sound-env.sh stop    stops the daemon, if this script started it
set -u

SINK=talvane_null
RATE=48000
MARK="${XDG_RUNTIME_DIR:-/tmp}/talvane-sound-env.pid"

have() { command -v "$1" >/dev/null 2>&1; }

ready() { pactl info >/dev/null 2>&1; }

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
        pgrep -u "$(id -u)" -n -x pulseaudio >"$MARK" 2>/dev/null
        how="started pulseaudio (pid $(cat "$MARK" 2>/dev/null))"
    fi
    if ! ensure_sink; then
        echo "sound-env: $how but could not set up the null sink"
        return 1
    fi
    echo "sound-env: $how; default sink $SINK at $RATE Hz, default source $SINK.monitor"
}

stop() {
    if [ -s "$MARK" ]; then
        local pid
        pid=$(cat "$MARK")
        rm -f "$MARK"
        if [ "$(ps -o comm= -p "$pid" 2>/dev/null)" = pulseaudio ]; then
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
