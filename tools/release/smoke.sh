#!/usr/bin/env bash
# Runs a built release once as a player would, so a broken release cannot land: headless with the bot through a
# level or more, then in a window (under xvfb-run when no display is set) writing a screenshot.
#   tools/release/smoke.sh [release folder]     (default release/linux-x64/balloon-relay)
set -euo pipefail
cd "$(dirname "$0")/../.."
game="${1:-release/linux-x64/balloon-relay}/BalloonRelay"
work=$(mktemp -d)
trap 'rm -rf "$work"' EXIT

"$game" --version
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
echo "release smoke: headless level won, window drawn (release/smoke-window.png, $size bytes)"
