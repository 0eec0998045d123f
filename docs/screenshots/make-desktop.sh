#!/usr/bin/env bash
# Renders the desktop screenshots: the pause menu, and a round after the window was resized mid-round.
# Needs Debian's xvfb and xdotool (apt-get install xvfb xdotool).
set -euo pipefail
cd "$(dirname "$0")/../.."
out=$PWD/docs/screenshots
data=$(mktemp -d)
dotnet build src/Wriggle.Desktop -c Release -v q -nologo
# run NAME WIDTH HEIGHT FRAMES SHOT DELAY XDOTOOL-ARGS...: a window of that size, then xdotool acts on it after DELAY seconds.
run() {
  mkdir -p "$data/$1"
  echo "{\"ints\":{\"Window_X\":0,\"Window_Y\":0,\"Window_Width\":$2,\"Window_Height\":$3},\"strings\":{}}" > "$data/$1/prefs.json"
  xvfb-run -a -s "-screen 0 2200x1400x24" bash -c "
    dotnet run --no-build -c Release --project src/Wriggle.Desktop -- --data-dir '$data/$1' --seed 7 --autoplay --frames $4 --screenshot '$5' &
    game=\$!
    sleep $6; xdotool search --sync --name Wriggle ${*:7}
    wait \$game"
}
run pause 540 960 420 "$out/pause.png" 14 windowfocus --sync key Escape
run resized 540 960 900 "$out/round-1920x1080-resized.png" 15 windowsize 1920 1080
echo "wrote $out/pause.png and $out/round-1920x1080-resized.png"
