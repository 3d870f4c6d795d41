#!/usr/bin/env bash
# Installs Debian's redis-server for the rank-index tests. The tests start their own redis-server processes on
# free loopback ports (and stop and restart them), so nothing is started here and no fixed port is taken.
set -euo pipefail

log() { echo "redis.sh: $*" >&2; }

SUDO=""
if [ "$(id -u)" -ne 0 ]; then SUDO="sudo"; fi

if ! command -v redis-server >/dev/null 2>&1; then
    log "installing redis-server"
    export DEBIAN_FRONTEND=noninteractive
    $SUDO apt-get update -qq >&2
    $SUDO apt-get install -y -qq redis-server >&2
fi
log "ready: $(redis-server --version)"
