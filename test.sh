#!/usr/bin/env bash
# Runs every test: unit and scene tests on the headless host, and a window test under a virtual display.
set -euo pipefail
cd "$(dirname "$0")"
bash scripts/setup.sh
dotnet build Countersteer.slnx -c Release -nologo -v quiet
dotnet test Countersteer.slnx -c Release --no-build -nologo "$@"
