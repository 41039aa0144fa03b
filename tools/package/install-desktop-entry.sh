#!/bin/sh
# Adds Quorvex to this user's application menu: the hicolor icons and a .desktop entry that starts the
# game from this folder. Run it again after moving the folder; remove-desktop-entry is just deleting
# ~/.local/share/applications/quorvex.desktop and the quorvex.png icons.
set -eu
here=$(cd "$(dirname "$0")" && pwd)
data="${XDG_DATA_HOME:-$HOME/.local/share}"
mkdir -p "$data/applications"
cp -R "$here/share/icons" "$data/"
# Quote the path for the Exec key: backslash, double quote, backtick and dollar are escaped.
exec_path=$(printf '%s' "$here/Quorvex.Desktop" | sed 's/[\\"`$]/\\\\&/g')
sed "s|^Exec=.*|Exec=\"$exec_path\"|" "$here/share/applications/quorvex.desktop" >"$data/applications/quorvex.desktop"
command -v update-desktop-database >/dev/null 2>&1 && update-desktop-database "$data/applications" || true
command -v gtk-update-icon-cache >/dev/null 2>&1 && gtk-update-icon-cache -q -t "$data/icons/hicolor" || true
echo "Installed $data/applications/quorvex.desktop"
