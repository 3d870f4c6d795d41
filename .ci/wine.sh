#!/usr/bin/env bash
# Installs Wine (64-bit only, with its recommended libraries: X, OpenGL, ALSA, fonts) for the Windows archive's tests, which unpack the win-x64 release and run it
# under Wine on the virtual display, each test run in a fresh prefix of its own. Idempotent and
# non-interactive, like xvfb.sh. Without it those tests are skipped with a message.
set -euo pipefail
packages=(wine wine64)
missing=()
for p in "${packages[@]}"; do
  if ! dpkg-query -W -f='${Status}' "$p" 2>/dev/null | grep -q "install ok installed"; then
    missing+=("$p")
  fi
done
if [ "${#missing[@]}" -eq 0 ]; then
  echo "wine.sh: all ${#packages[@]} packages already installed"
  exit 0
fi
echo "wine.sh: installing ${missing[*]}"
sudo=""
if [ "$(id -u)" -ne 0 ]; then sudo="sudo"; fi
DEBIAN_FRONTEND=noninteractive $sudo apt-get update -qq
DEBIAN_FRONTEND=noninteractive $sudo apt-get install -y -qq "${missing[@]}" >/dev/null
echo "wine.sh: done"
