#!/usr/bin/env bash
# Makes the README's screenshots from the real game: builds the game and the shot taker (tools/ReadmeShots), then
# takes each picture in its own launch of the game, in a hidden 540x960 window (under Xvfb when there is no display).
#   tools/readme-shots.sh [SHOT...]     SHOT: welcome aiming boss win revive store slot (default: all)
# Pictures go to docs/screenshots/SHOT.png. A screen this build does not have yet (the store and the slot machine,
# until their branches are merged) is reported and left out; run the script again once it is in.
set -uo pipefail
cd "$(dirname "$0")/.."

shots=("$@")
[ ${#shots[@]} -eq 0 ] && shots=(welcome aiming boss win revive store slot)
out=docs/screenshots
mkdir -p "$out"

dotnet build tools/ReadmeShots -c Release -v quiet -nologo || { echo "readme-shots: build failed" >&2; exit 1; }
bin=tools/ReadmeShots/bin/Release/net10.0/readme-shots

run=()
if [ -z "${DISPLAY:-}" ]; then
  command -v xvfb-run >/dev/null 2>&1 || { echo "readme-shots: no DISPLAY and xvfb-run is not installed (apt-get install xvfb)" >&2; exit 1; }
  run=(xvfb-run -a -s "-screen 0 1280x1024x24")
fi

failed=0
missing=()
for shot in "${shots[@]}"; do
  "${run[@]}" "$bin" "$shot" "$out/$shot.png"
  case $? in
    0) ;;
    4) missing+=("$shot") ;;
    *) echo "readme-shots: $shot failed" >&2; failed=1 ;;
  esac
done
[ ${#missing[@]} -gt 0 ] && echo "readme-shots: not in this build yet: ${missing[*]} (run tools/readme-shots.sh ${missing[*]} once they are merged)"
exit $failed
