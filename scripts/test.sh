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

# The window tests share a display and run one after another, so without arguments they run as four groups, each
# on a virtual display of its own, beside each other: the first (every class not named below) with the rest of the
# suite, the others in the background, the last followed by the window tests of the drawing paths (damage, feel,
# fullscreen) a second time on the path GPU drivers take (frames drawn into a kept frame and copied whole). Each
# background group's output lands in artifacts/window-tests-N.log. With arguments (a filter) the suite runs as
# asked, on one display.
window_groups=(
  "WalkThroughTests HelpWindowTests OneKeyOneEffectWindowTests HostileInputWindowTests FullscreenWindowTests LoadingScreenWindowTests"
  "HostileWorldWindowTests ControlsWindowTests EditorWindowTests SampleWindowTests CollectionWindowTests HostileStartWindowTests WindowIconTests CommandLineTests"
  "FeelWindowTests SkipLevelWindowTests QuitMidwayWindowTests LanguageWindowTests FrameDamageWindowTests"
)
not_in_groups=""
for group in "${window_groups[@]}"; do
  for class in $group; do
    not_in_groups="${not_in_groups:+$not_in_groups&}FullyQualifiedName!~Cratewise.WindowTests.$class"
  done
done

window_group_run() {
  local n=$1 filter="" status=0
  for class in ${window_groups[$n]}; do
    filter="${filter:+$filter|}FullyQualifiedName~Cratewise.WindowTests.$class"
  done
  xvfb-run -a -s "-screen 0 1920x1080x24" dotnet test tests/Cratewise.WindowTests -c Release --no-build --nologo \
    --filter "$filter" --logger "console;verbosity=minimal" || status=$?
  if [ "$n" -eq $((${#window_groups[@]} - 1)) ]; then
    echo "on the kept-frame path:"
    CRATEWISE_KEPT_FRAME=1 xvfb-run -a -s "-screen 0 1920x1080x24" dotnet test tests/Cratewise.WindowTests -c Release --no-build --nologo \
      --filter "FullyQualifiedName~FrameDamageWindowTests|FullyQualifiedName~FeelWindowTests|FullyQualifiedName~FullscreenWindowTests" \
      --logger "console;verbosity=minimal" || status=$?
  fi
  return "$status"
}

args=("$@")
background=()
if [ $# -eq 0 ]; then
  for n in "${!window_groups[@]}"; do
    window_group_run "$n" > "artifacts/window-tests-$((n + 2)).log" 2>&1 &
    background+=($!)
    # xvfb-run -a takes the first display number without a lock file: started a moment apart, the groups
    # never pick the same one.
    sleep 2
  done
  args=(--filter "$not_in_groups")
fi

status=0
if [ -n "${DISPLAY:-}" ]; then
  dotnet test Cratewise.slnx -c Release --no-build --nologo "${args[@]}" || status=$?
else
  xvfb-run -a -s "-screen 0 1920x1080x24" bash -c 'dotnet test Cratewise.slnx -c Release --no-build --nologo "$@"' _ "${args[@]}" || status=$?
fi

for n in "${!background[@]}"; do
  group_status=0
  wait "${background[$n]}" || group_status=$?
  log="artifacts/window-tests-$((n + 2)).log"
  echo "window tests, group $((n + 2)) of $((${#window_groups[@]} + 1))$([ "$n" -eq $((${#background[@]} - 1)) ] && echo ", then the drawing-path ones on the kept-frame path"):"
  grep -E "^on the kept-frame path|^(Passed|Failed)!|^  Failed |Error Message" -A3 "$log" || cat "$log"
  [ "$group_status" -eq 0 ] || status=$group_status
done
exit "$status"
