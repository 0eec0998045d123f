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
echo "wrote $out/menu.png, $out/menu-upgrades.png and $out/round.png"
