#!/usr/bin/env bash
# The build players get: self-contained (no .NET needed), ReadyToRun (compiled ahead, so it starts and loads fast),
# Linux x64, with the game's icons, a desktop entry, the licences and the changelog. Usage: scripts/release.sh [OUT_DIR]
# Result: OUT_DIR (default dist/freewheel-linux-x64) and a .tar.gz of it beside it. Start it with OUT_DIR/freewheel;
# OUT_DIR/install-desktop-entry.sh puts it in the desktop's application menu, OUT_DIR/uninstall-desktop-entry.sh takes
# it out again. scripts/package-deb.sh makes a Debian package from the same build.
set -euo pipefail
cd "$(dirname "$0")/.."
out="${1:-dist/freewheel-linux-x64}"
app_id=org.freewheelgame.Freewheel
rm -rf "$out"
dotnet publish src/Freewheel.Desktop/Freewheel.Desktop.csproj -c Release -r linux-x64 --self-contained true \
  -p:PublishReadyToRun=true -p:DebugType=none -o "$out" -nologo -v quiet
# The runtime's tracing provider needs LTTng, which players do not have and the game does not use.
rm -f "$out/libcoreclrtraceptprovider.so"
mkdir -p "$out/icons"
for size in 48 64 128 256; do
  "$out/freewheel" --write-icon "$out/icons/freewheel-$size.png" --icon-size "$size"
done
cp "$out/icons/freewheel-256.png" "$out/freewheel.png"

# Licences of what the build bundles, beside the game's own.
cp LICENSE LICENSES.md CHANGELOG.md "$out/"
packages="${NUGET_PACKAGES:-$(dotnet nuget locals global-packages --list | sed -E 's/^global-packages: *//')}"
packages="${packages%/}"
runtime_version=$(tr -d '\n ' < "$out/freewheel.runtimeconfig.json" | sed -nE 's/.*"name":"Microsoft.NETCore.App","version":"([^"]+)".*/\1/p')
mkdir -p "$out/licenses/dotnet" "$out/licenses/jitter2"
cp "$packages/microsoft.netcore.app.runtime.linux-x64/$runtime_version/LICENSE.TXT" \
   "$packages/microsoft.netcore.app.runtime.linux-x64/$runtime_version/THIRD-PARTY-NOTICES.TXT" "$out/licenses/dotnet/"
jitter_version=$(sed -nE 's|.*<JitterVersion>([^<]+)</JitterVersion>.*|\1|p' Directory.Build.props)
cp "$packages/jitter2/$jitter_version/LICENSE" "$out/licenses/jitter2/"

# A desktop entry needs absolute paths, so the one in the folder is written where the folder ends up.
cat > "$out/install-desktop-entry.sh" <<SH
#!/usr/bin/env sh
# Adds Freewheel to the desktop's application menu (for this user), pointing at this folder; its icons go into the
# icon theme. uninstall-desktop-entry.sh beside this takes both out again.
set -eu
app_id=$app_id
SH
cat >> "$out/install-desktop-entry.sh" <<'SH'
dir="$(cd "$(dirname "$0")" && pwd)"
share="${XDG_DATA_HOME:-$HOME/.local/share}"
mkdir -p "$share/applications"
for size in 48 64 128 256; do
  mkdir -p "$share/icons/hicolor/${size}x${size}/apps"
  cp "$dir/icons/freewheel-$size.png" "$share/icons/hicolor/${size}x${size}/apps/$app_id.png"
done
sed -e "s|@DIR@|$dir|g" "$dir/freewheel.desktop.in" > "$share/applications/$app_id.desktop"
chmod +x "$share/applications/$app_id.desktop"
echo "installed $share/applications/$app_id.desktop"
SH
cat > "$out/uninstall-desktop-entry.sh" <<SH
#!/usr/bin/env sh
# Takes Freewheel out of the desktop's application menu: the entry and icons install-desktop-entry.sh put there.
# The game's folder and your progress, settings and log stay; delete them by hand if you want them gone:
#   \${XDG_DATA_HOME:-~/.local/share}/freewheel, \${XDG_CONFIG_HOME:-~/.config}/freewheel,
#   \${XDG_STATE_HOME:-~/.local/state}/freewheel.
set -eu
app_id=$app_id
SH
cat >> "$out/uninstall-desktop-entry.sh" <<'SH'
share="${XDG_DATA_HOME:-$HOME/.local/share}"
removed=0
for f in "$share/applications/$app_id.desktop" "$share/icons/hicolor/"*/apps/"$app_id.png"; do
  if [ -e "$f" ]; then rm -f "$f"; removed=$((removed + 1)); fi
done
echo "removed $removed file(s); the game's folder and your progress are left as they were"
SH
chmod +x "$out/install-desktop-entry.sh" "$out/uninstall-desktop-entry.sh"
# One desktop entry for both builds (packaging/); this one runs from wherever the folder was unpacked, which the
# install script writes in for @DIR@. StartupWMClass is the window's class, which is its title ("Freewheel").
sed -e 's|^Exec=@EXEC@$|Exec="@DIR@/freewheel"\nPath=@DIR@|' "packaging/$app_id.desktop.in" > "$out/freewheel.desktop.in"
tar -czf "$out.tar.gz" -C "$(dirname "$out")" "$(basename "$out")"
echo "release build: $out ($(du -sh "$out" | cut -f1)), archive $out.tar.gz"
