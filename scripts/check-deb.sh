#!/usr/bin/env bash
# Checks a Debian package made by scripts/package-deb.sh as a distribution would: its file list, lintian, the
# metainfo and desktop entry it ships, and that it runs in a clean root holding only its own files and the C and C++
# runtime libraries (Debian's libc6, libgcc-s1 and libstdc++6, fetched with apt-get download). Needs root (chroot).
# Usage: scripts/check-deb.sh [DEB]   (default dist/freewheel_<version>_amd64.deb)
set -euo pipefail
cd "$(dirname "$0")/.."
version=$(sed -nE 's|.*<Version>([^<]+)</Version>.*|\1|p' Directory.Build.props | head -1)
deb="${1:-dist/freewheel_${version}_amd64.deb}"
[ -f "$deb" ] || { echo "error: no package $deb (scripts/package-deb.sh makes it)" >&2; exit 1; }
deb=$(realpath "$deb")
work=$(mktemp -d "${TMPDIR:-/tmp}/freewheel-check.XXXXXX")
cleanup() { umount "$work/root/proc" 2>/dev/null || true; rm -rf "$work"; }
trap cleanup EXIT

dpkg-deb -c "$deb" > "$work/list"
grep -q ' ./usr/bin/freewheel -> ' "$work/list" || { echo "error: the package has no /usr/bin/freewheel" >&2; exit 1; }
echo "ok: /usr/bin/freewheel is in the package"
for f in usr/share/doc/freewheel/copyright usr/share/doc/freewheel/changelog.gz usr/share/metainfo/org.freewheelgame.Freewheel.metainfo.xml \
         usr/share/applications/org.freewheelgame.Freewheel.desktop \
         usr/share/icons/hicolor/{48x48,64x64,128x128,256x256}/apps/org.freewheelgame.Freewheel.png; do
  grep -q " ./$f\$" "$work/list" || { echo "error: the package has no /$f" >&2; exit 1; }
done
echo "ok: copyright, changelog, metainfo, desktop entry and icons are in the package"

if command -v lintian >/dev/null 2>&1; then lintian "$deb" && echo "ok: lintian reports no error"
else echo "skipped: lintian is not installed (apt-get install lintian)"; fi

mkdir -p "$work/files"
dpkg-deb -x "$deb" "$work/files"
if command -v appstreamcli >/dev/null 2>&1; then
  appstreamcli validate --no-net "$work/files/usr/share/metainfo/org.freewheelgame.Freewheel.metainfo.xml" >/dev/null && echo "ok: the metainfo validates"
else echo "skipped: appstreamcli is not installed (apt-get install appstream)"; fi
if command -v desktop-file-validate >/dev/null 2>&1; then
  desktop-file-validate "$work/files/usr/share/applications/org.freewheelgame.Freewheel.desktop" && echo "ok: the desktop entry validates"
else echo "skipped: desktop-file-validate is not installed (apt-get install desktop-file-utils)"; fi

# The clean root: the C and C++ runtimes, the package, nothing else.
mkdir -p "$work/debs" "$work/root/proc" "$work/root/tmp"
(cd "$work/debs" && apt-get download libc6 libgcc-s1 libstdc++6 >/dev/null 2>&1) || { echo "error: apt-get download failed" >&2; exit 1; }
for d in "$work"/debs/*.deb "$deb"; do dpkg-deb -x "$d" "$work/root"; done
got=$(unshare --mount --pid --fork sh -c "mount -t proc proc '$work/root/proc' && chroot '$work/root' /usr/bin/freewheel --version")
[ "$got" = "freewheel $version" ] || { echo "error: in a clean root /usr/bin/freewheel --version said '$got'" >&2; exit 1; }
echo "ok: in a clean root /usr/bin/freewheel --version prints '$got'"
