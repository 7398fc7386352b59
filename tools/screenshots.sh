#!/usr/bin/env bash
# Makes the README's pictures from the real game: the start, a fight, turrets at work and the developer menu,
# written to docs/ as 1280x720 PNGs. Each picture is a fixed-seed, fixed-frame-time run, so running the script
# again gives the same pictures. Needs a display or xvfb-run (apt-get install xvfb); takes a few minutes on a
# software renderer.
#
#   bash tools/screenshots.sh
set -euo pipefail
cd "$(dirname "$0")/.."

dotnet build src/Desktop -c Release -warnaserror --nologo -v quiet
game="src/Desktop/bin/Release/net10.0/VexoDefense.dll"
mkdir -p docs

run() {
  if [ -n "${DISPLAY:-}" ]; then
    dotnet "$game" --width 1280 --height 720 --mute "$@"
  else
    xvfb-run -a -s "-screen 0 1920x1080x24" dotnet "$game" --width 1280 --height 720 --mute "$@"
  fi
}

# Twenty frames a second (three physics steps each) plays the same game in a third of the frames.
run --seed 1 --fixed-dt --frames 90 --screenshot docs/start.png
run --autoplay --seed 3 --fixed-dt 0.05 --frames 240 --screenshot docs/turrets.png
run --autoplay --seed 3 --fixed-dt 0.05 --frames 4200 --screenshot docs/fight.png

menu="$(mktemp)"
trap 'rm -f "$menu"' EXIT
printf '40 tap F1\n' > "$menu"
run --seed 1 --fixed-dt 0.05 --frames 60 --input-script "$menu" --screenshot docs/developer-menu.png
