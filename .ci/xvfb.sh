#!/usr/bin/env bash
# Installs what the desktop host needs to open a real window without a display:
# a virtual X server, Mesa's software OpenGL, the X client libraries that the
# windowing layer inside libraylib.so opens at run time, the X test extension
# client used by the window tests to press keys and buttons, and ALSA's client
# library (the audio layer opens it; with no sound card the game runs silent).
#
# Idempotent and non-interactive: packages already present are not fetched again.
# Usage: bash .ci/xvfb.sh            (then: xvfb-run -a -s "-screen 0 1280x1024x24" dotnet test)
set -euo pipefail

packages=(
  xvfb            # Xvfb and xvfb-run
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

missing=()
for p in "${packages[@]}"; do
  if ! dpkg-query -W -f='${Status}' "$p" 2>/dev/null | grep -q "install ok installed"; then
    missing+=("$p")
  fi
done

if [ "${#missing[@]}" -eq 0 ]; then
  echo "xvfb.sh: all ${#packages[@]} packages already installed"
  exit 0
fi

echo "xvfb.sh: installing ${missing[*]}"
SUDO=""
if [ "$(id -u)" -ne 0 ]; then SUDO="sudo"; fi
export DEBIAN_FRONTEND=noninteractive
$SUDO apt-get update -qq
$SUDO apt-get install -y -qq --no-install-recommends "${missing[@]}" >/dev/null
echo "xvfb.sh: done"
