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

# Each frame below was picked by looking: the bot playing a fixed seed reaches the same moment every time, but a
# change to the game or the bot moves it, so look at the pictures again after one.
run --seed 1 --fixed-dt --frames 90 --screenshot docs/start.png

# 34 s in, at 60 frames a second: the twin gun at the first build spot fires (its cyan shot) at a walker that
# flashes white on the road, the player's yellow shot flies too, and both tiles show what they still cost.
run --autoplay --seed 3 --fixed-dt --frames 2032 --screenshot docs/turrets.png

# 38 s in, at twenty frames a second (three physics steps each), the first spot fully bought: the player walks
# up the road firing at a walker that flashes white, two fallen walkers drop their coins, one leaps to the player
# and "+1" floats up.
run --autoplay --seed 3 --fixed-dt 0.05 --frames 758 --screenshot docs/fight.png

menu="$(mktemp)"
trap 'rm -f "$menu"' EXIT
printf '40 tap F1\n' > "$menu"
run --seed 1 --fixed-dt 0.05 --frames 60 --input-script "$menu" --screenshot docs/developer-menu.png
