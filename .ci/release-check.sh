#!/usr/bin/env bash
# The download as a player gets it: build the linux archive, unpack it into a fresh folder and start it there
# with no .NET SDK on the PATH: the menu in a window under a virtual X server, then an autoplayed round headless.
set -euo pipefail
cd "$(dirname "$0")/.."
bash tools/publish.sh linux-x64
version=$(dotnet msbuild src/Wriggle.Desktop -getProperty:Version)
archive="dist/wriggle-$version-linux-x64.tar.gz"
[ -f "$archive" ] || { echo "release: $archive was not made"; exit 1; }
place=$(mktemp -d)
tar -xzf "$archive" -C "$place"
game="$place/wriggle-$version-linux-x64/wriggle"
home="$place/home"
mkdir -p "$home"
# Only what a desktop session has: no PATH to any SDK, no DOTNET_ variables, a home of its own.
clean() { env -i HOME="$home" PATH=/nonexistent DISPLAY="${DISPLAY:-}" XAUTHORITY="${XAUTHORITY:-}" "$@"; }
clean sh -c 'command -v dotnet' >/dev/null 2>&1 && { echo "release: dotnet is still reachable"; exit 1; }
[ "$(clean "$game" --version)" = "Wriggle $version" ] || { echo "release: --version does not say $version"; exit 1; }
export home game place
xvfb-run -a -s "-screen 0 1280x1024x24" bash -c 'exec env -i HOME="$home" PATH=/nonexistent DISPLAY="$DISPLAY" XAUTHORITY="${XAUTHORITY:-}" "$game" --frames 90 --screenshot "$place/menu.png"' > "$place/window.log" 2>&1 \
  || { cat "$place/window.log"; echo "release: the unpacked game did not show its menu"; exit 1; }
python3 - "$place/menu.png" <<'PY'
import struct, sys
data = open(sys.argv[1], "rb").read()
assert data[:8] == b"\x89PNG\r\n\x1a\n", "the menu screenshot is not a PNG"
w, h = struct.unpack(">II", data[16:24])
assert w >= 200 and h >= 200, "the window is too small"
print(f"release: menu {w}x{h} from the unpacked archive")
PY
clean "$game" --headless --autoplay --seconds 120 --seed 5 > "$place/round.log" 2>&1 \
  || { cat "$place/round.log"; echo "release: the unpacked game's round failed"; exit 1; }
grep -q '^{.*"players"' "$place/round.log" || { echo "release: the round printed no result line"; exit 1; }
grep -q "Wriggle $version on" "$home/.local/share/wriggle/wriggle.log" || { echo "release: the log does not name the version"; exit 1; }
# The desktop entry points at the unpacked game, its icon beside it.
env -i HOME="$home" PATH=/usr/bin:/bin XDG_DATA_HOME="$place/xdg" "$place/wriggle-$version-linux-x64/install-desktop-entry.sh" >/dev/null
grep -qxF "Exec=\"$game\"" "$place/xdg/applications/wriggle.desktop" || { cat "$place/xdg/applications/wriggle.desktop"; echo "release: the desktop entry does not start the game"; exit 1; }
[ -s "$place/xdg/icons/hicolor/256x256/apps/wriggle.png" ] || { echo "release: the desktop entry has no icon"; exit 1; }
echo "release: $(du -h "$archive" | cut -f1) archive plays from $place with no SDK"
rm -rf "$place"
