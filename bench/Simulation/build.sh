#!/usr/bin/env bash
# Publishes the simulation benchmark as run.sh publishes the game (natively compiled, see
# src/Desktop/GameRuntime.props) into bench/Simulation/bin/native. Quiet; about 20 s.
set -euo pipefail
cd "$(dirname "$0")/../.."
dotnet publish bench/Simulation -c Release --use-current-runtime -p:RingfallNative=true \
    -p:IntermediateOutputPath=obj/native/ -o bench/Simulation/bin/native -v quiet -nologo >&2
