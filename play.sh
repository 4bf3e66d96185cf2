#!/usr/bin/env bash
# Builds and starts the game. Extra arguments go to the game (try --help).
set -euo pipefail
cd "$(dirname "$0")"
if [ -z "${DISPLAY:-}${WAYLAND_DISPLAY:-}" ] && [ "$(uname)" = Linux ]; then
  echo "play: no display found; the game will explain how to run it headless." >&2
fi
bash scripts/setup.sh || true
exec dotnet run -c Release --project src/Countersteer.Desktop -- "$@"
