#!/bin/sh
# Adds Quorvex to this user's application menu: the hicolor icons and a .desktop entry that starts the
# game from this folder. Run it again after moving the folder. To remove it, delete
# ~/.local/share/applications/quorvex.desktop and the quorvex.png icons under ~/.local/share/icons/hicolor.
set -eu
here=$(cd "$(dirname "$0")" && pwd)
case "$here" in
    *'
'*) echo "install-desktop-entry.sh: the folder's path has a line break; move the game elsewhere." >&2; exit 1 ;;
esac
data="${XDG_DATA_HOME:-$HOME/.local/share}"
mkdir -p "$data/applications"
cp -R "$here/share/icons" "$data/"
# Exec quoting: \ " ` $ get a backslash inside the quotes, then every backslash is doubled for the
# string escape, and % becomes %%.
exec_path=$(printf '%s' "$here/Quorvex.Desktop" | sed -e 's/[\\"`$]/\\&/g' -e 's/\\/\\\\/g' -e 's/%/%%/g')
while IFS= read -r line; do
    case "$line" in
        Exec=*) printf 'Exec="%s"\n' "$exec_path" ;;
        *) printf '%s\n' "$line" ;;
    esac
done <"$here/share/applications/quorvex.desktop" >"$data/applications/quorvex.desktop"
if command -v update-desktop-database >/dev/null 2>&1; then update-desktop-database "$data/applications" || true; fi
if command -v gtk-update-icon-cache >/dev/null 2>&1; then gtk-update-icon-cache -q -t "$data/icons/hicolor" || true; fi
echo "Installed $data/applications/quorvex.desktop"
