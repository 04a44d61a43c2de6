#!/usr/bin/env bash
# Runs Ringfall from the sources. Arguments go to the game, e.g. ./run.sh --scene Demo
# The game is compiled ahead of time (ReadyToRun), which starts it sooner than compiling its code
# as it runs: the game, its libraries and the .NET runtime's own into one image (a self-contained
# composite build), so that even the runtime's generic code the game uses is ready made. The
# runtime's libraries are trimmed to what the game uses first (the game's own assemblies are kept
# whole), which keeps that image small in memory. The build is made again only when a source file
# (or this script) changed since the last one.
set -euo pipefail
cd "$(dirname "$0")"
tools/install-deps.sh
build=src/Desktop/bin/run
# Every source's path, size and time of change: a changed, added or removed file changes the print.
sources=$(find run.sh Directory.Build.props Directory.Packages.props global.json src/Desktop src/Engine src/Game \
    \( -name bin -o -name obj \) -prune -o -type f -printf '%p %s %T@\n' | LC_ALL=C sort | sha256sum | cut -d' ' -f1)
if [ ! -x "$build/Ringfall" ] || [ "$(cat "$build/.sources" 2>/dev/null)" != "$sources" ]; then
    echo "run.sh: building the game (ReadyToRun) into $build" >&2
    rm -rf "$build"
    # Its own intermediate folders, so this build and the everyday ones never mix their outputs.
    dotnet publish src/Desktop -c Release --use-current-runtime --self-contained true \
        -p:PublishReadyToRun=true -p:PublishReadyToRunComposite=true -p:PublishTrimmed=true -p:TrimMode=partial \
        -p:IntermediateOutputPath=obj/run/ \
        -o "$build" -v quiet -nologo >&2
    echo "$sources" > "$build/.sources"
fi
exec "$build/Ringfall" "$@"
