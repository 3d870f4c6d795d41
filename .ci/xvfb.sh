#!/usr/bin/env bash
# Installs what the desktop host needs to open a real window without a display:
# a virtual X server, Mesa's software OpenGL, the X client libraries that the
# windowing layer inside libraylib.so opens at run time, the X test extension
# client used by the window tests to press keys and buttons, and ALSA's client
# library (the audio layer opens it; with no sound card the game runs silent).
#
# Idempotent and non-interactive: packages already present are not fetched again.
# Usage: bash .ci/xvfb.sh, then dotnet test. The window tests start their own Xvfb
# when DISPLAY is unset (or use the display DISPLAY names), and skip with a message
# when none can be had. Sourcing this file is safe as well: it never exits the
# calling shell, it only returns.

# shellcheck source=apt.sh
source "$(dirname "${BASH_SOURCE[0]}")/apt.sh"

install_window_packages() {
  local packages=(
    xvfb            # Xvfb (and xvfb-run, for running the game by hand)
    xauth           # xvfb-run hands the server a cookie through xauth
    x11-xkb-utils   # xkbcomp: Xvfb compiles its keymap with it at start
    libgl1          # libGL.so.1 (GLVND dispatch)
    libglx-mesa0    # Mesa's GLX vendor library
    libgl1-mesa-dri # llvmpipe, the software rasteriser
    libx11-6
    libx11-xcb1
    libxrandr2
    libxinerama1
    libxcursor1
    libxi6
    libxext6
    libxrender1
    libxxf86vm1
    libxtst6        # XTest: synthetic input in the window tests
    libasound2
  )

  apt_install_missing xvfb.sh --no-install-recommends "${packages[@]}"
}

if [ "${BASH_SOURCE[0]}" = "$0" ]; then
  set -euo pipefail
  install_window_packages
else
  install_window_packages
fi
