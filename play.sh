#!/usr/bin/env bash
# Runs the game: installs missing system packages, restores and builds, then starts the window
# (or runs headless when there is no display). Extra arguments go to the game, e.g. --scene NAME.
set -eu
cd "$(dirname "$0")"
bash scripts/system-packages.sh
if ! command -v dotnet >/dev/null 2>&1; then
  echo "The .NET 10 SDK is needed (dotnet on PATH): https://learn.microsoft.com/dotnet/core/install/linux-debian" >&2
  exit 1
fi
dotnet build src/App/App.csproj -c Release -nologo -v quiet
exec dotnet src/App/bin/Release/net10.0/App.dll "$@"
