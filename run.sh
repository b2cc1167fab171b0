#!/usr/bin/env bash
# Runs the game in a desktop window. Installs what it needs on a fresh Debian machine.
# Extra arguments are passed to the game (automation options, see README).
set -euo pipefail
cd "$(dirname "$0")"

source tools/setup.sh
require_dotnet

with_xvfb=no
[ -n "${DISPLAY:-}${WAYLAND_DISPLAY:-}" ] || with_xvfb=yes
missing_packages "$with_xvfb"
install_packages || true

if ! build_log=$(dotnet build src/Game/Game.csproj --nologo -v q -c Release 2>&1); then
  echo "$build_log" >&2
  echo "The game did not build." >&2
  exit 1
fi

trap stop_virtual_display EXIT
if [ -z "${DISPLAY:-}${WAYLAND_DISPLAY:-}" ] && [[ " $* " != *" --headless "* ]]; then
  echo "No display found: running on a virtual screen (Xvfb); nothing will be visible."
  start_virtual_display || true
fi

dotnet src/Game/bin/Release/net10.0/GolfGame.dll "$@"
