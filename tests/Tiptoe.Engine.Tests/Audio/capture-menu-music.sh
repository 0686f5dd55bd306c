#!/bin/sh
# Plays scenes/audio-test (the menu music), or the scene file given as the first argument, in a real
# window under Xvfb, records what reaches a PulseAudio null sink, and checks with sox that the
# recording is not silent.
# Needs: Xvfb, pulseaudio, parecord (pulseaudio-utils), sox. Run from the repository root after
# `dotnet build -c Release`. Exit 0 when sound was captured, 1 when it was silent, 2 when a tool is missing.
set -u
scene="${1:-scenes/audio-test.scene.json}"
for tool in Xvfb pulseaudio parecord sox; do
    command -v "$tool" >/dev/null 2>&1 || { echo "capture: $tool is not installed" >&2; exit 2; }
done

work=$(mktemp -d)
display=":$((50 + $$ % 40))"
export XDG_RUNTIME_DIR="$work/xdg"
mkdir -p "$XDG_RUNTIME_DIR" && chmod 700 "$XDG_RUNTIME_DIR"

pulseaudio -n --daemonize=no --exit-idle-time=-1 \
    -L "module-null-sink sink_name=vsink" -L module-native-protocol-unix >"$work/pulse.log" 2>&1 &
pulse=$!
Xvfb "$display" -screen 0 1280x720x24 >"$work/xvfb.log" 2>&1 &
xvfb=$!
trap 'kill $rec $xvfb $pulse 2>/dev/null; rm -rf "$work"' EXIT
sleep 2

parecord -d vsink.monitor --file-format=wav --rate=44100 --channels=2 "$work/capture.wav" &
rec=$!
sleep 0.5
DISPLAY="$display" dotnet run --project src/Tiptoe.Desktop -c Release --no-build -- \
    --scene-file "$scene" --frames 480 --data-dir "$work/data" >"$work/run.log" 2>&1
status=$?
sleep 0.5
kill $rec 2>/dev/null
wait $rec 2>/dev/null
grep -E "Sound:|silent" "$work/run.log"
[ $status -eq 0 ] || { echo "capture: the game exited with $status" >&2; cat "$work/run.log" >&2; exit 1; }

# The first sound arrives a second or two after start; judge the recording after its first 4 seconds.
rms=$(sox "$work/capture.wav" -n trim 4 remix - stat 2>&1 | awk '/RMS +amplitude/ { print $3 }')
freq=$(sox "$work/capture.wav" -n trim 4 remix - stat 2>&1 | awk '/Rough +frequency/ { print $3 }')
echo "capture: RMS amplitude $rms, rough frequency $freq Hz"
awk -v r="$rms" 'BEGIN { exit !(r > 0.01) }' && { echo "capture: sound reached the device"; exit 0; }
echo "capture: the recording is silent" >&2
exit 1
