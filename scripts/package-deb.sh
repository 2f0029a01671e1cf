#!/usr/bin/env bash
# Builds the Debian package freewheel_<version>_amd64.deb from the release build (scripts/release.sh): the game in
# /usr/lib/freewheel, /usr/bin/freewheel, the desktop entry, hicolor icons at 48, 64, 128 and 256 pixels, the AppStream
# metainfo, a manual page, the copyright file (machine-readable) and the changelog.
# Usage: scripts/package-deb.sh [OUT_DIR]   (default dist/; the release build goes to dist/freewheel-linux-x64)
# FREEWHEEL_RELEASE_DIR=DIR packages a release build already made there instead of making one.
# Needs dpkg-deb (dpkg) and gzip; lintian checks the result when it is installed.
set -euo pipefail
cd "$(dirname "$0")/.."
out="${1:-dist}"
app_id=org.freewheelgame.Freewheel
version=$(sed -nE 's|.*<Version>([^<]+)</Version>.*|\1|p' Directory.Build.props | head -1)
[ -n "$version" ] || { echo "error: no <Version> in Directory.Build.props" >&2; exit 1; }
maintainer="The Freewheel developers <developers@freewheelgame.org>"

release="${FREEWHEEL_RELEASE_DIR:-}"
if [ -z "$release" ]; then
  release=dist/freewheel-linux-x64
  scripts/release.sh "$release"
fi
[ -x "$release/freewheel" ] || { echo "error: no release build in $release" >&2; exit 1; }
built=$("$release/freewheel" --version)
[ "$built" = "freewheel $version" ] || { echo "error: $release is $built, not $version: build it again" >&2; exit 1; }

mkdir -p "$out"
root=$(mktemp -d "${TMPDIR:-/tmp}/freewheel-deb.XXXXXX")
trap 'rm -rf "$root"' EXIT
chmod 755 "$root"
lib="$root/usr/lib/freewheel"
share="$root/usr/share"
doc="$share/doc/freewheel"
mkdir -p "$lib" "$root/usr/bin" "$share/applications" "$share/metainfo" "$share/man/man6" "$doc" "$root/DEBIAN"

# The game: everything of the release build except what only the archive's own installer uses.
cp -a "$release/." "$lib/"
rm -f "$lib/install-desktop-entry.sh" "$lib/uninstall-desktop-entry.sh" "$lib/freewheel.desktop.in" "$lib/freewheel.png"
rm -rf "$lib/icons"
# Licences and notes live in /usr/share/doc/freewheel.
rm -f "$lib/LICENSE" "$lib/LICENSES.md" "$lib/CHANGELOG.md"
mkdir -p "$doc"
mv "$lib/licenses" "$doc/licenses"
find "$doc/licenses" -type d -exec chmod 755 {} +
find "$doc/licenses" -type f -exec chmod 644 {} +
# The window library ships with its symbols; the package needs none of them.
if command -v strip >/dev/null 2>&1; then strip --strip-unneeded --remove-section=.comment --remove-section=.note "$lib/libraylib.so"; fi
find "$lib" -type d -exec chmod 755 {} +
find "$lib" -type f -exec chmod 644 {} +
chmod 755 "$lib/freewheel" "$lib/createdump"
# The program finds its libraries beside its real path, so a link is enough.
ln -s ../lib/freewheel/freewheel "$root/usr/bin/freewheel"

for size in 48 64 128 256; do
  mkdir -p "$share/icons/hicolor/${size}x${size}/apps"
  install -m 644 "$release/icons/freewheel-$size.png" "$share/icons/hicolor/${size}x${size}/apps/$app_id.png"
done
# The desktop entry both builds share (packaging/), run from the path.
sed -e 's|^Exec=@EXEC@$|Exec=freewheel|' "packaging/$app_id.desktop.in" > "$share/applications/$app_id.desktop"
chmod 644 "$share/applications/$app_id.desktop"
install -m 644 "packaging/$app_id.metainfo.xml" "$share/metainfo/$app_id.metainfo.xml"
sed "s/@VERSION@/$version/" packaging/freewheel.6 | gzip -9n > "$share/man/man6/freewheel.6.gz"
chmod 644 "$share/man/man6/freewheel.6.gz"
mkdir -p "$share/lintian/overrides"
install -m 644 packaging/lintian-overrides "$share/lintian/overrides/freewheel"

# The copyright file, with a section for every shipped asset that carries its own licence file (a font, say).
content_stanzas() {
  find "$release/content" -type f \( -iname 'LICENSE*' -o -iname 'OFL*' -o -iname 'COPYING*' \) | sort | while read -r file; do
    rel_dir=$(dirname "${file#"$release"/}")
    if grep -qi "SIL OPEN FONT LICENSE" "$file"; then name=OFL-1.1
    elif grep -qi "Apache License" "$file"; then name=Apache-2.0
    elif grep -qi "Permission is hereby granted, free of charge" "$file"; then name="Expat-$(basename "$rel_dir")"
    else name="other-$(basename "$rel_dir")"; fi
    holders=$(grep -iE '^[[:space:]]*copyright' "$file" | sed -E 's/^[[:space:]]*[Cc]opyright[[:space:]]*(\([cC]\)|©)?[[:space:]]*//' | sed 's/^/ /' | sed '1s/^ //')
    echo
    echo "Files: usr/lib/freewheel/$rel_dir/*"
    echo "Copyright: ${holders:-the authors named in usr/lib/freewheel/$rel_dir/$(basename "$file")}"
    echo "License: $name"
    sed -e 's/[[:space:]]*$//' -e 's/^$/./' -e 's/^/ /' "$file"
  done
}
stanzas=$(content_stanzas)
awk -v stanzas="$stanzas" '{ if ($0 != "@CONTENT_STANZAS@") print; else if (stanzas == "") print ""; else print stanzas "\n" }' \
  packaging/copyright.in > "$doc/copyright"
chmod 644 "$doc/copyright"

# The changelog, in the form Debian's tools read: this version's entries from CHANGELOG.md.
{
  echo "freewheel ($version) unstable; urgency=medium"
  echo
  # Each entry joined into one paragraph, then wrapped to 78 columns as Debian's changelogs are.
  awk -v v="$version" '
    function flush(   words, n, i, line, lead) {
      if (entry == "") return
      n = split(entry, words, " "); line = "  *"; lead = "  *"
      for (i = 1; i <= n; i++) {
        if (length(line) + 1 + length(words[i]) > 78) { print line; line = "   " }
        line = line " " words[i]
      }
      print line; entry = ""
    }
    /^## / { flush(); inside = (index($0, "## " v " ") == 1 || $0 == "## " v); next }
    !inside { next }
    /^- / { flush(); entry = substr($0, 3); next }
    /^  [^ ]/ && entry != "" { sub(/^ +/, ""); entry = entry " " $0; next }
    { flush() }
    END { flush() }' CHANGELOG.md
  echo
  echo " -- $maintainer  $(date -R -d "$(sed -nE "s/^## $version — ([0-9-]+).*/\1/p" CHANGELOG.md | head -1) 12:00:00 UTC")"
} | gzip -9n > "$doc/changelog.gz"
chmod 644 "$doc/changelog.gz"

installed_kb=$(du -sk --exclude=DEBIAN "$root" | cut -f1)
cat > "$root/DEBIAN/control" <<CONTROL
Package: freewheel
Version: $version
Architecture: amd64
Maintainer: $maintainer
Installed-Size: $installed_kb
Depends: libc6 (>= 2.31), libgcc-s1, libstdc++6, libgl1, libx11-6, libxcursor1, libxrandr2, libxi6, libxinerama1
Recommends: libasound2 | libpulse0, fonts-dejavu-core
Section: games
Priority: optional
Homepage: https://freewheelgame.org/
Description: 3D bicycle-riding game
 Ride a physically simulated bicycle through twenty levels (finish line,
 checkpoints, a countdown, coins, clocks, bombs, cars and ramps) or down an
 endless road full of traffic, where passing close beside a car scores a near
 miss. Coins buy rider and bicycle skins in the store. Plays with the
 keyboard, the mouse or a gamepad.
CONTROL
(cd "$root" && find usr -type f -print0 | sort -z | xargs -0 md5sum) > "$root/DEBIAN/md5sums"
chmod 644 "$root/DEBIAN/control" "$root/DEBIAN/md5sums"

deb="$out/freewheel_${version}_amd64.deb"
dpkg-deb --root-owner-group -Zxz --build "$root" "$deb" >/dev/null
echo "package: $deb ($(du -h "$deb" | cut -f1))"
if command -v lintian >/dev/null 2>&1; then
  lintian "$deb" || { echo "error: lintian found errors" >&2; exit 1; }
fi
