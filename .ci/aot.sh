#!/usr/bin/env bash
# Installs what a NativeAOT publish needs on Debian: clang as the linker driver and zlib's headers and
# static library. Idempotent and non-interactive, like xvfb.sh.
set -euo pipefail
# shellcheck source=apt.sh
source "$(dirname "${BASH_SOURCE[0]}")/apt.sh"
apt_install_missing aot.sh --no-install-recommends clang zlib1g-dev
