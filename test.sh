#!/usr/bin/env bash
# Runs every test: installs missing system packages, restores and builds, and runs the tests under a
# virtual screen (xvfb-run) when there is no display, so that the window tests run too. Where no
# virtual screen or font can be had, the window and font tests report themselves as skipped, except
# under CI (CI=true), where they fail, as does a system package that cannot be installed.
# Results go to TestResults/results.trx. Extra arguments go to dotnet test (e.g. --filter X).
set -u
cd "$(dirname "$0")"
bash scripts/system-packages.sh || exit 1
if ! command -v dotnet >/dev/null 2>&1; then
  echo "The .NET 10 SDK is needed (dotnet on PATH): https://learn.microsoft.com/dotnet/core/install/linux-debian" >&2
  exit 1
fi
rm -rf TestResults
args=(test tests/Tests.csproj -nologo --logger "trx;LogFileName=results.trx" --logger "console;verbosity=normal" --results-directory TestResults "$@")
if [ -z "${DISPLAY:-}" ] && command -v xvfb-run >/dev/null 2>&1; then
  exec xvfb-run -a -s "-screen 0 1280x1400x24" dotnet "${args[@]}"
fi
exec dotnet "${args[@]}"
