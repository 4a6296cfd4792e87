#!/usr/bin/env bash
# Sets up what is missing, builds everything and runs every test: unit, scene
# (the headless game) and end to end (the real executable offscreen). Needs no
# display and no sound card. Ends with one line "Tests: N passed, N failed".
set -uo pipefail
cd "$(dirname "$0")/.."
bash scripts/setup.sh || exit 1
dotnet build Crestline.slnx -c Release --nologo -v quiet || exit 1

export SDL_VIDEODRIVER=offscreen
export ALSOFT_DRIVERS=null
log=$(mktemp)
dotnet test Crestline.slnx -c Release --no-build --nologo 2>&1 | tee "$log"
status=${PIPESTATUS[0]}

passed=0; failed=0
while read -r f p; do passed=$((passed + p)); failed=$((failed + f)); done < <(
  sed -n -E 's/.*(Passed|Failed)! +- +Failed: +([0-9]+), Passed: +([0-9]+).*/\2 \3/p' "$log")
rm -f "$log"
if [ "$status" -ne 0 ] && [ "$failed" -eq 0 ]; then failed=1; fi
echo "Tests: $passed passed, $failed failed"
exit "$status"
