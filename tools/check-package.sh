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

# No SDK and no shared runtime: the package must carry its own.
clean_env=(env -u DOTNET_ROOT -u DOTNET_HOST_PATH -u MSBuildExtensionsPath -u MSBuildSDKsPath
    PATH=/usr/local/sbin:/usr/sbin:/sbin:/bin DOTNET_CLI_TELEMETRY_OPTOUT=1 DOTNET_NOLOGO=1)
cd "$work"

echo "-- $("${clean_env[@]}" "$exe" --version)"

# Headless: the built-in player plays a run, which a script ends through the pause panel so that it is
# saved (a run lasts minutes, longer than the check should).
cat >"$work/end-run.txt" <<'EOF'
2900 click Pause
2960 click Canvas/GameView/PausePanel/Box/Menu
EOF
"${clean_env[@]}" "$exe" --headless --autoplay --frames 3600 --seed 4 --script "$work/end-run.txt" \
    --data-dir "$work/data-headless" --report "$work/headless.json"

# The window: a short autoplayed stretch under the virtual display, with a screenshot.
LIBGL_ALWAYS_SOFTWARE=1 "${clean_env[@]}" xvfb-run -a -s "-screen 0 1280x1024x24" "$exe" --autoplay --frames 600 --seed 4 \
    --data-dir "$work/data-window" --report "$work/window.json" --screenshot "$work/window.png"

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
