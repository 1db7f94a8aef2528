#!/usr/bin/env bash
# Runs every test: engine, game and backend headless, and the window tests side by side, each game they start
# on a virtual display of its own (Xvfb); the run itself sits under one too when no display is set.
set -euo pipefail
cd "$(dirname "$0")/.."

if ! command -v xvfb-run >/dev/null 2>&1; then
  if command -v apt-get >/dev/null 2>&1 && [ "$(id -u)" = 0 ]; then
    echo "installing Xvfb for the window tests"
    apt-get update -qq >/dev/null
    DEBIAN_FRONTEND=noninteractive apt-get install -y -qq xvfb xauth >/dev/null
  else
    echo "Xvfb is missing: install the xvfb package (or set DISPLAY and RINGFIRE_TEST_DISPLAY=shared) to run the window tests" >&2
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
