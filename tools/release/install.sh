#!/usr/bin/env sh
# Installs Balloon Relay for the current user from this folder: the program under ~/.local/lib/balloon-relay, the
# command balloon-relay in ~/.local/bin, and a menu entry with its icon. "./install.sh --uninstall" removes them
# again; the player's progress and levels (~/.local/share/balloon-relay) are kept either way.
set -eu
here=$(cd "$(dirname "$0")" && pwd)
prefix=${PREFIX:-$HOME/.local}
data=${XDG_DATA_HOME:-$HOME/.local/share}
lib="$prefix/lib/balloon-relay"
bin="$prefix/bin/balloon-relay"
entry="$data/applications/balloon-relay.desktop"
icon="$data/icons/hicolor/256x256/apps/balloon-relay.png"

if [ "${1:-}" = "--uninstall" ]; then
    rm -rf "$lib"
    rm -f "$bin" "$entry" "$icon"
    echo "Removed Balloon Relay (your progress in $data/balloon-relay is kept)."
    exit 0
fi

if [ "$here" != "$lib" ]; then
    rm -rf "$lib"
    mkdir -p "$lib"
    cp -R "$here/." "$lib/"
fi

mkdir -p "$(dirname "$bin")" "$(dirname "$entry")" "$(dirname "$icon")"
ln -sf "$lib/BalloonRelay" "$bin"
cp "$lib/balloon-relay.png" "$icon"
sed -e "s|^Exec=.*|Exec=$lib/BalloonRelay|" -e "s|^Icon=.*|Icon=$icon|" "$lib/balloon-relay.desktop" > "$entry"
echo "Installed Balloon Relay: run balloon-relay (if $prefix/bin is on your PATH) or pick it from the games menu."
