#!/usr/bin/env bash
# Makes the release: self-contained ReadyToRun publishes for linux-x64, win-x64 and osx-arm64, packed as
#   artifacts/packages/quorvex-VERSION-linux-x64.tar.gz   (folder with a .desktop entry and hicolor icons)
#   artifacts/packages/quorvex-VERSION-win-x64.zip        (folder; the icon is inside the .exe)
#   artifacts/packages/quorvex-VERSION-osx-arm64.tar.gz   (Quorvex.app bundle)
#   artifacts/packages/SHA256SUMS
# Usage: tools/package.sh VERSION [RID ...]   (default: all three; CI builds linux-x64 only)
set -euo pipefail
cd "$(dirname "$0")/.."

if [ $# -lt 1 ]; then
    echo "Usage: tools/package.sh VERSION [linux-x64|win-x64|osx-arm64 ...]" >&2
    exit 2
fi

version="$1"
shift
# The version goes into file names and the build: digits and dots, an optional -suffix, nothing else.
if ! [[ "$version" =~ ^[0-9]+\.[0-9]+\.[0-9]+(-[0-9A-Za-z.]+)?$ ]]; then
    echo "package.sh: '$version' is not a version like 1.2.3 or 1.2.3-rc.1" >&2
    exit 2
fi

rids=("$@")
if [ ${#rids[@]} -eq 0 ]; then
    rids=(linux-x64 win-x64 osx-arm64)
fi
for rid in "${rids[@]}"; do
    case "$rid" in
        linux-x64 | win-x64 | osx-arm64) ;;
        *) echo "package.sh: unknown platform '$rid'" >&2; exit 2 ;;
    esac
done

commit=$(git rev-parse HEAD 2>/dev/null || echo "")
# Archive entries get the commit's time, so the same commit packs the same way.
stamp=$(git log -1 --format=%ct 2>/dev/null || echo 0)
out=artifacts/packages
stage=artifacts/package-stage
rm -rf "$stage"
mkdir -p "$out" "$stage"
packages=()

runtime_licences() {
    # The .NET runtime's own licence and notices, from the runtime pack the publish used.
    local pub="$1" rid="$2" dest="$3"
    local fx root
    fx=$(sed -n 's/.*"name": *"Microsoft.NETCore.App", *"version": *"\([^"]*\)".*/\1/p' "$pub/Quorvex.Desktop.runtimeconfig.json" | head -1)
    if [ -z "$fx" ]; then
        fx=$(tr -d '\n ' <"$pub/Quorvex.Desktop.runtimeconfig.json" | sed -n 's/.*"Microsoft.NETCore.App","version":"\([^"]*\)".*/\1/p')
    fi
    root="${NUGET_PACKAGES:-$HOME/.nuget/packages}/microsoft.netcore.app.runtime.$rid/$fx"
    if [ -z "$fx" ] || [ ! -f "$root/LICENSE.TXT" ]; then
        echo "package.sh: the .NET runtime pack for $rid ($fx) has no licence files at $root" >&2
        exit 1
    fi
    mkdir -p "$dest"
    cp "$root/LICENSE.TXT" "$dest/dotnet-LICENSE.txt"
    cp "$root/THIRD-PARTY-NOTICES.TXT" "$dest/dotnet-THIRD-PARTY-NOTICES.txt"
}

pack_tar() {
    # pack_tar ARCHIVE DIR NAME: a reproducible gzipped tar of DIR/NAME.
    tar --sort=name --owner=0 --group=0 --numeric-owner --mtime="@$stamp" -C "$2" -cf - "$3" | gzip -n -9 >"$1"
}

pack_zip() {
    python3 - "$1" "$2" "$3" "$stamp" <<'PY'
import os, sys, time, zipfile
archive, base, name, stamp = sys.argv[1], sys.argv[2], sys.argv[3], int(sys.argv[4])
when = time.gmtime(max(stamp, 315532800))[:6]
with zipfile.ZipFile(archive, "w", zipfile.ZIP_DEFLATED, compresslevel=9) as z:
    for folder, dirs, files in os.walk(os.path.join(base, name)):
        dirs.sort()
        for f in sorted(files):
            full = os.path.join(folder, f)
            info = zipfile.ZipInfo(os.path.relpath(full, base).replace(os.sep, "/"), when)
            info.external_attr = (os.stat(full).st_mode & 0xFFFF) << 16
            info.compress_type = zipfile.ZIP_DEFLATED
            with open(full, "rb") as fh:
                z.writestr(info, fh.read())
PY
}

for rid in "${rids[@]}"; do
    name="quorvex-$version-$rid"
    pub="$stage/publish-$rid"
    echo "== $name"
    dotnet publish src/Quorvex.Desktop -c Release -r "$rid" -p:Version="$version" \
        ${commit:+-p:SourceRevisionId="$commit"} -o "$pub" --nologo -v quiet
    case "$rid" in
        linux-x64)
            dir="$stage/$name"
            mv "$pub" "$dir"
            runtime_licences "$dir" "$rid" "$dir/licenses"
            for s in 16 24 32 48 64 128 256 512; do
                mkdir -p "$dir/share/icons/hicolor/${s}x${s}/apps"
                cp "assets/icons/quorvex-$s.png" "$dir/share/icons/hicolor/${s}x${s}/apps/quorvex.png"
            done
            mkdir -p "$dir/share/applications"
            cp tools/package/quorvex.desktop "$dir/share/applications/quorvex.desktop"
            cp tools/package/install-desktop-entry.sh "$dir/install-desktop-entry.sh"
            chmod +x "$dir/install-desktop-entry.sh" "$dir/Quorvex.Desktop"
            pack_tar "$out/$name.tar.gz" "$stage" "$name"
            packages+=("$name.tar.gz")
            ;;
        win-x64)
            dir="$stage/$name"
            mv "$pub" "$dir"
            runtime_licences "$dir" "$rid" "$dir/licenses"
            rm -f "$out/$name.zip"
            pack_zip "$out/$name.zip" "$stage" "$name"
            packages+=("$name.zip")
            ;;
        osx-arm64)
            dir="$stage/$name"
            app="$dir/Quorvex.app/Contents"
            mkdir -p "$app/Resources"
            mv "$pub" "$app/MacOS"
            runtime_licences "$app/MacOS" "$rid" "$app/MacOS/licenses"
            cp assets/icons/quorvex.icns "$app/Resources/quorvex.icns"
            sed "s/@VERSION@/$version/g" tools/package/Info.plist >"$app/Info.plist"
            chmod +x "$app/MacOS/Quorvex.Desktop"
            cp LICENSE THIRD-PARTY-NOTICES.txt "$dir/"
            pack_tar "$out/$name.tar.gz" "$stage" "$name"
            packages+=("$name.tar.gz")
            ;;
    esac
done

(cd "$out" && sha256sum "${packages[@]}" >SHA256SUMS)
rm -rf "$stage"
echo "Packages in $out (commit ${commit:-unknown}):"
(cd "$out" && ls -l "${packages[@]}" SHA256SUMS)
