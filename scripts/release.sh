#!/usr/bin/env bash
# The build players get: self-contained (no .NET needed), ReadyToRun (compiled ahead, so it starts and loads fast),
# Linux x64, with the game's icon and a desktop entry. Usage: scripts/release.sh [OUT_DIR]
# Result: OUT_DIR (default dist/freewheel-linux-x64) and a .tar.gz of it beside it. Start it with OUT_DIR/freewheel;
# OUT_DIR/install-desktop-entry.sh puts it in the desktop's application menu.
set -euo pipefail
cd "$(dirname "$0")/.."
out="${1:-dist/freewheel-linux-x64}"
rm -rf "$out"
dotnet publish src/Freewheel.Desktop/Freewheel.Desktop.csproj -c Release -r linux-x64 --self-contained true \
  -p:PublishReadyToRun=true -p:DebugType=none -o "$out" -nologo -v quiet
"$out/freewheel" --write-icon "$out/freewheel.png"

# A desktop entry needs absolute paths, so the one in the folder is written where the folder ends up.
cat > "$out/install-desktop-entry.sh" <<'SH'
#!/usr/bin/env sh
# Adds Freewheel to the desktop's application menu, pointing at this folder.
set -eu
dir="$(cd "$(dirname "$0")" && pwd)"
apps="${XDG_DATA_HOME:-$HOME/.local/share}/applications"
mkdir -p "$apps"
sed -e "s|@DIR@|$dir|g" "$dir/freewheel.desktop.in" > "$apps/freewheel.desktop"
chmod +x "$apps/freewheel.desktop"
echo "installed $apps/freewheel.desktop"
SH
chmod +x "$out/install-desktop-entry.sh"
cat > "$out/freewheel.desktop.in" <<'DESKTOP'
[Desktop Entry]
Type=Application
Name=Freewheel
Comment=Ride a bicycle through twenty levels or down an endless road
Exec="@DIR@/freewheel"
Path=@DIR@
Icon=@DIR@/freewheel.png
Terminal=false
Categories=Game;SportsGame;
Keywords=bicycle;bike;racing;
DESKTOP
tar -czf "$out.tar.gz" -C "$(dirname "$out")" "$(basename "$out")"
echo "release build: $out ($(du -sh "$out" | cut -f1)), archive $out.tar.gz"
