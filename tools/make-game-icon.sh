#!/usr/bin/env bash
# Regenerates the game's icon: assets/icon/Convoy.png (256 x 256, the window's and the Linux desktop entry's),
# assets/icon/Convoy.ico (the Windows executable's) and assets/icon/Convoy.icns (the macOS app bundle's).
# Needs ImageMagick (apt-get install -y imagemagick).
set -euo pipefail
cd "$(dirname "$0")/.."
dir=assets/icon
mkdir -p "$dir"
# A dark rounded tile; an orange dotted arc from the gun to a burst; a khaki truck on the road.
dots=""
for i in $(seq 0 9); do
  x=$(awk -v i="$i" 'BEGIN{printf "%d", 92 + i*14}')
  y=$(awk -v i="$i" 'BEGIN{t=i/9; printf "%d", 112 - 150*t + 120*t*t}')
  dots+=" circle $x,$y $((x + 5)),$y"
done
convert -size 256x256 xc:none \
  -fill '#223044' -draw "roundrectangle 8,8 248,248 44,44" \
  -fill '#3a4a60' -draw "rectangle 8,200 248,214" \
  -fill '#ff8c1a' -draw "$dots" \
  -fill '#ffd35a' -draw "circle 222,86 222,70" -fill '#ff8c1a' -draw "circle 222,86 222,78" \
  -fill '#b9a36a' -stroke '#1b1f24' -strokewidth 5 \
  -draw "roundrectangle 26,146 150,194 8,8" -draw "roundrectangle 106,120 166,194 8,8" \
  -fill '#1b1f24' -draw "rectangle 80,112 96,146" -draw "line 88,118 112,98" \
  -fill '#2b2f36' -draw "circle 56,198 56,178" -draw "circle 136,198 136,178" \
  -strokewidth 0 -fill '#9aa5b1' -draw "circle 56,198 56,188" -draw "circle 136,198 136,188" \
  -fill '#8fd3ff' -draw "rectangle 124,130 154,150" \
  -strip "$dir/Convoy.png"
convert "$dir/Convoy.png" -strip -define icon:auto-resize=256,64,48,32,16 "$dir/Convoy.ico"

# An icns file is "icns" and its length, then entries of a four-letter type, a length and a PNG, all lengths
# big-endian and counting their own eight bytes. The types name the size (and @2x for the Retina ones).
be32() { printf "$(printf '%08x' "$1" | sed 's/../\\x&/g')"; }
work=$(mktemp -d)
trap 'rm -rf "$work"' EXIT
: >"$work/entries"
for entry in icp4:16 icp5:32 icp6:64 ic07:128 ic08:256 ic11:32 ic12:64 ic13:256; do
  type=${entry%:*} size=${entry#*:}
  convert "$dir/Convoy.png" -resize "${size}x${size}" -strip "png32:$work/$type.png"
  { printf '%s' "$type"; be32 $(($(stat -c %s "$work/$type.png") + 8)); cat "$work/$type.png"; } >>"$work/entries"
done
{ printf 'icns'; be32 $(($(stat -c %s "$work/entries") + 8)); cat "$work/entries"; } >"$dir/Convoy.icns"
ls -l "$dir"
