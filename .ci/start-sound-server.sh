#!/usr/bin/env bash
# A sound server with a null sink, so that the real-device audio test can record what the game plays.
set -u
sink=quorvex_test_sink
if ! pactl info >/dev/null 2>&1; then
    pulseaudio -D --exit-idle-time=-1 --system=false >/dev/null 2>&1 || true
    for _ in $(seq 1 50); do
        pactl info >/dev/null 2>&1 && break
        sleep 0.1
    done
fi
if ! pactl list short sinks 2>/dev/null | grep -q "$sink"; then
    pactl load-module module-null-sink sink_name="$sink" >/dev/null 2>&1 || true
fi
pactl set-default-sink "$sink" >/dev/null 2>&1 || true
pactl list short sinks 2>/dev/null | grep -q "$sink" && echo "Sound server ready: $sink" || echo "No sound server; the real-device audio test will say so and pass without checking."
