#!/usr/bin/env bash
# Regenerates assets/video/Splash.gif: the 3-second title clip the boot scene plays.
# Needs ImageMagick (apt-get install -y imagemagick) and the DejaVu fonts (fonts-dejavu-core).
# 60 frames at 5/100 s each = 3.00 s exactly (GIF delays are whole hundredths).
set -euo pipefail
cd "$(dirname "$0")/.."
out=assets/video/Splash.gif
work=$(mktemp -d)
trap 'rm -rf "$work"' EXIT
w=360 h=640 frames=60
font_bold=/usr/share/fonts/truetype/dejavu/DejaVuSans-Bold.ttf
font=/usr/share/fonts/truetype/dejavu/DejaVuSans.ttf

for i in $(seq 0 $((frames - 1))); do
  t=$(awk -v i="$i" -v n="$frames" 'BEGIN{printf "%.4f", i / n * 3.0}')
  # Title fades in over the first second and the whole clip fades out over the last half second.
  title_alpha=$(awk -v t="$t" 'BEGIN{a=t/1.0; if(a>1)a=1; printf "%.3f", a}')
  fade=$(awk -v t="$t" 'BEGIN{f=(3.0-t)/0.5; if(f>1)f=1; if(f<0)f=0; printf "%.3f", f}')
  rise=$(awk -v a="$title_alpha" 'BEGIN{printf "%d", (1-a)*(1-a)*60}')
  # Road dashes scroll toward the viewer.
  offset=$(awk -v t="$t" 'BEGIN{printf "%d", (t*160) % 80}')
  dashes=""
  for y in $(seq -80 80 $h); do
    y0=$((y + offset + 420)); y1=$((y0 + 40))
    [ "$y0" -ge 424 ] && [ "$y0" -lt "$h" ] && dashes="$dashes rectangle $((w/2 - 4)),$y0 $((w/2 + 4)),$y1"
  done
  convert -size ${w}x${h} gradient:'#2b3a4a'-'#0d1117' \
    -fill '#3a3f44' -draw "polygon $((w/2 - 40)),420 $((w/2 + 40)),420 $((w - 10)),$h 10,$h" \
    -fill '#e8d9a0' -draw "$dashes" \
    -font "$font_bold" -pointsize 62 -gravity north \
    -fill "rgba(0,0,0,$(awk -v a="$title_alpha" 'BEGIN{printf "%.3f", a*0.6}'))" -annotate +4+$((214 + rise)) 'CONVOY' \
    -fill "rgba(255,196,64,$title_alpha)" -annotate +0+$((210 + rise)) 'CONVOY' \
    -font "$font" -pointsize 22 \
    -fill "rgba(230,230,230,$title_alpha)" -annotate +0+$((312 + rise)) 'hold the line' \
    -fill "rgba(0,0,0,$(awk -v f="$fade" 'BEGIN{printf "%.3f", 1-f}'))" -draw "rectangle 0,0 $w,$h" \
    "$work/f$(printf %03d "$i").png"
done
# Whole opaque frames, no frame optimisation: the player's GIF decoder cannot restore "previous" frames, which
# the general optimiser emits, and it draws pixels that transparency optimisation leaves out as transparent.
convert -delay 5 -loop 1 "$work"/f*.png -alpha off +dither -colors 32 -dispose None "$out"
echo "wrote $out ($(stat -c %s "$out") bytes)"
