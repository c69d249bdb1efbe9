# Sourced by the scripts that drive the real window: starts a free virtual display (1920x1080) and the Release
# build on an empty data folder, with the arguments given, and waits for its window. Leaves $game (the process),
# $id (the window), $data (the folder) and DISPLAY set, and ends everything when the calling script exits.
# The environment variables in $GAME_ENV are set for the game alone.
start_game_on_virtual_display() {
  game=""
  local number=$((100 + RANDOM % 400))
  while [ -e "/tmp/.X${number}-lock" ]; do number=$((number + 1)); done
  Xvfb ":$number" -screen 0 1920x1080x24 -nolisten tcp >/dev/null 2>&1 &
  xvfb=$!
  data=$(mktemp -d)
  export DISPLAY=":$number"
  trap 'kill "$game" 2>/dev/null || true; kill "$xvfb" 2>/dev/null || true; rm -rf "$data"' EXIT
  sleep 1
  # shellcheck disable=SC2086
  env ALSOFT_DRIVERS=null ${GAME_ENV:-} dotnet src/Cratewise.Desktop/bin/Release/net10.0/Cratewise.dll --data-dir "$data" --size 540x960 "$@" >/dev/null 2>&1 &
  game=$!
  id=""
  for _ in $(seq 100); do id=$(xdotool search --onlyvisible --name '^Cratewise$' 2>/dev/null | head -1 || true); [ -n "$id" ] && break; sleep 0.2; done
  [ -n "$id" ] || { echo "the game's window did not appear" >&2; exit 1; }
}

# For the scripts that take pictures: $out is docs/screens, $lang the language asked for ("zh" unless the first
# argument says "en") and $suffix what the language adds to a picture's name ("-en" or nothing).
pictures_in_language() {
  out=docs/screens
  lang="${1:-zh}"
  suffix=""
  [ "$lang" = en ] && suffix="-en"
}
