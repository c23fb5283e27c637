#!/usr/bin/env bash
# Regenerates the game's icon: assets/icon/Convoy.png (256 x 256, the window's and the Linux desktop entry's),
# assets/icon/Convoy.ico (the Windows executable's) and assets/icon/Convoy.icns (the macOS app bundle's).
# Needs ImageMagick (apt-get install -y imagemagick).
set -euo pipefail
cd "$(dirname "$0")/.."
dir=assets/icon
mkdir -p "$dir"
# A dark rounded tile; an orange dotted arc from the gun to a burst; a khaki truck on the road. Drawn on a
# 256-unit grid and scaled to SIZE: icon SIZE FILE.
dots=""
for i in $(seq 0 9); do
  x=$(awk -v i="$i" 'BEGIN{printf "%d", 92 + i*14}')
  y=$(awk -v i="$i" 'BEGIN{t=i/9; printf "%d", 112 - 150*t + 120*t*t}')
  dots+=" circle $x,$y $((x + 5)),$y"
done
icon() {
  local k=$(($1 / 256))
  local s="scale $k,$k"
  convert -size "$1x$1" xc:none \
    -fill '#223044' -draw "$s roundrectangle 8,8 248,248 44,44" \
    -fill '#3a4a60' -draw "$s rectangle 8,200 248,214" \
    -fill '#ff8c1a' -draw "$s $dots" \
    -fill '#ffd35a' -draw "$s circle 222,86 222,70" -fill '#ff8c1a' -draw "$s circle 222,86 222,78" \
    -fill '#b9a36a' -stroke '#1b1f24' -strokewidth 5 \
    -draw "$s roundrectangle 26,146 150,194 8,8" -draw "$s roundrectangle 106,120 166,194 8,8" \
    -fill '#1b1f24' -draw "$s rectangle 80,112 96,146" -draw "$s line 88,118 112,98" \
    -fill '#2b2f36' -draw "$s circle 56,198 56,178" -draw "$s circle 136,198 136,178" \
    -strokewidth 0 -fill '#9aa5b1' -draw "$s circle 56,198 56,188" -draw "$s circle 136,198 136,188" \
    -fill '#8fd3ff' -draw "$s rectangle 124,130 154,150" \
    -strip "$2"
}
icon 256 "$dir/Convoy.png"
convert "$dir/Convoy.png" -strip -define icon:auto-resize=256,64,48,32,16 "$dir/Convoy.ico"

# An icns file is "icns" and its length, then entries of a four-letter type, a length and a PNG, all lengths
# big-endian and counting their own eight bytes. The types name the size (and @2x for the Retina ones); every size
# comes from one 1024-pixel drawing, so the large ones that Finder and the Dock show are sharp.
be32() { printf "$(printf '%08x' "$1" | sed 's/../\\x&/g')"; }
work=$(mktemp -d)
trap 'rm -rf "$work"' EXIT
icon 1024 "$work/master.png"
: >"$work/entries"
for entry in icp4:16 icp5:32 icp6:64 ic07:128 ic08:256 ic09:512 ic10:1024 ic11:32 ic12:64 ic13:256 ic14:512; do
  type=${entry%:*} size=${entry#*:}
  convert "$work/master.png" -resize "${size}x${size}" -strip "png32:$work/$type.png"
  { printf '%s' "$type"; be32 $(($(stat -c %s "$work/$type.png") + 8)); cat "$work/$type.png"; } >>"$work/entries"
done
{ printf 'icns'; be32 $(($(stat -c %s "$work/entries") + 8)); cat "$work/entries"; } >"$dir/Convoy.icns"
ls -l "$dir"
