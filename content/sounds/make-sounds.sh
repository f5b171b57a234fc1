#!/bin/sh
# Regenerates the game's sounds with sox (mono, 22050 Hz, 16-bit). The WAV files are committed;
# building or running the game does not need sox.
set -eu
cd "$(dirname "$0")"
T=$(mktemp -d)
trap 'rm -rf "$T"' EXIT
F="-r 22050 -c 1 -b 16"
S="sox -q"

# click: a short, soft wooden tick.
$S -n $F click.wav synth 0.05 pluck 1400 lowpass 4000 fade q 0.001 0.05 0.04 vol 0.6

# tick: the indicator relay, a very short filtered square blip.
$S -n $F tick.wav synth 0.03 square 1900 vol 0.35 lowpass 2600 fade q 0.001 0.03 0.025

# chime: a two-note "ding-dong" warning (E5 then C5), plucked for a bell-like decay.
$S -n $F "$T/c1.wav" synth 0.55 pluck 659.25 fade q 0.002 0.55 0.45
$S -n $F "$T/c2.wav" synth 0.8 pluck 523.25 fade q 0.002 0.8 0.7
$S "$T/c1.wav" "$T/c2.wav" chime.wav vol 0.8

# correct: a bright rising ding (C6, E6, G6) overlapping.
$S -n $F "$T/d1.wav" synth 0.6 pluck 1046.5 fade q 0.002 0.6 0.5
$S -n $F "$T/d2.wav" synth 0.6 pluck 1318.5 fade q 0.002 0.6 0.5 pad 0.08
$S -n $F "$T/d3.wav" synth 0.7 pluck 1568 fade q 0.002 0.7 0.6 pad 0.16
$S -m "$T/d1.wav" "$T/d2.wav" "$T/d3.wav" correct.wav vol 1.6

# wrong: a low double buzz, softened by a low-pass so it warns without hurting.
$S -n $F "$T/b.wav" synth 0.2 sawtooth 130 lowpass 800 fade q 0.01 0.2 0.05
$S -n $F "$T/gap.wav" trim 0 0.07
$S "$T/b.wav" "$T/gap.wav" "$T/b.wav" wrong.wav vol 0.7

# horn: two square tones a major third apart, like a car's twin horn.
$S -n $F -c 2 "$T/h.wav" synth 0.55 square 415 square 523 lowpass 2200
$S "$T/h.wav" $F horn.wav remix - fade q 0.02 0.54 0.06 vol 0.45

# crash: a burst of filtered noise with a metallic knock and a quick decay.
$S -n $F "$T/n.wav" synth 0.9 pinknoise lowpass 2500 fade q 0.002 0.9 0.85
$S -n $F "$T/k.wav" synth 0.5 pluck 180 fade q 0.001 0.5 0.45
$S -m "$T/n.wav" "$T/k.wav" crash.wav vol 1.3

# explosion: a deep noise roar over a falling low boom.
$S -n $F "$T/r.wav" synth 1.8 brownnoise lowpass 700 fade q 0.005 1.8 1.7
$S -n $F "$T/boom.wav" synth 1.2 sine 90:30 fade q 0.005 1.2 1.1
$S -m "$T/r.wav" "$T/boom.wav" explosion.wav vol 1.4

# engine: a loopable idle hum. Every part repeats a whole number of times in 2 s (55 Hz, 110 Hz,
# 11 Hz tremolo), and the first 0.1 s is cut so the filters have settled: the loop has no seam.
$S -n $F -c 2 "$T/e.wav" synth 2.1 sawtooth 55 square 110 lowpass 380
$S "$T/e.wav" $F engine.wav remix - tremolo 11 35 trim 0.1 2.0 vol 0.8

# music: a calm 16 s loop, C - Am - F - G at 60 beats a minute: soft sine pads with a plucked
# eighth-note arpeggio over them. Each chord fades in and out, so the loop point is a chord change.
chord() { # name, three frequencies
  $S -n $F -c 3 "$T/p$1.wav" synth 4 sine "$2" sine "$3" sine "$4"
  $S "$T/p$1.wav" $F "$T/pad$1.wav" remix - fade t 0.6 4 0.6 vol 0.35
}
chord 1 261.63 329.63 392.00
chord 2 220.00 261.63 329.63
chord 3 174.61 220.00 261.63
chord 4 196.00 246.94 293.66
$S "$T/pad1.wav" "$T/pad2.wav" "$T/pad3.wav" "$T/pad4.wav" "$T/pads.wav"
i=0
for f in 523.25 659.25 783.99 659.25 1046.5 783.99 659.25 783.99 \
         440.00 523.25 659.25 523.25 880.00 659.25 523.25 659.25 \
         349.23 440.00 523.25 440.00 698.46 523.25 440.00 523.25 \
         392.00 493.88 587.33 493.88 783.99 587.33 493.88 392.00; do
  $S -n $F "$T/a$(printf %02d $i).wav" synth 0.5 pluck "$f" fade q 0.005 0.5 0.3
  i=$((i + 1))
done
$S "$T"/a??.wav "$T/arp.wav"
$S -m -v 1 "$T/pads.wav" -v 0.55 "$T/arp.wav" music.wav lowpass 3000 vol 0.9

# nitro: a loopable jet roar. Pink noise band-passed around 900 Hz over a 44 Hz sawtooth rumble,
# with a 5 Hz flutter; 2 s, and the first 0.1 s is cut so the filters have settled.
$S -n $F "$T/n1.wav" synth 2.1 pinknoise bandpass 900 600 vol 0.9
$S -n $F "$T/n2.wav" synth 2.1 sawtooth 44 lowpass 300 vol 0.5
$S -m "$T/n1.wav" "$T/n2.wav" nitro.wav tremolo 5 25 trim 0.1 2.0 fade q 0.02 2.0 0.02 vol 0.9
