#!/usr/bin/env bash
# Runs the game in a desktop window. Installs what it needs on a fresh Debian machine.
# Extra arguments are passed to the game (automation options, see README).
set -euo pipefail
cd "$(dirname "$0")"

if ! command -v dotnet >/dev/null 2>&1; then
  echo "The .NET 10 SDK is needed: see https://learn.microsoft.com/dotnet/core/install/linux-debian (package dotnet-sdk-10.0)." >&2
  exit 1
fi

need=()
[ -e /usr/lib/x86_64-linux-gnu/libGL.so.1 ] || [ -e /usr/lib/aarch64-linux-gnu/libGL.so.1 ] || need+=(libgl1 libgl1-mesa-dri)
[ -e /usr/share/fonts/truetype/dejavu/DejaVuSans.ttf ] || need+=(fonts-dejavu-core)
if [ -z "${DISPLAY:-}${WAYLAND_DISPLAY:-}" ]; then
  command -v Xvfb >/dev/null 2>&1 || need+=(xvfb)
fi
if [ ${#need[@]} -gt 0 ] && [ "$(id -u)" = 0 ] && command -v apt-get >/dev/null 2>&1; then
  (apt-get update -qq && DEBIAN_FRONTEND=noninteractive apt-get install -y -qq "${need[@]}") >/dev/null 2>&1 || true
fi

if ! build_log=$(dotnet build src/Game/Game.csproj --nologo -v q -c Release 2>&1); then
  echo "$build_log" >&2
  echo "The game did not build." >&2
  exit 1
fi

xvfb_pid=""
cleanup() { [ -n "$xvfb_pid" ] && kill "$xvfb_pid" 2>/dev/null || true; }
trap cleanup EXIT
if [ -z "${DISPLAY:-}${WAYLAND_DISPLAY:-}" ] && [[ " $* " != *" --headless "* ]]; then
  echo "No display found: running on a virtual screen (Xvfb); nothing will be visible."
  for n in $(seq 90 120); do
    if [ ! -e "/tmp/.X${n}-lock" ]; then
      Xvfb ":$n" -screen 0 1280x720x24 -nolisten tcp >/dev/null 2>&1 &
      xvfb_pid=$!
      sleep 1
      if kill -0 "$xvfb_pid" 2>/dev/null; then export DISPLAY=":$n"; break; fi
      xvfb_pid=""
    fi
  done
fi

dotnet src/Game/bin/Release/net10.0/GolfGame.dll "$@"
