#!/usr/bin/env bash
# Measures frame times and memory growth over twenty matches, then the peak memory of a match in the real window.
set -euo pipefail
cd "$(dirname "$0")/.."
out=artifacts/footprint

# The simulator is compiled ahead and collects its garbage as the published game does.
dotnet publish tools/Varlo.Simulator -o $out/simulator --use-current-runtime --self-contained -p:PublishReadyToRun=true -v quiet
DOTNET_gcServer=0 DOTNET_gcConcurrent=1 DOTNET_GCgen0size=200000 DOTNET_TieredPGO=0 $out/simulator/Varlo.Simulator footprint

dotnet publish src/Varlo.Desktop -o $out/game -v quiet
tools/peak-memory.sh $out/game "$@"
