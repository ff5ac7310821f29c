#!/usr/bin/env bash
# Builds the game and starts it.
set -euo pipefail
cd "$(dirname "$0")"

source scripts/system-packages.sh
require_dotnet
install_missing "${GAME_PACKAGES[@]}"

exec dotnet run -c Release --project src/Varlo.Desktop
