#!/usr/bin/env bash
# Sets up what is missing, builds and starts the game. Options go to the game:
#   scripts/run-game.sh --profile-dir /tmp/p --seed 7
set -euo pipefail
cd "$(dirname "$0")/.."
bash scripts/setup.sh
exec dotnet run --project src/Desktop -c Release -- "$@"
