#!/usr/bin/env bash
# Runs Ringfall from the sources. Arguments go to the game, e.g. ./run.sh --scene Demo
# The game is compiled ahead of time into one native program (Native AOT): no JIT compiler and no
# intermediate code at run time, so it starts sooner and holds less memory than a program that
# compiles its code as it runs. The game's own assemblies are kept whole (its engine copies
# components by reflection); the .NET libraries are trimmed to what the game uses. The build is
# made again only when a source file (or this script) changed since the last one.
set -euo pipefail
cd "$(dirname "$0")"
tools/install-deps.sh
build=src/Desktop/bin/run
# Every source's path, size and time of change: a changed, added or removed file changes the print.
sources=$(find run.sh Directory.Build.props Directory.Packages.props global.json src/Desktop src/Engine src/Game \
    \( -name bin -o -name obj \) -prune -o -type f -printf '%p %s %T@\n' | LC_ALL=C sort | sha256sum | cut -d' ' -f1)
if [ ! -x "$build/Ringfall" ] || [ "$(cat "$build/.sources" 2>/dev/null)" != "$sources" ]; then
    echo "run.sh: building the game (Native AOT) into $build" >&2
    rm -rf "$build"
    # Its own intermediate folders, so this build and the everyday ones never mix their outputs.
    # How it is compiled: src/Desktop/GameRuntime.props, with RingfallNative=true.
    dotnet publish src/Desktop -c Release --use-current-runtime -p:RingfallNative=true \
        -p:IntermediateOutputPath=obj/native/ \
        -o "$build" -v quiet -nologo >&2
    echo "$sources" > "$build/.sources"
fi
exec "$build/Ringfall" "$@"
