#!/usr/bin/env bash
# Runs Ringfall from the sources. Arguments go to the game, e.g. ./run.sh --scene Demo
set -euo pipefail
cd "$(dirname "$0")"
tools/install-deps.sh
exec dotnet run --project src/Desktop -c Release -- "$@"
