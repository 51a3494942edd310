#!/usr/bin/env bash
# Synthesises every sound of the game with sox (Debian packages: sox libsox-fmt-all).
# Run from anywhere: ./make_sounds.sh   (writes the .ogg files beside this script)
# Everything is mono, 24 kHz, Vorbis quality 2: small files, enough for effects and a soft loop.
set -euo pipefail

OUT="$(cd "$(dirname "$0")" && pwd)"
T="$(mktemp -d)"
trap 'rm -rf "$T"' EXIT

R=24000
Q=2

# Frequency in Hz of a MIDI note number (60 = middle C).
f() { awk -v n="$1" 'BEGIN { printf "%.3f", 440 * 2 ^ ((n - 69) / 12) }'; }

# Silence of the given seconds.
sil() { sox -r $R -c 1 -n "$1" trim 0 "$2"; }

# One tone: file seconds wave midi fade-in fade-out [extra effects...]
tone() {
  local file=$1 len=$2 wave=$3 note=$4 fin=$5 fout=$6
  shift 6
  sox -r $R -c 1 -n "$file" synth "$len" "$wave" "$(f "$note")" fade q "$fin" "$len" "$fout" "$@"
}

enc() { sox "$1" -C $Q "$OUT/$2.ogg"; }

# ---- ButtonClick: a short soft tick, falling from 1.4 kHz, low-passed.
sox -r $R -c 1 -n "$T/click.wav" synth 0.06 sine 1500:800 gain -6 fade q 0.002 0.06 0.05 lowpass 3500
enc "$T/click.wav" ButtonClick
# The toggles' click is the same tick.
mkdir -p "$OUT/Sound"
enc "$T/click.wav" Sound/Button

# ---- ClickStickmen: a bright upward pop with an octave above it.
sox -r $R -c 2 -n -c 1 "$T/pop.wav" synth 0.14 sine 520:1050 sine 1040:2100 remix - \
  fade q 0.004 0.14 0.11 gain -3
enc "$T/pop.wav" ClickStickmen

# ---- NegativeFedback: two low, slightly detuned buzzes, the second lower ("uh-uh").
sox -r $R -c 2 -n -c 1 "$T/bz1.wav" synth 0.13 square 165 square 171 remix - gain -9 lowpass 1400 fade q 0.008 0.13 0.03
sox -r $R -c 2 -n -c 1 "$T/bz2.wav" synth 0.2 square 131 square 136 remix - gain -9 lowpass 1200 fade q 0.008 0.2 0.07
sil "$T/gap.wav" 0.05
sox "$T/bz1.wav" "$T/gap.wav" "$T/bz2.wav" "$T/neg.wav"
enc "$T/neg.wav" NegativeFedback

# ---- GetIn: a quick hop up, then a soft landing thump.
sox -r $R -c 1 -n "$T/hop.wav" synth 0.1 sine 330:880 fade q 0.005 0.1 0.03 gain -9
sox -r $R -c 1 -n "$T/thud.wav" synth 0.09 sine 150:70 fade q 0.002 0.09 0.07 gain -7
sox "$T/hop.wav" "$T/thud.wav" "$T/getin.wav"
enc "$T/getin.wav" GetIn

# ---- Finish: a cheerful two-tone bus horn, "beep-beeep", on a major third.
horn() {
  sox -r $R -c 3 -n -c 1 "$1" synth "$2" sawtooth "$(f 67)" sawtooth "$(f 71)" sawtooth "$(f 74)" remix - \
    gain -6 lowpass 1700 tremolo 28 12 fade q 0.015 "$2" 0.05
}
horn "$T/h1.wav" 0.16
horn "$T/h2.wav" 0.42
sil "$T/hg.wav" 0.07
sox "$T/h1.wav" "$T/hg.wav" "$T/h2.wav" "$T/horn.wav"
enc "$T/horn.wav" Finish

# ---- Ice: sharp high-passed noise cracks at uneven intervals, then a glassy tinkle.
crack() { sox -r $R -c 1 -n "$1" synth "$2" whitenoise gain "$4" gain -3 highpass "$3" fade q 0.001 "$2" "$2"; }
crack "$T/c1.wav" 0.03 2500 -3
crack "$T/c2.wav" 0.02 3500 -6
crack "$T/c3.wav" 0.05 1800 -2
crack "$T/c4.wav" 0.015 4000 -8
crack "$T/c5.wav" 0.04 2200 -5
sil "$T/s1.wav" 0.035
sil "$T/s2.wav" 0.06
sil "$T/s3.wav" 0.02
sil "$T/s4.wav" 0.09
sox "$T/c1.wav" "$T/s1.wav" "$T/c2.wav" "$T/s3.wav" "$T/c3.wav" "$T/s2.wav" "$T/c4.wav" "$T/s4.wav" "$T/c5.wav" "$T/cracks.wav"
sox -r $R -c 2 -n -c 1 "$T/tink.wav" synth 0.45 sine "$(f 100)" sine "$(f 105)" remix - fade q 0.002 0.45 0.42 gain -12 pad 0.22
sox -m "$T/cracks.wav" "$T/tink.wav" "$T/ice.wav" gain -n -2
enc "$T/ice.wav" Ice

# ---- GameLose: a descending "wah wah wah waaah" on a muted brass tone.
brass() {
  local file=$1 len=$2 note=$3
  shift 3
  sox -r $R -c 2 -n -c 1 "$file" synth "$len" sawtooth "$(f "$note")" sawtooth "$(f "$note")" remix - \
    gain -6 lowpass 900 fade q 0.04 "$len" 0.1 "$@"
}
brass "$T/l1.wav" 0.3 55
brass "$T/l2.wav" 0.3 54
brass "$T/l3.wav" 0.3 53
brass "$T/l4.wav" 0.9 52 tremolo 6 40 fade q 0 0.9 0.5
sil "$T/lg.wav" 0.04
sox "$T/l1.wav" "$T/lg.wav" "$T/l2.wav" "$T/lg.wav" "$T/l3.wav" "$T/lg.wav" "$T/l4.wav" "$T/lose.wav" gain -n -3
enc "$T/lose.wav" GameLose

# ---- GameWin: a rising major arpeggio, then the full chord ringing out like bells.
note_bell() { sox -r $R -c 2 -n -c 1 "$1" synth "$2" sine "$(f "$3")" triangle "$(f "$(($3 + 12))")" remix - fade q 0.005 "$2" "$2"; }
note_bell "$T/w1.wav" 0.13 72
note_bell "$T/w2.wav" 0.13 76
note_bell "$T/w3.wav" 0.13 79
sox -r $R -c 4 -n -c 1 "$T/wc.wav" synth 1.1 sine "$(f 72)" sine "$(f 76)" sine "$(f 79)" sine "$(f 84)" remix - \
  fade q 0.005 1.1 1.0
sox "$T/w1.wav" "$T/w2.wav" "$T/w3.wav" "$T/wc.wav" "$T/win_dry.wav"
sox "$T/win_dry.wav" "$T/win.wav" gain -6 reverb 30 50 60 gain -n -3
enc "$T/win.wav" GameWin

# ---- CoinCollect: the two-note coin "ding-ding" (B5 then E6), then a sparkle.
sox -r $R -c 1 -n "$T/k1.wav" synth 0.07 square "$(f 83)" gain -10 lowpass 5000 fade q 0.002 0.07 0.01
sox -r $R -c 1 -n "$T/k2.wav" synth 0.36 square "$(f 88)" gain -10 lowpass 5000 fade q 0.002 0.36 0.33
sox "$T/k1.wav" "$T/k2.wav" "$T/coin.wav"
enc "$T/coin.wav" CoinCollect

# ---- BackgroundMusic: a calm 40 s loop in C major (I - vi - IV - V, twice), 96 beats per minute.
# Every part is rendered on a fixed grid into 46 s; the 6 s tail (pad release and reverb) is then
# folded onto the start, so the 40 s file is one exact period and loops without a click.
BAR=2.5
EIGHTH=0.3125
LOOP=40
TAIL=6
CHORDS=(60 57 53 55 60 57 53 55) # roots, two bars each
# chord tones above a root: major for C, F, G; minor for A
tones() { case $1 in 57) echo "0 3 7 12" ;; *) echo "0 4 7 12" ;; esac; }

parts=()
# Pads: each chord swells in over 1.2 s and dies away over 2 s, overlapping the next.
for i in "${!CHORDS[@]}"; do
  r=${CHORDS[$i]}
  set -- $(tones "$r")
  start=$(awk -v i="$i" -v b=$BAR 'BEGIN { print i * 2 * b }')
  sox -r $R -c 3 -n -c 1 "$T/pad$i.wav" synth 6.8 sine "$(f $((r - 12 + $1)))" triangle "$(f $((r - 12 + $2)))" sine "$(f $((r - 12 + $3)))" \
    remix - gain -14 lowpass 1200 fade q 1.2 6.8 2.0 pad "$start"
  parts+=("$T/pad$i.wav")
done
# Bass: the root on every bar, a soft sine with a gentle decay.
for i in $(seq 0 15); do
  r=${CHORDS[$((i / 2))]}
  start=$(awk -v i="$i" -v b=$BAR 'BEGIN { print i * b }')
  sox -r $R -c 2 -n -c 1 "$T/bass$i.wav" synth 2.4 sine "$(f $((r - 24)))" sine "$(f $((r - 12)))" remix - \
    fade q 0.03 2.4 1.6 gain -12 pad "$start"
  parts+=("$T/bass$i.wav")
done
# Arpeggio: plucked eighth notes through the chord, one long line of exact-length notes.
arp=()
pattern=(0 1 2 3 2 1 2 1)
n=0
for bar in $(seq 0 15); do
  r=${CHORDS[$((bar / 2))]}
  set -- $(tones "$r")
  t=("$1" "$2" "$3" "$4")
  for k in "${pattern[@]}"; do
    file="$T/arp$n.wav"
    # pluck only runs at 44.1-48 kHz: render at 48 kHz and halve
    sox -r 48000 -c 1 -n "$file" synth $EIGHTH pluck "$(f $((r + t[k])))" gain -17 fade q 0.003 $EIGHTH 0.04 rate $R
    arp+=("$file")
    n=$((n + 1))
  done
done
sox "${arp[@]}" "$T/arpline.wav" lowpass 2500
parts+=("$T/arpline.wav")
# Melody for the second half: a few long, soft bell notes (bar, eighth in bar, midi, seconds).
melody=(
  "8 0 76 1.2" "8 4 79 1.0" "9 0 81 1.6" "10 0 77 1.2" "10 4 76 0.9" "11 0 74 1.8"
  "12 0 76 1.2" "12 4 72 1.0" "13 0 69 1.6" "14 0 72 1.0" "14 4 74 1.0" "15 0 71 1.6" "15 4 74 1.2"
)
m=0
for item in "${melody[@]}"; do
  set -- $item
  start=$(awk -v b="$1" -v e="$2" -v B=$BAR -v E=$EIGHTH 'BEGIN { print b * B + e * E }')
  sox -r $R -c 2 -n -c 1 "$T/mel$m.wav" synth "$4" sine "$(f "$3")" sine "$(f $(($3 + 12)))" remix - \
    fade q 0.02 "$4" "$(awk -v d="$4" 'BEGIN { print d * 0.8 }')" gain -15 pad "$start"
  parts+=("$T/mel$m.wav")
  m=$((m + 1))
done

mixargs=()
for p in "${parts[@]}"; do mixargs+=(-v 1 "$p"); done
sox -m "${mixargs[@]}" "$T/raw.wav" gain -6 pad 0 $TAIL reverb 40 50 80
sox "$T/raw.wav" "$T/mix.wav" trim 0 $((LOOP + TAIL))
sox "$T/mix.wav" "$T/body.wav" trim 0 $LOOP
sox "$T/mix.wav" "$T/tail.wav" trim $LOOP $TAIL pad 0 $((LOOP - TAIL))
sox -m -v 1 "$T/body.wav" -v 1 "$T/tail.wav" "$T/loop.wav" gain -n -3
enc "$T/loop.wav" BackgroundMusic

soxi -D "$T/raw.wav" "$T/mix.wav" "$T/tail.wav" "$T/loop.wav" >&2
for s in ButtonClick ClickStickmen NegativeFedback GetIn Finish Ice GameLose GameWin CoinCollect BackgroundMusic; do
  printf '%-16s %6.2f s %7d bytes\n' "$s" "$(soxi -D "$OUT/$s.ogg")" "$(stat -c %s "$OUT/$s.ogg")"
done
