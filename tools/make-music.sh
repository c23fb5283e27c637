#!/usr/bin/env bash
# Regenerates the game's music in assets/sounds/ from synthesis alone: one 8-bar piece in A minor (Am F C G, 100 beats a
# minute, 19.2 s) in two arrangements of the same length, so the game can cross-fade between them in step:
#   music_start.ogg  the start and end screens: a soft pad and a plucked arpeggio;
#   music_game.ogg   play: the same pad with a bass line and drums.
# Every note fades in and out inside its own slot, so each file ends where it begins (silence) and loops without a
# click. Needs sox with Ogg Vorbis (apt-get install -y sox libsox-fmt-all). Deterministic: noise is seeded with -R.
set -euo pipefail
cd "$(dirname "$0")/.."
out=assets/sounds
work=$(mktemp -d)
trap 'rm -rf "$work"' EXIT
fmt=(-R -r 44100 -c 1 -b 16)
# 100 beats a minute: an eighth is a whole number of samples (13,230), so the parts stay in step to the sample.
beat=0.6 eighth=0.3 chord=4.8

# The chords, two bars each: root for the bass, then the pad's three notes and the arpeggio's four.
chords=("A2 A3 C4 E4 A4 C5 E5 A5" "F2 F3 A3 C4 F4 A4 C5 F5" "C2 C4 E4 G3 C5 E5 G4 C6" "G2 G3 B3 D4 G4 B4 D5 G5")

silence() { sox -n "${fmt[@]}" "$1" trim 0 "$2"; }
# A sound cut or padded to exactly one slot, so sequences stay on the beat.
slot() { sox "$1" "${fmt[@]}" "$2" pad 0 "$3" trim 0 "$3"; }

silence "$work/rest_beat.wav" $beat
silence "$work/rest_eighth.wav" $eighth
sox -n "${fmt[@]}" "$work/kick.wav" synth 0.32 sine 110-38 fade q 0.002 0.32 0.26 gain -2
sox -n "${fmt[@]}" "$work/snare.wav" synth 0.2 whitenoise synth 0.2 sine mix 190 gain -9 lowpass 5000 highpass 900 fade q 0.001 0.2 0.17
sox -n "${fmt[@]}" "$work/hat.wav" synth 0.05 whitenoise gain -16 highpass 7000 fade q 0.001 0.05 0.045
slot "$work/kick.wav" "$work/kick_beat.wav" $beat
slot "$work/snare.wav" "$work/snare_beat.wav" $beat
slot "$work/hat.wav" "$work/hat_eighth.wav" $eighth

pad=() arp=() bass=()
i=0
for c in "${chords[@]}"; do
  read -r root p1 p2 p3 a1 a2 a3 a4 <<<"$c"
  sox -n "${fmt[@]}" "$work/pad$i.wav" synth $chord sine "$p1" synth $chord sine mix "$p2" synth $chord sine mix "$p3" \
    synth $chord triangle mix "$p1" gain -12 lowpass 1600 tremolo 0.8 20 fade q 0.6 $chord 1.4
  pad+=("$work/pad$i.wav")
  n=0
  for a in "$a1" "$a2" "$a3" "$a4" "$a3" "$a2" "$a3" "$a4"; do
    sox -n "${fmt[@]}" "$work/arp$i-$n.wav" synth $beat pluck "$a" fade q 0.004 $beat 0.45 gain -15
    arp+=("$work/arp$i-$n.wav"); n=$((n + 1))
  done
  for n in $(seq 0 15); do
    sox -n "${fmt[@]}" "$work/bass$i-$n.wav" synth $eighth square "$root" gain -12 lowpass 500 fade q 0.004 $eighth 0.12
    bass+=("$work/bass$i-$n.wav")
  done
  i=$((i + 1))
done
sox "${pad[@]}" "$work/pad.wav"
sox "${arp[@]}" "$work/arp.wav"
sox "${bass[@]}" "$work/bass.wav"

# Drums, one bar repeated: kick on 1 and 3, snare on 2 and 4, hats on every eighth.
sox "$work/kick_beat.wav" "$work/snare_beat.wav" "$work/kick_beat.wav" "$work/snare_beat.wav" "$work/bar_ks.wav"
sox "$work/bar_ks.wav" "$work/bar_ks.wav" "$work/bar_ks.wav" "$work/bar_ks.wav" "$work/bar_ks.wav" "$work/bar_ks.wav" "$work/bar_ks.wav" "$work/bar_ks.wav" "$work/kicksnare.wav"
hats=(); for n in $(seq 1 64); do hats+=("$work/hat_eighth.wav"); done
sox "${hats[@]}" "$work/hats.wav"

sox -m -v 0.5 "$work/pad.wav" -v 0.5 "$work/arp.wav" "${fmt[@]}" "$work/start.wav" norm -3
sox -m -v 0.3 "$work/pad.wav" -v 0.15 "$work/arp.wav" -v 0.3 "$work/bass.wav" -v 0.35 "$work/kicksnare.wav" -v 0.3 "$work/hats.wav" "${fmt[@]}" "$work/game.wav" norm -3
sox "$work/start.wav" -r 44100 -C 3 "$out/music_start.ogg"
sox "$work/game.wav" -r 44100 -C 3 "$out/music_game.ogg"
soxi -D "$work/start.wav" "$work/game.wav" "$out/music_start.ogg" "$out/music_game.ogg"
ls -l "$out"/music_*.ogg
