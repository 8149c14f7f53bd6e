#!/usr/bin/env bash
# Synthesises the demo's sounds with sox (Debian packages sox and libsox-fmt-all); the results are committed, so
# only run this to change them.
#   assets/audio/music.ogg  24 s loop, 48 kHz stereo: a plucked pentatonic tune over a soft two-note pad
#   assets/audio/click.wav  a 40 ms click for buttons, 48 kHz mono 16-bit
set -euo pipefail
cd "$(dirname "${BASH_SOURCE[0]}")"
work=$(mktemp -d)
trap 'rm -rf "$work"' EXIT

notes=(A3 C4 D4 E4 G4 E4 D4 C4  A3 D4 E4 G4 A4 G4 E4 D4  C4 E4 G4 A4 C5 A4 G4 E4  D4 C4 A3 C4 D4 E4 D4 C4
       A3 C4 D4 E4 G4 A4 G4 E4  D4 E4 G4 A4 G4 E4 D4 A3)
parts=()
for i in "${!notes[@]}"; do
  f="$work/n$(printf %02d "$i").wav"
  sox -n -r 48000 -c 2 "$f" synth 0.5 pluck "${notes[$i]}" vol 0.6 fade 0 0.5 0.2
  parts+=("$f")
done
sox "${parts[@]}" "$work/tune.wav"
sox -n -r 48000 -c 2 "$work/pad.wav" synth 24 sine A2 sine E3 tremolo 0.25 40 vol 0.12
sox -m "$work/tune.wav" "$work/pad.wav" -C 0 assets/audio/music.ogg trim 0 24
sox -n -r 48000 -c 1 -b 16 assets/audio/click.wav synth 0.04 sine 1800 vol 0.5 fade 0 0.04 0.035
