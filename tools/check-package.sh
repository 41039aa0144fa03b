#!/usr/bin/env bash
# Proves a Linux package: unpacks it into an empty folder and runs it from there, without the .NET SDK on
# the path, once headless and once in the window (under xvfb-run), and checks what each run reports.
# Usage: tools/check-package.sh ARCHIVE.tar.gz
set -euo pipefail
cd "$(dirname "$0")/.."

archive=$(realpath "$1")
work=$(mktemp -d)
trap 'rm -rf "$work"' EXIT
mkdir "$work/unpacked"
tar -xzf "$archive" -C "$work/unpacked"
dir=$(find "$work/unpacked" -mindepth 1 -maxdepth 1 -type d | head -1)
exe="$dir/Quorvex.Desktop"
for f in "$exe" "$dir/LICENSE" "$dir/THIRD-PARTY-NOTICES.txt" "$dir/licenses/dotnet-LICENSE.txt" \
    "$dir/assets/fonts/DejaVuSans-LICENSE.txt" "$dir/share/applications/quorvex.desktop" \
    "$dir/share/icons/hicolor/16x16/apps/quorvex.png" "$dir/share/icons/hicolor/512x512/apps/quorvex.png"; do
    [ -e "$f" ] || { echo "FAULT: the package has no ${f#"$dir"/}" >&2; exit 1; }
done

# No SDK and no shared runtime: the package carries its own runtime, and the headless run gets an empty
# environment (no PATH, no DOTNET_ROOT) so that nothing installed on this machine can stand in for it.
grep -q '"includedFrameworks"' "$dir/Quorvex.Desktop.runtimeconfig.json" ||
    { echo "FAULT: the package is not self-contained" >&2; exit 1; }
bare_env=(env -i HOME="$work/home" PATH=/nonexistent LANG=C.UTF-8)
clean_env=(env -u DOTNET_ROOT -u DOTNET_HOST_PATH -u MSBuildExtensionsPath -u MSBuildSDKsPath DOTNET_CLI_TELEMETRY_OPTOUT=1)
mkdir -p "$work/home"
cd "$work"

echo "-- $("${bare_env[@]}" "$exe" --version)"

# Headless: the built-in player plays a run, which a script ends through the pause panel so that it is
# saved (a run lasts minutes, longer than the check should).
cat >"$work/end-run.txt" <<'EOF'
2900 click Pause
2960 click Canvas/GameView/PausePanel/Box/Menu
EOF
"${bare_env[@]}" "$exe" --headless --autoplay --frames 3600 --seed 4 --script "$work/end-run.txt" \
    --data-dir "$work/data-headless" --report "$work/headless.json"

# The window: a short autoplayed stretch under the virtual display, with a screenshot; meanwhile the
# window's icon is read back from the X server.
cat >"$work/window.sh" <<'EOF'
"$@" &
game=$!
icon=""
for _ in $(seq 1 240); do
    kill -0 "$game" 2>/dev/null || break
    icon=$(xprop -name Quorvex _NET_WM_ICON 2>/dev/null | grep -o 'Icon ([0-9]* x [0-9]*)' | sort -u | tr '\n' ' ' || true)
    [ -n "$icon" ] && break
    sleep 0.25
done
echo "$icon" >"$ICON_OUT"
wait "$game"
EOF
# Parallel xvfb-run -a calls can pick the same display number and lose it; only a run that failed to
# reach the X server is tried again, any other failure stands.
for attempt in 1 2 3; do
    set +e
    LIBGL_ALWAYS_SOFTWARE=1 "${clean_env[@]}" ICON_OUT="$work/icon.txt" \
        xvfb-run -a -s "-screen 0 1280x1024x24" bash "$work/window.sh" "$exe" --autoplay --frames 600 --seed 4 \
        --data-dir "$work/data-window" --report "$work/window.json" --screenshot "$work/window.png" 2>&1 |
        tee "$work/window.log"
    code=${PIPESTATUS[0]}
    set -e
    [ "$code" -eq 0 ] && break
    grep -q -e "Failed to open display" -e "Failed to initialize GLFW" -e "No display found" "$work/window.log" || break
    echo "The window could not reach the X server (attempt $attempt, exit $code)." >&2
done
[ "$code" -eq 0 ] || { echo "FAULT: the window run exited with $code" >&2; exit 1; }
icon=$(cat "$work/icon.txt")
echo "-- window icon read back through X: $icon"
for s in 16 32 64; do
    grep -q "Icon ($s x $s)" <<<"$icon" || { echo "FAULT: the window has no ${s}x${s} icon" >&2; exit 1; }
done

python3 - "$work" <<'PY'
import json, os, struct, sys, zlib
work = sys.argv[1]
faults = []

def report(name):
    with open(os.path.join(work, name + ".json"), encoding="utf-8") as f:
        return json.load(f)

for name in ("headless", "window"):
    r = report(name)
    log = r.get("log", {})
    if log.get("errors") or log.get("exceptions"):
        faults.append(f"{name}: the log has {log.get('errors')} errors and {log.get('exceptions')} exceptions")
    if not r.get("runs"):
        faults.append(f"{name}: no run was played")
    if r.get("headless") != (name == "headless"):
        faults.append(f"{name}: headless is {r.get('headless')}")

h = report("headless")
runs = h.get("runs") or []
if not any(run.get("endedBy") for run in runs):
    faults.append("headless: no run ended")
if not os.path.exists(os.path.join(work, "data-headless", "QX2Player.qxsave")):
    faults.append("headless: the profile was not saved")
if not (h.get("profile") or {}).get("record"):
    faults.append("headless: the saved profile has no record")

# The screenshot must show the game, not a black or one-colour frame.
with open(os.path.join(work, "window.png"), "rb") as f:
    png = f.read()
w, hgt = struct.unpack(">II", png[16:24])
idat, i = b"", 8
while i < len(png):
    n = struct.unpack(">I", png[i:i + 4])[0]
    if png[i + 4:i + 8] == b"IDAT":
        idat += png[i + 8:i + 8 + n]
    i += 12 + n
# A black or one-colour frame filters down to a handful of byte values.
values = len(set(zlib.decompress(idat)))
if values < 32:
    faults.append(f"window: the screenshot has {values} distinct byte values, it shows no game")

for f in faults:
    print("FAULT " + f, file=sys.stderr)
if faults:
    sys.exit(1)
print(f"Package runs: headless {h['frames']} frames, {len(runs)} run(s), record {h['profile']['record']:.0f}; "
      f"window {report('window')['frames']} frames, screenshot {w}x{hgt}.")
PY
