#!/usr/bin/env bash
# Draws every picture the game ships under data/: the interface art and reward icons (ArtGen), then
# each troop's portraits and each map's picture from its scene (PortraitGen, which needs a window: it
# runs under a virtual screen, xvfb-run, when there is no display). Unchanged pictures are not rewritten.
#   tools/pictures.sh            everything
#   tools/pictures.sh maps       only the map pictures (after the scenes change)
#   tools/pictures.sh troops     only the troop portraits (after the troop templates change)
set -eu
cd "$(dirname "$0")/.."
if [ "$#" -eq 0 ]; then dotnet run --project tools/ArtGen; fi
dotnet build tools/PortraitGen -nologo -v quiet
run=(dotnet run --no-build --project tools/PortraitGen -- "$@")
if [ -z "${DISPLAY:-}" ] && command -v xvfb-run >/dev/null 2>&1; then
  exec xvfb-run -a -s "-screen 0 1280x1400x24" "${run[@]}"
fi
exec "${run[@]}"
