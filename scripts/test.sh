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

# The window tests of the drawing paths run a second time on the path GPU drivers take (frames drawn into a kept
# frame and copied whole), on a virtual display of their own beside the whole suite; with arguments (a filter),
# only the suite runs, as asked.
kept_frame_tests() {
  CRATEWISE_KEPT_FRAME=1 xvfb-run -a -s "-screen 0 1920x1080x24" dotnet test tests/Cratewise.WindowTests -c Release --no-build --nologo \
    --filter "FullyQualifiedName~FrameDamageWindowTests|FullyQualifiedName~FeelWindowTests|FullyQualifiedName~FullscreenWindowTests" \
    --logger "console;verbosity=minimal"
}

kept=""
if [ $# -eq 0 ]; then
  kept_frame_tests > artifacts/kept-frame-tests.log 2>&1 &
  kept=$!
fi

status=0
if [ -n "${DISPLAY:-}" ]; then
  dotnet test Cratewise.slnx -c Release --no-build --nologo "$@" || status=$?
else
  xvfb-run -a -s "-screen 0 1920x1080x24" bash -c 'dotnet test Cratewise.slnx -c Release --no-build --nologo "$@"' _ "$@" || status=$?
fi

if [ -n "$kept" ]; then
  kept_status=0
  wait "$kept" || kept_status=$?
  echo "window tests on the kept-frame path:"
  grep -E "^(Passed|Failed)!|^  Failed |Error Message" -A3 artifacts/kept-frame-tests.log || cat artifacts/kept-frame-tests.log
  [ "$kept_status" -eq 0 ] || status=$kept_status
fi
exit "$status"
