#!/usr/bin/env bash
# Runs every test: engine and game headless, the window tests under a virtual display when none is set.
set -euo pipefail
cd "$(dirname "$0")/.."

if ! command -v xvfb-run >/dev/null 2>&1; then
  if command -v apt-get >/dev/null 2>&1 && [ "$(id -u)" = 0 ]; then
    echo "installing Xvfb for the window tests"
    apt-get update -qq >/dev/null
    DEBIAN_FRONTEND=noninteractive apt-get install -y -qq xvfb xauth >/dev/null
  else
    echo "xvfb-run is missing: install the xvfb package (or set DISPLAY) to run the window tests" >&2
  fi
fi

dotnet build Ringfire.slnx -c Release -nologo -v quiet
# The code keeps one format; `dotnet format Ringfire.slnx` puts a change right.
dotnet format Ringfire.slnx --verify-no-changes -v quiet
args=(test Ringfire.slnx -c Release --no-build -nologo --logger "console;verbosity=normal")
if [ -z "${DISPLAY:-}" ] && command -v xvfb-run >/dev/null 2>&1; then
  xvfb-run -a -s "-screen 0 1280x720x24" dotnet "${args[@]}"
else
  dotnet "${args[@]}"
fi
