#!/usr/bin/env bash
# Checks the generated art and sound: a fresh run must reproduce the committed files byte for byte,
# backgrounds must tile, and every WAV must meet its length and level limits.
set -euo pipefail
cd "$(dirname "$0")/.."
dotnet run --project tools/Quorvex.AssetGen -c Release -- --check

# A second opinion on the levels from sox, when it is installed.
if command -v sox >/dev/null 2>&1; then
    status=0
    for f in assets/sounds/*.wav assets/music/*.wav; do
        stats=$(sox "$f" -n stats 2>&1)
        peak=$(awk '/^Pk lev dB/ {print $4}' <<<"$stats")
        len=$(awk '/^Length s/ {print $3}' <<<"$stats")
        if ! awk -v p="$peak" 'BEGIN { exit !(p >= -3 && p <= -1) }'; then
            echo "FAULT $f: sox peak $peak dB" >&2
            status=1
        fi
        case "$f" in
            assets/music/*) awk -v l="$len" 'BEGIN { exit !(l >= 30 && l <= 60) }' || { echo "FAULT $f: $len s" >&2; status=1; } ;;
            *) awk -v l="$len" 'BEGIN { exit !(l < 1.5) }' || { echo "FAULT $f: $len s" >&2; status=1; } ;;
        esac
    done
    [ "$status" -eq 0 ] && echo "sox levels passed."
    exit "$status"
else
    echo "sox not installed; levels were checked by the tool only."
fi
