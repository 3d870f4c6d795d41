#!/usr/bin/env bash
# Installs what a NativeAOT publish needs on Debian: clang as the linker driver and zlib's headers and
# static library. Idempotent and non-interactive, like xvfb.sh.
set -euo pipefail
packages=(clang zlib1g-dev)
missing=()
for p in "${packages[@]}"; do
  if ! dpkg-query -W -f='${Status}' "$p" 2>/dev/null | grep -q "install ok installed"; then
    missing+=("$p")
  fi
done
if [ "${#missing[@]}" -eq 0 ]; then
  echo "aot.sh: all ${#packages[@]} packages already installed"
  exit 0
fi
echo "aot.sh: installing ${missing[*]}"
sudo=""
if [ "$(id -u)" -ne 0 ]; then sudo="sudo"; fi
DEBIAN_FRONTEND=noninteractive $sudo apt-get update -qq
DEBIAN_FRONTEND=noninteractive $sudo apt-get install -y -qq --no-install-recommends "${missing[@]}" >/dev/null
echo "aot.sh: done"
