#!/usr/bin/env bash
# Runs a command beside a PulseAudio sound server of its own, without sound hardware: one null sink
# named "game" whose monitor a test records. The server lives in a folder of this run's own under
# out/pulseaudio (its socket, cookie and log; two runs in one clone never share one), and is
# stopped and the folder removed when the command ends, however it ends; its log is kept as
# out/pulseaudio/last-server.log. The command sees the folder as RINGFALL_TEST_PULSE: a program
# started with XDG_RUNTIME_DIR, PULSE_SERVER and PULSE_COOKIE pointing into it plays into the sink.
# Nothing else of the command's is pointed at the server, so only the sound test makes a sound.
#   tools/with-pulseaudio.sh ./test.sh
set -euo pipefail
cd "$(dirname "$0")/.."

for program in pulseaudio pactl parec; do
    if ! command -v "$program" >/dev/null 2>&1; then
        echo "with-pulseaudio: $program is not installed (tools/install-deps.sh --tests installs pulseaudio and pulseaudio-utils as root)" >&2
        exit 2
    fi
done

mkdir -p out/pulseaudio
root="$(mktemp -d "$PWD/out/pulseaudio/run.XXXXXX")"
# A socket's path must stay within 107 bytes: a clone deep in the tree keeps its server in /tmp.
if [ ${#root} -gt 80 ]; then
    rmdir "$root"
    root="$(mktemp -d /tmp/ringfall-pulse.XXXXXX)"
fi
chmod 700 "$root"
server=""
child=""
stop() {
    if [ -n "$child" ]; then kill -TERM "$child" 2>/dev/null || true; fi
    if [ -n "$server" ]; then
        kill -TERM "$server" 2>/dev/null || true
        wait "$server" 2>/dev/null || true
    fi
    cp "$root/server.log" "$PWD/out/pulseaudio/last-server.log" 2>/dev/null || true
    rm -rf "$root"
}
trap stop EXIT
# Stopped by a signal, the command is stopped too and the EXIT trap stops the server.
trap 'exit 130' INT
trap 'exit 143' TERM

in_server=(env HOME="$root" XDG_RUNTIME_DIR="$root" XDG_CONFIG_HOME="$root/config" PULSE_SERVER="unix:$root/pulse/native"
           PULSE_COOKIE="$root/config/pulse/cookie")
# No default configuration (-n): the server loads only the sink and the local socket, never a card.
"${in_server[@]}" pulseaudio -n --daemonize=no --exit-idle-time=-1 --log-target="file:$root/server.log" \
    --load="module-null-sink sink_name=game" --load="module-native-protocol-unix" </dev/null &
server=$!

for _ in $(seq 1 100); do
    if "${in_server[@]}" pactl info >/dev/null 2>&1; then break; fi
    if ! kill -0 "$server" 2>/dev/null; then break; fi
    sleep 0.1
done
if ! "${in_server[@]}" pactl info >/dev/null 2>&1; then
    echo "with-pulseaudio: the server did not start; its log:" >&2
    cat "$root/server.log" >&2 || true
    exit 1
fi
echo "with-pulseaudio: PulseAudio $(pulseaudio --version | awk '{print $2}') with a null sink \"game\" (folder $root)"

export RINGFALL_TEST_PULSE="$root"
# In the background and waited for, so a signal to this script is acted on at once (bash runs a
# trap only once the foreground command has ended); its input stays this script's own.
set +e
"$@" <&0 &
child=$!
wait "$child"
status=$?
child=""
set -e
exit "$status"
