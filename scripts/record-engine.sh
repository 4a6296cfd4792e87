#!/usr/bin/env bash
# Records what the game plays while the scripted driver runs the first vehicle up the test
# track from a standstill: OpenAL's wave driver writes the mix to a WAV file, no sound card
# needed. Usage: scripts/record-engine.sh [out.wav] [frames]
set -euo pipefail
cd "$(dirname "$0")/.."
out=$(realpath -m "${1:-engine-run-up.wav}")
frames=${2:-780}
conf=$(mktemp)
profile=$(mktemp -d)
trap 'rm -rf "$conf" "$profile"' EXIT
printf '[general]\ndrivers=wave\n[wave]\nfile=%s\n' "$out" > "$conf"
dotnet build src/Desktop -c Release --nologo -v quiet >/dev/null
SDL_VIDEODRIVER=offscreen ALSOFT_CONF="$conf" ALSOFT_DRIVERS=wave \
  dotnet run --project src/Desktop -c Release --no-build -- \
  --test-track --autodrive --profile-dir "$profile" --screenshot "$profile/last.png" --frames "$frames"
echo "Recorded $out"
