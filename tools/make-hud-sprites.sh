#!/usr/bin/env bash
# Regenerates the sprites of the aim and hit feedback (assets/resources/UI/Hud/*.png, transparent, white so the
# scene tints them). Needs ImageMagick (apt-get install -y imagemagick).
set -euo pipefail
cd "$(dirname "$0")/.."
dir=assets/resources/UI/Hud
mkdir -p "$dir"

# Reticle on a vehicle's body: a ring with four ticks, a dark rim so it reads on sand and sky alike.
convert -size 128x128 xc:none \
  -stroke '#000000A0' -strokewidth 14 -fill none -draw "circle 64,64 64,22" \
  -draw "line 64,4 64,30" -draw "line 64,98 64,124" -draw "line 4,64 30,64" -draw "line 98,64 124,64" \
  -stroke white -strokewidth 7 -draw "circle 64,64 64,22" \
  -draw "line 64,6 64,30" -draw "line 64,98 64,122" -draw "line 6,64 30,64" -draw "line 98,64 122,64" \
  -fill white -stroke '#000000A0' -strokewidth 3 -draw "circle 64,64 64,58" \
  "$dir/Reticle.png"
# The reticle on a hit zone (a kill): the same ring and ticks closed in by four corner brackets and a solid
# diamond, so it differs from the body's by its shape, not by its tint alone.
convert -size 128x128 xc:none \
  -stroke '#000000A0' -strokewidth 14 -fill none -draw "circle 64,64 64,22" \
  -draw "line 64,4 64,30" -draw "line 64,98 64,124" -draw "line 4,64 30,64" -draw "line 98,64 124,64" \
  -draw "polyline 12,36 12,12 36,12" -draw "polyline 92,12 116,12 116,36" -draw "polyline 116,92 116,116 92,116" -draw "polyline 36,116 12,116 12,92" \
  -stroke white -strokewidth 7 -draw "circle 64,64 64,22" \
  -draw "line 64,6 64,30" -draw "line 64,98 64,122" -draw "line 6,64 30,64" -draw "line 98,64 122,64" \
  -draw "polyline 12,36 12,12 36,12" -draw "polyline 92,12 116,12 116,36" -draw "polyline 116,92 116,116 92,116" -draw "polyline 36,116 12,116 12,92" \
  -fill white -stroke '#000000A0' -strokewidth 3 -draw "polygon 64,46 82,64 64,82 46,64" \
  "$dir/ReticleZone.png"
# The reticle off the enemies (the road, the desert): a thin open ring, no ticks, nothing to strike.
convert -size 128x128 xc:none \
  -stroke '#000000A0' -strokewidth 10 -fill none -draw "circle 64,64 64,34" \
  -stroke white -strokewidth 4 -draw "circle 64,64 64,34" \
  "$dir/ReticleGround.png"
# Arrow: a chevron pointing right (+x); the layout turns it toward what it points at.
convert -size 128x128 xc:none -stroke '#000000A0' -strokewidth 8 -fill white \
  -draw "polygon 18,20 112,64 18,108 42,64" \
  "$dir/Arrow.png"
# Edge flash: clear over most of the middle, solid at the rim, as even along each edge as at the corners;
# stretched over the whole window.
convert -size 256x256 xc:white -alpha set -channel A \
  -fx "pow(max(abs(2*i/w-1), abs(2*j/h-1)), 4)" +channel \
  "$dir/EdgeFlash.png"
# Hand: a pointing hand, index finger up, white with a dark rim; the first-time coach moves it along a drag.
shapes=(-draw "roundrectangle 44,8 70,96 13,13" -draw "roundrectangle 30,70 104,150 22,22" -draw "roundrectangle 66,60 88,98 11,11"
  -draw "roundrectangle 84,66 106,104 11,11" -draw "roundrectangle 10,86 40,128 14,14")
convert -size 128x160 xc:none -stroke '#000000B0' -strokewidth 12 -fill '#000000B0' "${shapes[@]}" \
  -stroke none -fill white "${shapes[@]}" \
  -stroke '#000000B0' -strokewidth 4 -draw "line 68,66 68,100" -draw "line 87,72 87,104" -draw "line 42,118 60,118" "$dir/Hand.png"
ls -l "$dir"
