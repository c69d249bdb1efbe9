#!/usr/bin/env bash
# Takes the pictures of the built-in sets and the level of the day into docs/screens/ from the real window: the
# start screen with the daily button, the collections screen with the sets, the Lessons list, a lesson in play
# and the level of the day in play, upright (540x960) and side by side (1920x1080). "en" as the first argument
# takes them in English. Build first (dotnet build Cratewise.slnx -c Release); needs what take-screens.sh needs.
set -euo pipefail
cd "$(dirname "$0")/.."
out=docs/screens
lang="${1:-zh}"
suffix=""
[ "$lang" = en ] && suffix="-en"
. scripts/game-on-virtual-display.sh
start_game_on_virtual_display --lang "$lang"
read -r left top < <(xwininfo -id "$id" | awk '/Absolute upper-left X/{x=$4} /Absolute upper-left Y/{y=$4} END{print x, y}')
shot() { xwd -root -silent | convert xwd:- -crop "540x960+$left+$top" +repage "png:$1"; }
key() { xdotool key "$1"; sleep 0.4; }
walk() { for k in "$@"; do key "$k"; done; }

sleep 9; shot "$out/start-daily$suffix.png"
key c; sleep 1.5; shot "$out/collections-sets$suffix.png"
walk Down Down Return; sleep 1.5; shot "$out/lessons$suffix.png"
walk Right Right Return; sleep 1.2; shot "$out/lesson-play$suffix.png"
key Escape; key Escape; key Escape; sleep 1
key d; sleep 2; shot "$out/daily-play$suffix.png"

kill "$game" 2>/dev/null || true
wait "$game" 2>/dev/null || true
wide=$(mktemp -d)
trap 'kill "$game" 2>/dev/null || true; kill "$xvfb" 2>/dev/null || true; rm -rf "$data" "$wide"' EXIT
env ALSOFT_DRIVERS=null ${GAME_ENV:-} dotnet src/Cratewise.Desktop/bin/Release/net10.0/Cratewise.dll --data-dir "$wide" --size 1920x1080 --lang "$lang" >/dev/null 2>&1 &
game=$!
for _ in $(seq 100); do id=$(xdotool search --onlyvisible --name '^Cratewise$' 2>/dev/null | head -1 || true); [ -n "$id" ] && break; sleep 0.2; done
whole() { xwd -root -silent | convert xwd:- "png:$1"; }
sleep 9; whole "$out/landscape-start-daily$suffix.png"
key c; sleep 1.5; walk Down Down Return; sleep 1.5; whole "$out/landscape-lessons$suffix.png"
walk Right Right Return; sleep 1.2; whole "$out/landscape-lesson-play$suffix.png"
key Escape; key Escape; key Escape; sleep 1
key d; sleep 2; whole "$out/landscape-daily-play$suffix.png"
echo "screens written to $out"
