#!/usr/bin/env bash
# Takes the pictures of the Advanced set into docs/screens/ from the real window, side by side (1920x1080, the whole
# display): its list on the collections screen and its first level in play. "en" as the first argument takes
# them in English. Build first (dotnet build Cratewise.slnx -c Release); needs what take-screens.sh needs.
set -euo pipefail
cd "$(dirname "$0")/.."
. scripts/game-on-virtual-display.sh
pictures_in_language "${1:-}"
start_game_on_virtual_display --lang "$lang" --size 1920x1080
key() { xdotool key "$1"; sleep 0.4; }
shot() { xwd -root -silent | convert xwd:- "png:$1"; }

sleep 9
key c; sleep 1.5
key Down; key Down; key Down; key Return; sleep 1.5
shot "$out/landscape-advanced$suffix.png"
key Return; sleep 1.5
shot "$out/landscape-advanced-play$suffix.png"
echo "screens written to $out"
