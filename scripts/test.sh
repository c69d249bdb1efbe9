#!/usr/bin/env bash
# Runs every test of the repository: restores NuGet packages, installs the Debian packages the window tests
# need where they are missing (xvfb; xdotool to drive the window; xwd, xwininfo and xprop to read the screen;
# openbox, the window manager one fullscreen test starts; zip, unzip, desktop-file-validate and appstreamcli for
# the player's archives), builds the archives (scripts/package.sh) and runs the suite under a virtual display
# when there is none.
set -euo pipefail
cd "$(dirname "$0")/.."

need=()
command -v xvfb-run >/dev/null 2>&1 || need+=(xvfb)
command -v xdotool >/dev/null 2>&1 || need+=(xdotool)
command -v xwd >/dev/null 2>&1 || need+=(x11-apps)
{ command -v xwininfo >/dev/null 2>&1 && command -v xprop >/dev/null 2>&1; } || need+=(x11-utils)
command -v openbox >/dev/null 2>&1 || need+=(openbox)
command -v zip >/dev/null 2>&1 || need+=(zip)
command -v unzip >/dev/null 2>&1 || need+=(unzip)
command -v desktop-file-validate >/dev/null 2>&1 || need+=(desktop-file-utils)
command -v appstreamcli >/dev/null 2>&1 || need+=(appstream)
if [ ${#need[@]} -gt 0 ]; then
  echo "installing ${need[*]}"
  sudo_cmd=""
  [ "$(id -u)" -ne 0 ] && sudo_cmd="sudo"
  $sudo_cmd apt-get update -qq
  DEBIAN_FRONTEND=noninteractive $sudo_cmd apt-get install -y -qq --no-install-recommends "${need[@]}" xauth >/dev/null
fi

# No sound device is needed: OpenAL Soft plays into its null output unless told otherwise.
if [ -z "${ALSOFT_DRIVERS:-}" ] && [ -z "${ALSOFT_CONF:-}" ]; then
  export ALSOFT_DRIVERS=null
fi

dotnet build Cratewise.slnx -c Release --nologo -v quiet

# The archives a player downloads; the window tests run the Linux one and check the others' layout.
./scripts/package.sh

# The window tests share a display and run one after another, so without arguments they run as two groups, each
# on a virtual display of its own, beside each other: the first with the rest of the suite, the second (below)
# followed by the window tests of the drawing paths (damage, feel, fullscreen) a second time on the path GPU
# drivers take (frames drawn into a kept frame and copied whole). With arguments (a filter) the suite runs as
# asked, on one display.
second_group="HostileWorldWindowTests FeelWindowTests ControlsWindowTests SkipLevelWindowTests QuitMidwayWindowTests LanguageWindowTests FrameDamageWindowTests"
in_second="" not_in_second=""
for class in $second_group; do
  in_second="${in_second:+$in_second|}FullyQualifiedName~Cratewise.WindowTests.$class"
  not_in_second="${not_in_second:+$not_in_second&}FullyQualifiedName!~Cratewise.WindowTests.$class"
done

second_window_run() {
  local status=0
  xvfb-run -a -s "-screen 0 1920x1080x24" dotnet test tests/Cratewise.WindowTests -c Release --no-build --nologo \
    --filter "$in_second" --logger "console;verbosity=minimal" || status=$?
  echo "on the kept-frame path:"
  CRATEWISE_KEPT_FRAME=1 xvfb-run -a -s "-screen 0 1920x1080x24" dotnet test tests/Cratewise.WindowTests -c Release --no-build --nologo \
    --filter "FullyQualifiedName~FrameDamageWindowTests|FullyQualifiedName~FeelWindowTests|FullyQualifiedName~FullscreenWindowTests" \
    --logger "console;verbosity=minimal" || status=$?
  return "$status"
}

args=("$@")
second=""
if [ $# -eq 0 ]; then
  second_window_run > artifacts/second-window-tests.log 2>&1 &
  second=$!
  args=(--filter "$not_in_second")
fi

status=0
if [ -n "${DISPLAY:-}" ]; then
  dotnet test Cratewise.slnx -c Release --no-build --nologo "${args[@]}" || status=$?
else
  xvfb-run -a -s "-screen 0 1920x1080x24" bash -c 'dotnet test Cratewise.slnx -c Release --no-build --nologo "$@"' _ "${args[@]}" || status=$?
fi

if [ -n "$second" ]; then
  second_status=0
  wait "$second" || second_status=$?
  echo "the second group of window tests, then the drawing-path ones on the kept-frame path:"
  grep -E "^on the kept-frame path|^(Passed|Failed)!|^  Failed |Error Message" -A3 artifacts/second-window-tests.log || cat artifacts/second-window-tests.log
  [ "$second_status" -eq 0 ] || status=$second_status
fi
exit "$status"
