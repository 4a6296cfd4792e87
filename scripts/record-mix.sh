#!/usr/bin/env bash
# Records the scripted minute of endless driving as a player hears it: the first vehicle, the
# scripted driver (seed 9) for 3,600 frames, wrecked at 45 s of game time. OpenAL's wave driver
# writes the game's output to a WAV file (no sound card needed); ffmpeg's EBU R128 meter then
# prints the integrated loudness, the loudness range and the true peak.
# Usage: scripts/record-mix.sh [out.wav] [frames] [seed]
# The wave driver plays in real time while the game runs as fast as the machine lets it: on a
# machine slower than real time the recording stretches (the engine holds each state longer, the
# events come further apart) and reads quieter. So the same minute is also mixed headless, frame
# by frame in game time, into <out>-exact.wav and measured: that is the figure to hold the mix to.
set -euo pipefail
cd "$(dirname "$0")/.."
out=$(realpath -m "${1:-drive-mix.wav}")
frames=${2:-3600}
seed=${3:-9}
conf=$(mktemp)
profile=$(mktemp -d)
trap 'rm -rf "$conf" "$profile"' EXIT
printf '[general]\ndrivers=wave\n[wave]\nfile=%s\n' "$out" > "$conf"
# Endless driving: a new player would start in the challenge levels.
printf '{"version":1,"ints":{"modeIsEndless":1,"acceptedPrivacy":1},"strings":{}}\n' > "$profile/profile.json"
dotnet build src/Desktop -c Release --nologo -v quiet >/dev/null
SDL_VIDEODRIVER=offscreen ALSOFT_CONF="$conf" ALSOFT_DRIVERS=wave \
  dotnet run --project src/Desktop -c Release --no-build -- \
  --autodrive --seed "$seed" --wreck-at 45 --profile-dir "$profile" --settings "$profile/settings.json" \
  --screenshot "$profile/last.png" --frames "$frames" >/dev/null
exact="${out%.wav}-exact.wav"
dotnet run --project tools/Crestline.Tools -c Release -- mix-drive "$exact" "$seed" >/dev/null
measure() {
  ffmpeg -hide_banner -nostats -i "$1" -af ebur128=peak=true -f null - 2>&1 \
    | sed -n '/Summary:/,$p' | grep -E 'I:|LRA:|Peak:' | sed 's/^ *//' | tr -s ' ' | paste -sd ' '
}
if command -v ffmpeg >/dev/null; then
  seconds=$(ffprobe -v error -show_entries format=duration -of csv=p=0 "$out")
  echo "Through OpenAL ($out, $seconds s of sound for $((frames / 60)) s of game): $(measure "$out")"
  echo "Mixed in game time ($exact): $(measure "$exact")"
else
  echo "Recorded $out and $exact; ffmpeg is not installed, so no loudness figures (apt-get install ffmpeg)"
fi
