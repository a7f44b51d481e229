#!/usr/bin/env bash
# Builds the Debian package players install: the app published self-contained (no .NET on the player's
# machine, compiled ahead of time for a faster start) under /opt/vantor, the vantor command in /usr/bin,
# a desktop entry and icon, and Depends on the run-time packages of scripts/debian-packages.txt.
# Usage: scripts/package-deb.sh [OUT_DIR]   (default: dist/; prints the path of the .deb it wrote)
set -euo pipefail
cd "$(dirname "$0")/.."

out=$(mkdir -p "${1:-dist}" && cd "${1:-dist}" && pwd)
command -v dpkg-deb >/dev/null || { echo "package-deb: dpkg-deb is needed (Debian package dpkg)." >&2; exit 1; }

project=src/Vantor.Desktop/Vantor.Desktop.csproj
version=$(dotnet msbuild "$project" -getProperty:Version)
arch=amd64
stage=$(mktemp -d)
trap 'rm -rf "$stage"' EXIT

dotnet publish "$project" -c Release -r linux-x64 --self-contained -p:PublishReadyToRun=true \
  -o "$stage/opt/vantor" --verbosity quiet -nologo >&2
find "$stage/opt/vantor" -name '*.pdb' -delete

install -D -m 755 packaging/vantor.sh "$stage/usr/bin/vantor"
install -D -m 644 packaging/vantor.desktop "$stage/usr/share/applications/vantor.desktop"
install -D -m 644 packaging/vantor.png "$stage/usr/share/icons/hicolor/256x256/apps/vantor.png"

# The run-time sections of the package list, and what the self-contained .NET runtime itself loads.
runtime=$(awk '/^# tests:/ { exit } !/^#/ && NF { print $1 }' scripts/debian-packages.txt)
depends=$(printf '%s\n' libc6 libgcc-s1 libstdc++6 libicu72 libssl3 $runtime | paste -sd, - | sed 's/,/, /g')

mkdir -p "$stage/DEBIAN"
cat > "$stage/DEBIAN/control" <<CONTROL
Package: vantor
Version: $version
Architecture: $arch
Maintainer: Vantor developers <vantor@localhost>
Installed-Size: $(du -sk "$stage/opt" "$stage/usr" | awk '{ s += $1 } END { print s }')
Depends: $depends
Section: games
Priority: optional
Description: Casino and card-game platform client
 The desktop client shell: it downloads the hall and the games, keeps them
 current and runs them in a window.
CONTROL

deb="$out/vantor_${version}_${arch}.deb"
dpkg-deb --root-owner-group --build "$stage" "$deb" >&2
echo "$deb"
