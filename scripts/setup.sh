#!/usr/bin/env bash
# Installs what the game and its tests need beyond the .NET SDK: a virtual display, software GL and a font.
# As root it uses apt-get; otherwise it only says what is missing.
set -euo pipefail

need=()
command -v xvfb-run >/dev/null 2>&1 || need+=(xvfb)
command -v xauth >/dev/null 2>&1 || need+=(xauth)
[ -e /usr/share/fonts/truetype/dejavu/DejaVuSans.ttf ] || need+=(fonts-dejavu-core)
ldconfig -p 2>/dev/null | grep -q 'libGL.so.1' || need+=(libgl1)
compgen -G "/usr/lib/*/dri/*swrast_dri.so" >/dev/null || need+=(libgl1-mesa-dri)

if [ ${#need[@]} -eq 0 ]; then
  exit 0
fi

if [ "$(id -u)" -eq 0 ] && command -v apt-get >/dev/null 2>&1; then
  echo "setup: installing ${need[*]}"
  export DEBIAN_FRONTEND=noninteractive
  apt-get update -qq >/dev/null
  apt-get install -y -qq --no-install-recommends "${need[@]}" >/dev/null
else
  echo "setup: missing system packages: ${need[*]}" >&2
  echo "setup: install them (Debian/Ubuntu: sudo apt-get install ${need[*]}) and run again." >&2
  exit 1
fi
