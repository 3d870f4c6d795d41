#!/usr/bin/env bash
# Installs Debian's chromium for the ranking page's browser tests. Playwright drives it through its executable
# path (/usr/bin/chromium); Playwright's own browser builds are never downloaded.
# Idempotent and non-interactive. Usage: bash .ci/chromium.sh, then dotnet test.
set -euo pipefail

if dpkg-query -W -f='${Status}' chromium 2>/dev/null | grep -q "install ok installed"; then
  echo "chromium.sh: chromium already installed"
  exit 0
fi
echo "chromium.sh: installing chromium"
sudo=""
if [ "$(id -u)" -ne 0 ]; then sudo="sudo"; fi
DEBIAN_FRONTEND=noninteractive $sudo apt-get update -qq
DEBIAN_FRONTEND=noninteractive $sudo apt-get install -y -qq --no-install-recommends chromium >/dev/null
echo "chromium.sh: done"
