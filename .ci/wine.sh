#!/usr/bin/env bash
# Installs Wine (64-bit only, with its recommended libraries: X, OpenGL, ALSA, fonts) for the Windows archive's tests, which unpack the win-x64 release and run it
# under Wine on the virtual display, each test run in a fresh prefix of its own. Idempotent and
# non-interactive, like xvfb.sh. Without it those tests are skipped with a message.
set -euo pipefail
# shellcheck source=apt.sh
source "$(dirname "${BASH_SOURCE[0]}")/apt.sh"
apt_install_missing wine.sh wine wine64
