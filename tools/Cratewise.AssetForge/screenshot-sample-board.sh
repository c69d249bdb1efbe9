#!/usr/bin/env bash
# Shows docs/art/sample-board.scene.json in the real desktop window (under Xvfb) with the committed resources,
# and saves the window as docs/art/sample-board-window.png.
#
#   tools/Cratewise.AssetForge/screenshot-sample-board.sh            # builds the desktop executable first
#   APP_DIR=path/to/built/desktop tools/Cratewise.AssetForge/screenshot-sample-board.sh
set -euo pipefail

root="$(cd "$(dirname "${BASH_SOURCE[0]}")/../.." && pwd)"
work="$(mktemp -d)"
trap 'rm -rf "$work"' EXIT

if [ -z "${APP_DIR:-}" ]; then
    dotnet build "$root/src/Cratewise.Desktop/Cratewise.Desktop.csproj" -v quiet -o "$work/build" >/dev/null
    APP_DIR="$work/build"
fi

# A private copy of the executable, so the scene and fresh resources go nowhere near the build output.
cp -r "$APP_DIR" "$work/app"
rm -rf "$work/app/resources"
cp -r "$root/src/Cratewise.Game/resources" "$work/app/resources"
mkdir -p "$work/app/resources/Scenes"
cp "$root/docs/art/sample-board.scene.json" "$work/app/resources/Scenes/ArtSample.json"

out="$root/docs/art/sample-board-window.png"
xvfb-run -a -s "-screen 0 540x960x24" bash -c '
    dotnet "$0/Cratewise.dll" --scene ArtSample --size 540x960 --data-dir "$1/data" >"$1/run.log" 2>&1 &
    app=$!
    sleep 10
    import -window root "$2"
    kill "$app"
' "$work/app" "$work" "$out"
grep "^\[Error\]" "$work/run.log" && { echo "the window logged errors" >&2; exit 1; }
echo "wrote $out"
