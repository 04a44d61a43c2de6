#!/usr/bin/env bash
# Runs every benchmark of the game and prints one table with the targets beside the figures.
# Usage: bench/run.sh [all|update|sim|window] [--quick]
set -euo pipefail
cd "$(dirname "$0")/.."
export DOTNET_CLI_TELEMETRY_OPTOUT=1 DOTNET_NOLOGO=1

dotnet build src/Desktop -c Release -v quiet -nologo
# The game as players run it: run.sh's native build (made only when a source changed), and the
# simulation benchmark compiled the same way.
./run.sh --help >/dev/null
bench/Simulation/build.sh
dotnet build bench/BareRaylib -c Release -v quiet -nologo
dotnet build bench/Bench -c Release -v quiet -nologo

bench=bench/Bench/bin/Release/net10.0/Ringfall.Bench
if [ -n "${DISPLAY:-}" ]; then
    exec "$bench" "$@"
elif command -v xvfb-run >/dev/null; then
    # The window benchmarks draw on llvmpipe in a virtual display, as the game's CI does.
    exec xvfb-run -a -s "-screen 0 1280x1024x24" "$bench" "$@"
else
    echo "xvfb-run is missing: the window benchmarks will be skipped (tools/install-deps.sh installs it)" >&2
    exec "$bench" "$@"
fi
