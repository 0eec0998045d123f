#!/usr/bin/env bash
# Builds the downloadable game: a self-contained, ready-to-run build for each platform (no .NET needed on
# the player's machine), packed as an archive named with the version, in dist/.
#   tools/publish.sh                 linux-x64, win-x64 and osx-arm64
#   tools/publish.sh linux-x64 ...   only those
# Needs the .NET 10 SDK and network access to NuGet (the runtime and compiler packs for each platform).
set -euo pipefail
cd "$(dirname "$0")/.."
root=$PWD
rids=("$@")
[ ${#rids[@]} -gt 0 ] || rids=(linux-x64 win-x64 osx-arm64)
export DOTNET_CLI_TELEMETRY_OPTOUT=1 DOTNET_NOLOGO=1

version=$(dotnet msbuild src/Wriggle.Desktop -getProperty:Version)
[ -n "$version" ] || { echo "publish: no version in Directory.Build.props" >&2; exit 1; }
dist="$root/dist"
mkdir -p "$dist"
stage=$(mktemp -d)
trap 'rm -rf "$stage"' EXIT

# The game draws its text with DejaVu Sans Bold where the system has it; the release carries it, so text
# looks the same everywhere. Free licence, shipped beside it.
font=/usr/share/fonts/truetype/dejavu/DejaVuSans-Bold.ttf
font_licence=/usr/share/doc/fonts-dejavu-core/copyright

# The icon, drawn by the game's own code, for the desktop entry and the bundle.
dotnet run --project src/Wriggle.Desktop -c Release -v q -- --write-icon "$stage/wriggle.png"

for rid in "${rids[@]}"; do
  case "$rid" in linux-x64|linux-arm64|win-x64|osx-arm64|osx-x64) ;; *) echo "publish: unknown platform '$rid'" >&2; exit 2 ;; esac
  name="wriggle-$version-$rid"
  out="$stage/$name"
  echo "== $name"
  # Not trimmed: the data files are read into records by reflection (System.Text.Json) and the run state is
  # found by reflection, which trimming can silently break. Invariant globalization: the game formats every
  # number with the invariant culture, and the build then needs no ICU library on the player's system.
  dotnet publish src/Wriggle.Desktop -c Release -r "$rid" --self-contained \
    -p:PublishReadyToRun=true -p:InvariantGlobalization=true -p:SatelliteResourceLanguages=en \
    -o "$out" -v q -nologo
  # The build for this machine plays its own start once and ships the runtime's list of what it compiled: a
  # player's first start compiles that ahead on another core (the game's StartupJit). Other platforms' builds
  # cannot run here and ship none; their first start in a folder records its own.
  if [ "$rid" = "$(dotnet --info | awk '/RID:/ {print $2; exit}')" ]; then
    list="$stage/startup-list-$rid"
    rm -rf "$list"; mkdir -p "$list"
    if "$out/Wriggle.Desktop" --headless --frames 120 --seed 1 --data-dir "$list" > /dev/null 2>&1 && [ -f "$list/startup.jitprofile" ]; then
      cp "$list/startup.jitprofile" "$out/"
    else
      echo "publish: the start list for $rid could not be recorded; the build ships without one" >&2
    fi
  fi
  app="$out"
  case "$rid" in
    win-*) mv "$out/Wriggle.Desktop.exe" "$out/Wriggle.exe"; exe="Wriggle.exe" ;;
    *) mv "$out/Wriggle.Desktop" "$out/wriggle"; chmod +x "$out/wriggle"; exe="wriggle" ;;
  esac
  if [ -f "$font" ]; then
    mkdir -p "$app/fonts"
    cp "$font" "$app/fonts/"
    [ -f "$font_licence" ] && cp "$font_licence" "$app/fonts/DejaVu-LICENCE.txt"
  else
    echo "publish: $font not found; the release falls back to the system's fonts" >&2
  fi
  cp "$stage/wriggle.png" "$out/"
  sed "s/@VERSION@/$version/g; s/@EXE@/$exe/g" tools/release/README.txt > "$out/README.txt"
  case "$rid" in
    linux-*)
      cp tools/release/install-desktop-entry.sh "$out/"
      chmod +x "$out/install-desktop-entry.sh"
      (cd "$stage" && tar -czf "$dist/$name.tar.gz" "$name")
      ;;
    win-*)
      rm -f "$dist/$name.zip"
      (cd "$stage" && zip -qr "$dist/$name.zip" "$name")
      ;;
    osx-*)
      # A bundle Finder can open; everything the game needs sits in Contents/MacOS beside the executable.
      bundle="$stage/$name/Wriggle.app"
      mkdir -p "$stage/bundle/Contents/MacOS" "$stage/bundle/Contents/Resources"
      mv "$out"/* "$stage/bundle/Contents/MacOS/"
      mv "$stage/bundle/Contents/MacOS/README.txt" "$stage/bundle/Contents/MacOS/wriggle.png" "$stage/bundle/Contents/Resources/"
      sed "s/@VERSION@/$version/g" tools/release/Info.plist > "$stage/bundle/Contents/Info.plist"
      mv "$stage/bundle" "$bundle"
      cp "$bundle/Contents/Resources/README.txt" "$out/README.txt"
      (cd "$stage" && tar -czf "$dist/$name.tar.gz" "$name")
      ;;
  esac
  ls -l "$dist/$name".* | awk '{print "   ", $5, "bytes", $9}'
done
