#!/usr/bin/env bash
# The install step the .ci scripts share: apt_install_missing NAME [--no-install-recommends] PACKAGE...
# installs those of the packages dpkg does not already list as installed, telling each step under NAME.
# Idempotent and non-interactive. Meant to be sourced; it defines the function and runs nothing, and the
# function returns non-zero on failure instead of exiting, so a sourcing shell is never ended by it.

apt_install_missing() {
  local name="$1"
  shift
  local options=()
  if [ "${1:-}" = "--no-install-recommends" ]; then
    options+=("$1")
    shift
  fi
  local packages=("$@")

  local missing=()
  local p
  for p in "${packages[@]}"; do
    if ! dpkg-query -W -f='${Status}' "$p" 2>/dev/null | grep -q "install ok installed"; then
      missing+=("$p")
    fi
  done

  if [ "${#missing[@]}" -eq 0 ]; then
    echo "$name: all ${#packages[@]} packages already installed"
    return 0
  fi

  echo "$name: installing ${missing[*]}"
  local sudo=""
  if [ "$(id -u)" -ne 0 ]; then sudo="sudo"; fi
  DEBIAN_FRONTEND=noninteractive $sudo apt-get update -qq || return 1
  DEBIAN_FRONTEND=noninteractive $sudo apt-get install -y -qq "${options[@]}" "${missing[@]}" >/dev/null || return 1
  echo "$name: done"
}
