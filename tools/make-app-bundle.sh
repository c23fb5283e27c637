#!/usr/bin/env bash
# Turns a published osx-arm64 folder into the macOS app bundle Convoy.app:
#   Contents/Info.plist              app/Platform/Info.plist with the build's version and build number
#   Contents/MacOS/                  the executable with the .NET runtime and the native libraries
#   Contents/Resources/Convoy.icns   the game's icon (tools/make-game-icon.sh makes it)
#   Contents/Resources/assets/       the authored assets, where the game looks for them in a bundle
#   tools/make-app-bundle.sh PUBLISHED_DIR APP_DIR VERSION BUILD_NUMBER
# PUBLISHED_DIR is moved into the bundle (not copied); APP_DIR is replaced.
set -euo pipefail
root=$(cd "$(dirname "$0")/.." && pwd)
(($# == 4)) || { echo "usage: tools/make-app-bundle.sh PUBLISHED_DIR APP_DIR VERSION BUILD_NUMBER" >&2; exit 2; }
published=$1 app=$2 version=$3 build=$4
[ -x "$published/Convoy" ] || { echo "make-app-bundle.sh: $published has no executable Convoy" >&2; exit 1; }
[ -f "$published/assets/build.json" ] || { echo "make-app-bundle.sh: $published has no assets/build.json" >&2; exit 1; }
[[ $version =~ ^[0-9]+(\.[0-9]+){0,2}$ ]] || { echo "make-app-bundle.sh: version '$version' is not one to three numbers" >&2; exit 2; }
[[ $build =~ ^[0-9]+$ ]] || { echo "make-app-bundle.sh: build number '$build' is not a whole number" >&2; exit 2; }

rm -rf "$app"
mkdir -p "$app/Contents/Resources"
mv "$published" "$app/Contents/MacOS"
mv "$app/Contents/MacOS/assets" "$app/Contents/Resources/assets"
cp "$root/assets/icon/Convoy.icns" "$app/Contents/Resources/Convoy.icns"
sed -e "s/@VERSION@/$version/" -e "s/@BUILD_NUMBER@/$build/" "$root/app/Platform/Info.plist" >"$app/Contents/Info.plist"
printf 'APPL????' >"$app/Contents/PkgInfo"
chmod +x "$app/Contents/MacOS/Convoy"
