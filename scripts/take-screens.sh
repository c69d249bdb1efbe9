#!/usr/bin/env bash
# Takes the player's screens into docs/screens/ from the real window: starts a virtual display (1920x1080), runs
# the Release build on an empty data folder and clicks through loading, start, level selection, preview, play (with
# a strip of frames of one slide), the won board, the win panel and the settings menu. Pictures are the X server's
# pixels of the 540x960 window (xwd), converted with ImageMagick's convert. Build first:
#   dotnet build Cratewise.slnx -c Release
# Needs xvfb, xdotool, x11-apps (xwd), x11-utils (xwininfo) and imagemagick.
set -euo pipefail
cd "$(dirname "$0")/.."
. scripts/game-on-virtual-display.sh
pictures_in_language "${1:-}"
start_game_on_virtual_display --lang "$lang"
read -r left top < <(xwininfo -id "$id" | awk '/Absolute upper-left X/{x=$4} /Absolute upper-left Y/{y=$4} END{print x, y}')
shot() { xwd -root -silent | convert xwd:- -crop "540x960+$left+$top" +repage "png:$1"; }
# A point of the 1080x1920 canvas (origin in the middle, y up) in screen pixels.
at() { echo $((left + 270 + $1 / 2)) $((top + 480 - $2 / 2)); }
click() { read -r x y < <(at "$1" "$2"); xdotool mousemove "$x" "$y" sleep 0.05 mousedown 1 sleep 0.08 mouseup 1; sleep 0.2; xdotool mousemove 1 1; }
key() { xdotool key "$1"; sleep 0.25; }

sleep 3; shot "$out/loading$suffix.png"
sleep 6; shot "$out/start$suffix.png"
click 0 -376; sleep 1.2; shot "$out/levels$suffix.png"
click -368 588; sleep 1.2; shot "$out/preview$suffix.png"
click 0 -376; sleep 1.5; shot "$out/play$suffix.png"
if [ "$lang" = zh ]; then
  # One slide, frame by frame: the figure pushes the crate one cell to the right.
  frames=()
  xdotool key Right
  for i in 0 1 2 3 4; do f=$(mktemp --suffix=.png); shot "$f"; frames+=("$f"); done
  sleep 0.3; f=$(mktemp --suffix=.png); shot "$f"; frames+=("$f")
  convert "${frames[@]}" -crop 540x200+0+340 +repage +append "$out/slide-strip.png"
  rm -f "${frames[@]}"
  for k in Down Right Up Left Up; do key "$k"; done
  xdotool key Right; sleep 0.35; shot "$out/won-board.png"
  # The interstitial comes after the celebration; close it to see the win panel.
  sleep 2; shot "$out/test-ad-interstitial.png"
  click 0 -500; sleep 1; shot "$out/win.png"
  click -250 -210; sleep 1.5
fi
click 440 826; sleep 1; shot "$out/menu$suffix.png"
# The settings' Keys row opens the keys page (F1 or ? on any screen does too).
click 0 295; sleep 1; shot "$out/keys$suffix.png"
key Escape; key Escape
# Back to the start screen for the quit question.
click 440 826; sleep 1; click 0 -50; sleep 1.5; click -455 830; sleep 1.5; click 440 860; sleep 1; shot "$out/quit$suffix.png"
key Escape
echo "screens written to $out"

# The landscape arrangement: the same screens in a 1920x1080 window, reached with the keys (Enter on the start
# screen, the level selection's focus and the preview, M for the settings); the whole display is the picture.
kill "$game" 2>/dev/null || true
wait "$game" 2>/dev/null || true
wide=$(mktemp -d)
trap 'kill "$game" 2>/dev/null || true; kill "$xvfb" 2>/dev/null || true; rm -rf "$data" "$wide"' EXIT
env ALSOFT_DRIVERS=null ${GAME_ENV:-} dotnet src/Cratewise.Desktop/bin/Release/net10.0/Cratewise.dll --data-dir "$wide" --size 1920x1080 --lang "$lang" >/dev/null 2>&1 &
game=$!
for _ in $(seq 100); do id=$(xdotool search --onlyvisible --name '^Cratewise$' 2>/dev/null | head -1 || true); [ -n "$id" ] && break; sleep 0.2; done
xdotool windowmove "$id" 0 0; sleep 1
wshot() { xwd -root -silent | convert xwd:- -crop "1920x1080+0+0" +repage "png:$1"; }
sleep 3; wshot "$out/landscape-loading$suffix.png"
sleep 6; wshot "$out/landscape-start$suffix.png"
key Return; sleep 1; wshot "$out/landscape-levels$suffix.png"
key Return; sleep 1.2; wshot "$out/landscape-preview$suffix.png"
key Return; sleep 1.5; wshot "$out/landscape-play$suffix.png"
key m; sleep 1; wshot "$out/landscape-menu$suffix.png"
key Escape; sleep 0.5
for k in Right Down Right Up Left Up Right; do key "$k"; done
sleep 2.5; wshot "$out/landscape-test-ad$suffix.png"
# The test ad's close button, at (0, -389) of the 1920x1080 canvas.
xdotool mousemove 960 929 sleep 0.05 mousedown 1 sleep 0.08 mouseup 1; sleep 0.2; xdotool mousemove 1 1
sleep 1.2; wshot "$out/landscape-win$suffix.png"
# The level editor, side by side.
kill "$game" 2>/dev/null || true
wait "$game" 2>/dev/null || true
env ALSOFT_DRIVERS=null ${GAME_ENV:-} dotnet src/Cratewise.Desktop/bin/Release/net10.0/Cratewise.dll --data-dir "$wide" --size 1920x1080 --lang "$lang" --editor >/dev/null 2>&1 &
game=$!
for _ in $(seq 100); do id=$(xdotool search --onlyvisible --name '^Cratewise$' 2>/dev/null | head -1 || true); [ -n "$id" ] && break; sleep 0.2; done
xdotool windowmove "$id" 0 0; sleep 4; wshot "$out/landscape-editor$suffix.png"
# The same window at a UI scale of 150 %: the play screen and the settings.
kill "$game" 2>/dev/null || true
wait "$game" 2>/dev/null || true
big=$(mktemp -d)
trap 'kill "$game" 2>/dev/null || true; kill "$xvfb" 2>/dev/null || true; rm -rf "$data" "$wide" "$big"' EXIT
printf '{\n  "UiScale": 150\n}\n' > "$big/preferences.json"
env ALSOFT_DRIVERS=null ${GAME_ENV:-} dotnet src/Cratewise.Desktop/bin/Release/net10.0/Cratewise.dll --data-dir "$big" --size 1920x1080 --lang "$lang" >/dev/null 2>&1 &
game=$!
for _ in $(seq 100); do id=$(xdotool search --onlyvisible --name '^Cratewise$' 2>/dev/null | head -1 || true); [ -n "$id" ] && break; sleep 0.2; done
xdotool windowmove "$id" 0 0; sleep 9
key Return; sleep 1; key Return; sleep 1.2; key Return; sleep 1.5; wshot "$out/landscape-play-150$suffix.png"
key m; sleep 1; wshot "$out/landscape-menu-150$suffix.png"
echo "landscape screens written to $out"
