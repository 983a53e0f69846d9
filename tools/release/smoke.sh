#!/usr/bin/env bash
# Runs a built release once as a player would, so a broken release cannot land: installed for a user and removed
# again, headless with the bot through a level or more, then in a window (under xvfb-run when no display is set)
# writing a screenshot.
#   tools/release/smoke.sh [release folder]     (default release/linux-x64/balloon-relay)
set -euo pipefail
cd "$(dirname "$0")/../.."
game="${1:-release/linux-x64/balloon-relay}/BalloonRelay"
work=$(mktemp -d)
trap 'rm -rf "$work"' EXIT

"$game" --version

# The installer puts the program, the command and the menu entry in place for a user, and takes them away again.
if [ -x "$(dirname "$game")/install.sh" ]; then
    HOME="$work/home" XDG_DATA_HOME="" "$(dirname "$game")/install.sh" > /dev/null
    "$work/home/.local/bin/balloon-relay" --version > /dev/null
    grep -q "^Exec=$work/home/.local/lib/balloon-relay/BalloonRelay$" "$work/home/.local/share/applications/balloon-relay.desktop"
    [ -s "$work/home/.local/share/icons/hicolor/256x256/apps/balloon-relay.png" ]
    HOME="$work/home" XDG_DATA_HOME="" "$work/home/.local/lib/balloon-relay/install.sh" --uninstall > /dev/null
    [ ! -e "$work/home/.local/bin/balloon-relay" ] && [ ! -e "$work/home/.local/lib/balloon-relay" ]
fi
code=0
"$game" --bogus-flag 2>/dev/null || code=$?
[ "$code" = 2 ] || { echo "release smoke: a bad option gave exit code $code, not 2" >&2; exit 1; }

"$game" --headless --autoplay --seed 7 --frames 3600 --data-dir "$work/headless" | tee "$work/headless.log"
grep -q ', 0 faults\.' "$work/headless.log" || { echo "release smoke: the headless run reported faults" >&2; exit 1; }
grep -Eq 'level ([2-9]|[1-9][0-9]+),' "$work/headless.log" || { echo "release smoke: the bot did not win a level" >&2; exit 1; }

window=("$game" --frames 90 --screenshot "$work/window.png" --data-dir "$work/window")
if [ -z "${DISPLAY:-}" ]; then
    window=(xvfb-run -a -s "-screen 0 1280x1024x24" "${window[@]}")
fi
# A busy X server now and then refuses a connection; the game then stops with one line (exit code 1), and one
# more try tells that apart from a broken release.
if ! "${window[@]}" 2> "$work/window.err"; then
    cat "$work/window.err" >&2
    grep -q "the window system did not start" "$work/window.err" || exit 1
    echo "release smoke: the X server refused the window once; trying again" >&2
    "${window[@]}"
fi
size=$(stat -c %s "$work/window.png")
[ "$size" -gt 20000 ] || { echo "release smoke: the window's screenshot is only $size bytes" >&2; exit 1; }
mkdir -p release
cp "$work/window.png" release/smoke-window.png
echo "release smoke: installer works, headless level won, window drawn (release/smoke-window.png, $size bytes)"
