#!/usr/bin/env bash
# Installs the Debian packages the game needs for its window, sound (libasound2: the window library
# opens it at run time and is silent without it), fonts and the virtual screen of the tests.
# The .NET SDK itself needs libicu, libssl and the CA certificates (for restoring packages).
# Skips what is already there; uses sudo when not root; never fails the caller when apt is unavailable.
set -u
packages=(xvfb xauth fonts-dejavu-core fonts-wqy-microhei libxcursor1 libxi6 libxinerama1 libgl1 libglx-mesa0 libgl1-mesa-dri libasound2 libicu72 libssl3 ca-certificates libgssapi-krb5-2 zlib1g libstdc++6)
missing=()
if command -v dpkg-query >/dev/null 2>&1; then
  for p in "${packages[@]}"; do
    dpkg-query -W -f='${Status}' "$p" 2>/dev/null | grep -q "install ok installed" || missing+=("$p")
  done
fi
[ ${#missing[@]} -eq 0 ] && exit 0
if ! command -v apt-get >/dev/null 2>&1; then
  echo "note: apt-get not found; please install: ${missing[*]}" >&2
  exit 0
fi
sudo=""
if [ "$(id -u)" -ne 0 ]; then
  if command -v sudo >/dev/null 2>&1; then sudo="sudo"; else echo "note: not root and no sudo; please install: ${missing[*]}" >&2; exit 0; fi
fi
echo "installing: ${missing[*]}" >&2
export DEBIAN_FRONTEND=noninteractive
$sudo apt-get update -qq >/dev/null 2>&1 || true
# libicu's package name changes between Debian releases; install the rest even if one name is unknown.
$sudo apt-get install -y -qq --no-install-recommends "${missing[@]}" >/dev/null 2>&1 || {
  for p in "${missing[@]}"; do $sudo apt-get install -y -qq --no-install-recommends "$p" >/dev/null 2>&1 || echo "note: could not install $p" >&2; done
}
exit 0
