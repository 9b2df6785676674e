#!/usr/bin/env bash
# Makes the layout's reference screenshots in Reference/ beside this script: the login, the menu, the seat
# selection, a match against the computer, a dialog over it and the result screen, in a window of each of
# the four sizes (two landscape monitors, a 4:3 one and a portrait window), with the house advertisements on.
#   tests/Rollaroo.Desktop.Tests/Layout/make-reference.sh
# Needs Xvfb and a built game (dotnet build Rollaroo.slnx); with ImageMagick the pictures are kept in 64 colours,
# a tenth of their size and still as sharp to read.
set -euo pipefail

here="$(cd "$(dirname "$0")" && pwd)"
root="$(cd "$here/../../.." && pwd)"
game="$root/src/Rollaroo.Desktop/bin/Debug/net10.0/Rollaroo.dll"
out="$here/Reference"
work="$(mktemp -d)"
xvfb=""
cleanup() {
    [[ -n $xvfb ]] && kill "$xvfb" 2>/dev/null || true
    rm -rf "$work"
}
trap cleanup EXIT

command -v Xvfb >/dev/null || { echo "needs Xvfb (apt-get install xvfb)" >&2; exit 2; }
[[ -f $game ]] || { echo "build the game first: dotnet build Rollaroo.slnx" >&2; exit 2; }
mkdir -p "$out"

Xvfb -displayfd 3 -screen 0 2000x1400x24 -nolisten tcp 3>"$work/display" >/dev/null 2>&1 &
xvfb=$!
for _ in $(seq 1 100); do [[ -s "$work/display" ]] && break; sleep 0.2; done
export DISPLAY=":$(head -n1 "$work/display")" SDL_VIDEO_DRIVER=x11 SDL_AUDIO_DRIVER=dummy
# A room server of this run's own, never one a player on this machine runs.
export ROLLAROO_LOCAL_SERVER="http://127.0.0.1:${ROLLAROO_REFERENCE_PORT:-5391}/"

for size in 1280x720 1920x1080 1024x768 720x1280; do
    cat >"$work/script.txt" <<SCRIPT
wait-for "Play as Guest" 30
wait 1
screenshot $out/$size-login.png
tap-text Play as Guest
wait-for "Play vs Computer" 30
wait 1
screenshot $out/$size-menu.png
tap-text Pass and Play
wait-for "Start" 20
tap-text 4 Players
wait 1
screenshot $out/$size-seat-selection.png
tap-text Back
wait-for "Play vs Computer" 20
tap-text Play vs Computer
wait-for "Start" 20
tap-text 4 Players
tap-text Start
wait-for Gameplay/Content/Board 30
wait 4
key escape
wait 1
dice 6
play-until Gameplay/Content/Board/MoveTokenParent/TokenHint 60
wait 0.5
screenshot $out/$size-match.png
key escape
wait 1
screenshot $out/$size-dialog.png
tap-text NO
wait 0.5
play-until "Home" 600
wait 1
screenshot $out/$size-result.png
quit
SCRIPT
    dotnet "$game" --data-dir "$work/data-$size" --window "$size" --speed 20 --script "$work/script.txt" >"$work/log-$size.txt" 2>&1 \
        || { echo "$size: the game did not get through its script:" >&2; cat "$work/log-$size.txt" >&2; exit 1; }
    echo "$size done"
done
pkill -f -- "--Records:DataDirectory=$work/" 2>/dev/null || true
if command -v convert >/dev/null; then
    for picture in "$out"/*.png; do
        convert "$picture" +dither -colors 64 -strip -define png:compression-level=9 "PNG8:$picture"
    done
fi
