#!/usr/bin/env bash
# Checks the format, builds with warnings as errors and runs every test, those in a real window included.
set -euo pipefail
cd "$(dirname "$0")"

source scripts/system-packages.sh
require_dotnet
install_missing "${GAME_PACKAGES[@]}" xvfb xdotool

dotnet format whitespace --folder --exclude artifacts --verify-no-changes
dotnet build -c Release
dotnet test -c Release --no-build
