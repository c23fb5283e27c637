#!/usr/bin/env bash
# Regenerates the weapon icons of the weapon queue (assets/resources/UI/Icons/*.png, 128 x 128, transparent).
# Needs ImageMagick (apt-get install -y imagemagick).
set -euo pipefail
cd "$(dirname "$0")/.."
dir=assets/resources/UI/Icons
mkdir -p "$dir"
base=(-size 128x128 xc:none -stroke '#1b1f24' -strokewidth 5)

# Rifle: barrel, body, magazine and stock.
convert "${base[@]}" -fill '#f2c14e' \
  -draw "roundrectangle 14,52 118,66 4,4" -draw "roundrectangle 30,48 78,74 6,6" \
  -draw "polygon 58,72 70,72 64,100 52,100" -draw "polygon 14,50 4,82 22,82 30,60" \
  "$dir/Rifle.png"
# Grenade: round body with a lever and pin ring.
convert "${base[@]}" -fill '#7fb24a' -draw "circle 64,76 64,30" \
  -fill '#c9d1d9' -draw "roundrectangle 50,22 82,38 4,4" \
  -fill none -draw "circle 94,26 94,14" \
  -stroke '#1b1f24' -strokewidth 4 -draw "line 40,76 88,76" \
  "$dir/Grenade.png"
# Rockets: a pair of finned rockets.
convert "${base[@]}" -fill '#e85d4a' \
  -draw "polygon 30,20 44,40 44,100 16,100 16,40" -draw "polygon 16,100 6,118 24,104" -draw "polygon 44,100 54,118 36,104" \
  -draw "polygon 94,20 108,40 108,100 80,100 80,40" -draw "polygon 80,100 70,118 88,104" -draw "polygon 108,100 118,118 100,104" \
  "$dir/Rockets.png"
ls -l "$dir"
