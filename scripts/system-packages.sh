#!/usr/bin/env bash
# Installs the Debian packages the game needs for its window, sound (libasound2: the window library
# opens it at run time and is silent without it), fonts and the virtual screen of the tests.
# The .NET SDK itself needs libicu, libssl and the CA certificates (for restoring packages).
# Skips what is already there; uses sudo when not root. On a developer's machine a package it cannot
# install is a note and the caller goes on; under CI (CI=true) it is a failure, so that CI never runs
# without the virtual screen and the fonts its window and font tests need.
set -u
packages=(xvfb xauth fonts-dejavu-core fonts-wqy-microhei libxcursor1 libxi6 libxinerama1 libgl1 libglx-mesa0 libgl1-mesa-dri libasound2 libicu72 libssl3 ca-certificates libgssapi-krb5-2 zlib1g libstdc++6)
on_ci=false
[ "${CI:-}" = "true" ] && on_ci=true
missing=()
find_missing() {
  missing=()
  if command -v dpkg-query >/dev/null 2>&1; then
    for p in "${packages[@]}"; do
      dpkg-query -W -f='${Status}' "$p" 2>/dev/null | grep -q "install ok installed" || missing+=("$p")
    done
  elif $on_ci; then
    missing=("${packages[@]}")
  fi
}
# Ends the script: a note on a developer's machine, a failure under CI.
give_up() {
  if $on_ci; then echo "error: $1" >&2; exit 1; fi
  echo "note: $1" >&2
  exit 0
}
find_missing
[ ${#missing[@]} -eq 0 ] && exit 0
if ! command -v apt-get >/dev/null 2>&1; then
  give_up "apt-get not found; please install: ${missing[*]}"
fi
sudo=""
if [ "$(id -u)" -ne 0 ]; then
  if command -v sudo >/dev/null 2>&1; then sudo="sudo"; else give_up "not root and no sudo; please install: ${missing[*]}"; fi
fi
echo "installing: ${missing[*]}" >&2
export DEBIAN_FRONTEND=noninteractive
$sudo apt-get update -qq >/dev/null 2>&1 || true
# libicu's package name changes between Debian releases; install the rest even if one name is unknown.
$sudo apt-get install -y -qq --no-install-recommends "${missing[@]}" >/dev/null 2>&1 || {
  for p in "${missing[@]}"; do $sudo apt-get install -y -qq --no-install-recommends "$p" >/dev/null 2>&1 || echo "note: could not install $p" >&2; done
}
find_missing
[ ${#missing[@]} -eq 0 ] || give_up "still not installed: ${missing[*]}"
exit 0
