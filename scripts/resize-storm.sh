#!/usr/bin/env bash
# Resizes the game's window many times, each to a size not used before, and reports the resident memory before
# and after; fails (exit 1) when it grew by more than the allowed mebibytes. Usage:
#   ./scripts/resize-storm.sh [RESIZES=3000] [ALLOWED_MIB=5]
# Build first (dotnet build Cratewise.slnx -c Release). Needs xvfb, xdotool and x11-utils.
set -euo pipefail
cd "$(dirname "$0")/.."
resizes="${1:-3000}"
allowed="${2:-5}"
. scripts/game-on-virtual-display.sh
start_game_on_virtual_display
rss() { awk '/VmRSS/{print int($2 / 1024)}' "/proc/$game/status"; }
# The start screen after the loading screen, and a settled heap.
sleep 12
# One round of sizes first, so that what every size needs once (the drawing buffers at their largest) is counted
# in the starting figure.
for i in $(seq 0 20); do xdotool windowsize "$id" $((300 + i * 40)) $((500 + i * 60)); sleep 0.05; done
xdotool windowsize "$id" 540 960; sleep 3
before=$(rss)
for i in $(seq 1 "$resizes"); do
  xdotool windowsize "$id" $((300 + (i * 7) % 1000)) $((480 + (i * 13) % 560))
  sleep 0.004
done
xdotool windowsize "$id" 540 960
# The game gives the freed heap back a while after the last resize, and the collector compacts once it is quiet;
# on a loaded machine both come later, so the figure is read again for a while before it counts as grown.
sleep 5
after=$(rss)
for _ in $(seq 15); do
  [ $((after - before)) -le "$allowed" ] && break
  sleep 1
  after=$(rss)
done
echo "resident memory: ${before} MiB before, ${after} MiB after ${resizes} resizes (+$((after - before)) MiB; allowed ${allowed})"
[ $((after - before)) -le "$allowed" ]
