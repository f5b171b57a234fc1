#!/bin/sh
# Speaks every line of lines.txt with espeak-ng into NAME.wav in this folder (mono 16-bit PCM at
# espeak-ng's 22050 Hz), then writes made-from.txt: the checksum of lines.txt and of the voice
# settings below, which the tests compare to tell when the WAV files are out of date.
# Run from anywhere: sh content/voice/make-voice.sh  (Debian/Ubuntu: apt-get install espeak-ng)
set -eu
cd "$(dirname "$0")"
VOICE="en-gb"
SPEED=150
PITCH=42
command -v espeak-ng >/dev/null || { echo "make-voice.sh: espeak-ng is not installed" >&2; exit 1; }
grep -v '^#' lines.txt | grep -v '^[[:space:]]*$' | while IFS='|' read -r name text; do
    espeak-ng -v "$VOICE" -s "$SPEED" -p "$PITCH" -w "$name.wav" "$text"
    echo "wrote $name.wav"
done
settings="voice=$VOICE speed=$SPEED pitch=$PITCH"
sum=$( (cat lines.txt; printf '%s\n' "$settings") | sha256sum | cut -d' ' -f1)
printf '%s\n' "$sum" > made-from.txt
echo "wrote made-from.txt"
