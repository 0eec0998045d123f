#!/usr/bin/env bash
# Renders one frame of each arena object (boosters, a booster's effect, a letter building falling,
# the chest showing up and its cards, a bridge being claimed) in a real window under a virtual X server.
# Each run plays on by itself (--autoplay) and ends a moment after the thing happens near the user's snake.
# Needs Debian's xvfb (apt-get install xvfb).
set -euo pipefail
cd "$(dirname "$0")/../.."
out=docs/screenshots
data=$(mktemp -d)
dotnet build src/Wriggle.Desktop -c Release -v q -nologo
shot() { # name level template seed what
  mkdir -p "$data/$1"
  echo "{\"ints\":{\"Level_Index\":$2,\"Cycled_Level_Index\":$3},\"strings\":{}}" > "$data/$1/prefs.json"
  xvfb-run -a -s "-screen 0 1280x1024x24" dotnet run --no-build -c Release --project src/Wriggle.Desktop -- \
    --data-dir "$data/$1" --seed "$4" --autoplay --frames 4800 --round-seconds 70 --shot-at "$5" --screenshot "$PWD/$out/$1.png"
}
shot arena-boosters 2 1 7 busters
shot arena-booster-speed 2 1 7 speed
shot arena-booster-magnet 2 1 7 magnet
shot arena-letter-collapse 2 1 7 collapse
shot arena-chest 3 2 7 chest
shot arena-chest-cards 3 2 7 chest-panel
shot arena-bridge 3 2 7 bridge
echo "wrote $out/arena-*.png"
