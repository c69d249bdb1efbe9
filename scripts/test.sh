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

if [ -n "${DISPLAY:-}" ]; then
  dotnet test Cratewise.slnx -c Release --no-build --nologo "$@"
else
  xvfb-run -a -s "-screen 0 1920x1080x24" bash -c 'dotnet test Cratewise.slnx -c Release --no-build --nologo "$@"' _ "$@"
fi
