#!/usr/bin/env bash
# Runs one test project again and again with a tiny first generation, so that collections fall inside
# every measured window: an allocation test that can fail by chance fails here.
#   bash tests/repeat.sh [project] [times] [configuration]  (defaults: the engine tests, 20, Debug)
#   QUORVEX_LOAD=N also keeps N busy processes running meanwhile (full CPU load: N = nproc).
set -euo pipefail
cd "$(dirname "$0")/.."
project=${1:-tests/Quorvex.Engine.Tests}
times=${2:-20}
config=${3:-Debug}
dotnet build "$project" -c "$config" -v q -nologo >/dev/null

load=()
stop_load() {
    for p in "${load[@]}"; do kill "$p" 2>/dev/null || true; done
}
trap stop_load EXIT
for _ in $(seq 1 "${QUORVEX_LOAD:-0}"); do
    sh -c 'while :; do :; done' &
    load+=("$!")
done

failed=0
for i in $(seq 1 "$times"); do
    if out=$(DOTNET_GCgen0size=0x20000 dotnet test "$project" -c "$config" --no-build 2>&1); then
        echo "run $i: $(echo "$out" | grep -E '^(Passed|Failed)!' | head -1)"
    else
        failed=$((failed + 1))
        echo "run $i FAILED:"
        echo "$out" | grep -E '^\s+Failed |Assert|Expected|Actual' | head -20
    fi
done
echo "$failed of $times runs failed"
[ "$failed" -eq 0 ]
