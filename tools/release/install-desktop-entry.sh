#!/usr/bin/env bash
# Adds Wriggle to the desktop's application menu for this user, started from the folder this script is in.
# Run it again after moving the folder; remove the two files it names to take the entry away.
set -eu
here=$(cd "$(dirname "$0")" && pwd)
apps="${XDG_DATA_HOME:-$HOME/.local/share}/applications"
icons="${XDG_DATA_HOME:-$HOME/.local/share}/icons/hicolor/256x256/apps"
mkdir -p "$apps" "$icons"
cp "$here/wriggle.png" "$icons/wriggle.png"
# Exec takes the path quoted, so a folder with spaces works; characters the desktop entry format reserves are escaped.
exe=$(printf '%s' "$here/wriggle" | sed 's/\\/\\\\\\\\/g; s/"/\\\\"/g; s/`/\\\\`/g; s/\$/\\\\$/g; s/%/%%/g')
cat > "$apps/wriggle.desktop" <<ENTRY
[Desktop Entry]
Type=Application
Name=Wriggle
Comment=Steer a caterpillar, grow your chain and bring it home
Exec="$exe"
Path=$here
Icon=wriggle
Terminal=false
Categories=Game;ArcadeGame;
StartupWMClass=Wriggle
ENTRY
chmod +x "$apps/wriggle.desktop"
command -v update-desktop-database >/dev/null 2>&1 && update-desktop-database "$apps" >/dev/null 2>&1 || true
echo "Wriggle is in the application menu: $apps/wriggle.desktop"
