#!/usr/bin/env bash
# Regenerates the game's sound effects in assets/sounds/ (16-bit mono WAV, 44.1 kHz) from synthesis alone.
# Needs sox (apt-get install -y sox). Every sound is deterministic: noise is seeded with -R.
set -euo pipefail
cd "$(dirname "$0")/.."
dir=assets/sounds
mkdir -p "$dir"
fmt=(-R -r 44100 -c 1 -b 16)

# Rifle: a short bright crack.
sox -n "${fmt[@]}" "$dir/rifle.wav" synth 0.12 whitenoise lowpass 6000 highpass 400 fade q 0.001 0.12 0.1 gain -3
# Grenade launcher: a hollow thump.
sox -n "${fmt[@]}" "$dir/launcher.wav" synth 0.25 sine 140-60 synth 0.25 brownnoise mix fade q 0.002 0.25 0.2 gain -2
# Rocket: a rising hiss.
sox -n "${fmt[@]}" "$dir/rocket.wav" synth 0.6 pinknoise highpass 800 synth 0.6 sine mix 300-900 fade q 0.02 0.6 0.4 gain -6
# Explosion: low rumble with a long tail.
sox -n "${fmt[@]}" "$dir/explosion.wav" synth 1.2 brownnoise lowpass 900 synth 1.2 sine mix 70-35 fade q 0.005 1.2 1.1 gain -1
# Small impact: a dull knock.
sox -n "${fmt[@]}" "$dir/impact.wav" synth 0.15 brownnoise lowpass 1500 fade q 0.001 0.15 0.13 gain -4
# Enemy fire: a lower, duller burst.
sox -n "${fmt[@]}" "$dir/enemy_fire.wav" synth 0.18 whitenoise lowpass 2500 highpass 200 fade q 0.001 0.18 0.15 repeat 2 gain -5
# Convoy hit: metallic clank.
sox -n "${fmt[@]}" "$dir/convoy_hit.wav" synth 0.3 square 220 synth 0.3 sine mix 330 synth 0.3 brownnoise mix fade q 0.001 0.3 0.28 gain -8
# Win sting: a rising major arpeggio.
sox -n "${fmt[@]}" "$dir/win.wav" synth 0.18 pluck C5 synth 0.18 pluck E5 : synth 0.18 pluck G5 : synth 0.5 pluck C6 fade q 0.005 0 0.3 gain -4 2>/dev/null \
  || sox -n "${fmt[@]}" "$dir/win.wav" synth 0.18 pluck C5 : synth 0.18 pluck E5 : synth 0.18 pluck G5 : synth 0.5 pluck C6 gain -4
# Lose sting: a falling minor line.
sox -n "${fmt[@]}" "$dir/lose.wav" synth 0.3 sawtooth A3 : synth 0.3 sawtooth F3 : synth 0.7 sawtooth D3 lowpass 1200 fade q 0.005 0 0.5 gain -10
# UI click.
sox -n "${fmt[@]}" "$dir/click.wav" synth 0.04 sine 1800 fade q 0.001 0.04 0.03 gain -8
# UI move: a softer, lower tick for focus moving and sliders stepping.
sox -n "${fmt[@]}" "$dir/ui_move.wav" synth 0.03 sine 1100 fade q 0.001 0.03 0.025 gain -14
ls -l "$dir"
