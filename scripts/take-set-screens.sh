#!/usr/bin/env bash
# Takes the pictures of the built-in sets and the level of the day into docs/screens/ from the real window: the
# start screen with the daily button, the collections screen with the sets, the Lessons list, a lesson in play and
# the level of the day in play, upright (540x960, the window) and side by side (1920x1080, the whole display). "en"
# as the first argument takes them in English. Build first (dotnet build Cratewise.slnx -c Release); needs what
# take-screens.sh needs.
set -euo pipefail
cd "$(dirname "$0")/.."
. scripts/game-on-virtual-display.sh
pictures_in_language "${1:-}"
start_game_on_virtual_display --lang "$lang"
key() { xdotool key "$1"; sleep 0.4; }
walk() { for k in "$@"; do key "$k"; done; }

# The game again on an empty data folder, in a window of the size given ($1), with $left and $top its corner.
again() {
  kill "$game" 2>/dev/null || true
  wait "$game" 2>/dev/null || true
  rm -rf "$data"
  data=$(mktemp -d)
  env ALSOFT_DRIVERS=null ${GAME_ENV:-} dotnet src/Cratewise.Desktop/bin/Release/net10.0/Cratewise.dll --data-dir "$data" --size "$1" --lang "$lang" >/dev/null 2>&1 &
  game=$!
  id=""
  for _ in $(seq 100); do id=$(xdotool search --onlyvisible --name '^Cratewise$' 2>/dev/null | head -1 || true); [ -n "$id" ] && break; sleep 0.2; done
  read -r left top < <(xwininfo -id "$id" | awk '/Absolute upper-left X/{x=$4} /Absolute upper-left Y/{y=$4} END{print x, y}')
  sleep 9
}

for size in 540x960 1920x1080; do
  if [ "$size" = 540x960 ]; then
    prefix=""
    shot() { xwd -root -silent | convert xwd:- -crop "540x960+$left+$top" +repage "png:$1"; }
  else
    prefix="landscape-"
    shot() { xwd -root -silent | convert xwd:- "png:$1"; }
  fi

  again "$size"
  shot "$out/${prefix}start$suffix.png"
  key c; sleep 1.5; shot "$out/${prefix}collections$suffix.png"
  walk Down Down Return; sleep 1.5; shot "$out/${prefix}lessons$suffix.png"
  walk Right Right Right Return; sleep 1.2; shot "$out/${prefix}lesson-play$suffix.png"
  again "$size"
  key d; sleep 2; shot "$out/${prefix}daily-play$suffix.png"
done
echo "screens written to $out"
