#!/usr/bin/env bash
# Renders the README's screenshots in a real window under a virtual X server.
# Needs Debian's xvfb (apt-get install xvfb).
set -euo pipefail
cd "$(dirname "$0")/../.."
out=docs/screenshots
data=$(mktemp -d)
dotnet build src/Wriggle.Desktop -c Release -v q -nologo
run() { xvfb-run -a -s "-screen 0 1280x1024x24" dotnet run --no-build -c Release --project src/Wriggle.Desktop -- --data-dir "$data/$1" --seed 7 "${@:2}"; }
run menu --frames 90 --screenshot "$PWD/$out/menu.png"
# A returning player on level 3 with a few stars: the buy buttons show under the start control.
mkdir -p "$data/shop"
echo '{"ints":{"Level_Index":3,"Cycled_Level_Index":2,"CurrencyAmount":100,"Speed0":2},"strings":{"Player_Name":"Ada"}}' > "$data/shop/prefs.json"
run shop --frames 90 --screenshot "$PWD/$out/menu-upgrades.png"
run round --frames 2700 --autoplay --screenshot "$PWD/$out/round.png"
run settings --frames 90 --settings --screenshot "$PWD/$out/settings.png"
mkdir -p "$data/patterns" "$data/scenery"
echo '{"ints":{"Settings_ColourBlind":1,"Level_Index":3,"Cycled_Level_Index":2}}' > "$data/patterns/prefs.json"
run patterns --frames 1500 --autoplay --screenshot "$PWD/$out/colour-patterns.png"
# Full screen on a 1920 x 1080 virtual screen, seen from the overview camera.
echo '{"ints":{"Settings_Fullscreen":1,"Settings_Quality":2}}' > "$data/scenery/prefs.json"
xvfb-run -a -s "-screen 0 1920x1080x24" dotnet run --no-build -c Release --project src/Wriggle.Desktop -- --data-dir "$data/scenery" --seed 7 --frames 400 --autoplay --overview --screenshot "$PWD/$out/scenery.png"
# The end of a 40-second round: the final board while the flask pours, then the star offer;
# with no video to offer the stars of a five-second round stream into the counter; a round
# given up shows the fail screen. Times are simulated seconds; the start of a round depends a
# little on the frame rate, so look at the results: a moment can come a second early or late.
run end-board --seconds 43.8 --autoplay --round-seconds 40 --screenshot "$PWD/$out/end-board-liquid.png"
run end-offer --seconds 46 --autoplay --round-seconds 40 --screenshot "$PWD/$out/end-offer.png"
run end-stars --seconds 9.8 --autoplay --no-videos --round-seconds 5 --screenshot "$PWD/$out/end-stars.png"
run end-fail --seconds 7 --autoplay --give-up-after 4 --screenshot "$PWD/$out/end-fail.png"
echo "wrote $out/menu.png, $out/menu-upgrades.png, $out/round.png the end-*.png screens, settings.png, colour-patterns.png and scenery.png"
