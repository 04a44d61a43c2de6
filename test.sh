#!/usr/bin/env bash
# Runs every test. The window tests need xvfb-run, which install-deps brings when run as root.
set -euo pipefail
cd "$(dirname "$0")"
tools/install-deps.sh --tests
exec dotnet test Ringfall.slnx "$@"
