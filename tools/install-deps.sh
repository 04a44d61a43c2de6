#!/usr/bin/env bash
# Installs the Debian packages Ringfall's window, its virtual display and its sound need, and clang,
# which links run.sh's native build, but only those that are missing; asks apt for its package
# lists only when something must be installed.
# With --tests it also brings what only the tests use.
set -euo pipefail

packages=(xvfb xauth libgl1-mesa-dri libglx-mesa0 libegl1 libx11-6 libxrandr2 libxinerama1
          libxcursor1 libxi6 libasound2 fonts-dejavu-core clang)
if [ "${1:-}" = --tests ]; then
    # The clipboard test reads the desktop's clipboard, the window test asks the X server about the
    # game's window; the backend's tests run beside a PostgreSQL server (tools/with-postgres.sh) and
    # look at the maker's page in a headless browser; the sound test plays into a PulseAudio server
    # of its own (tools/with-pulseaudio.sh) and records it with parec.
    packages+=(xclip x11-utils postgresql chromium pulseaudio pulseaudio-utils)
fi

installed() {
    dpkg-query -W -f='${Status}' "$1" 2>/dev/null | grep -q "install ok installed"
}

if ! command -v dpkg-query >/dev/null 2>&1; then
    echo "install-deps: not a Debian system; make sure X11, Mesa GL and ALSA libraries are present." >&2
    exit 0
fi

missing=()
for p in "${packages[@]}"; do
    # Newer Debian releases renamed the ALSA library for the 64-bit time transition.
    if [ "$p" = libasound2 ] && installed libasound2t64; then continue; fi
    installed "$p" || missing+=("$p")
done
[ ${#missing[@]} -eq 0 ] && exit 0

if [ "$(id -u)" -ne 0 ]; then
    echo "install-deps: missing Debian packages: ${missing[*]}" >&2
    echo "install-deps: install them with: sudo apt-get install ${missing[*]}" >&2
    exit 0
fi

echo "install-deps: installing ${missing[*]}"
export DEBIAN_FRONTEND=noninteractive
apt-get update -qq
to_install=()
for p in "${missing[@]}"; do
    if [ "$p" = libasound2 ] && ! apt-cache show libasound2 >/dev/null 2>&1; then p=libasound2t64; fi
    to_install+=("$p")
done
apt-get install -y -qq --no-install-recommends "${to_install[@]}" >/dev/null
