# Shared by run.sh and test.sh (sourced, not run): the SDK check, Debian packages, and a virtual screen.

require_dotnet() {
  if ! command -v dotnet >/dev/null 2>&1; then
    echo "The .NET 10 SDK is needed: see https://learn.microsoft.com/dotnet/core/install/linux-debian (package dotnet-sdk-10.0)." >&2
    exit 1
  fi
}

# Packages the window needs: GL, the DejaVu and CJK fonts, and Xvfb + xauth when asked for.
missing_packages() {
  local with_xvfb=$1
  need=()
  if [ "$with_xvfb" = yes ]; then
    command -v Xvfb >/dev/null 2>&1 || need+=(xvfb)
    command -v xauth >/dev/null 2>&1 || need+=(xauth)
  fi
  [ -e /usr/lib/x86_64-linux-gnu/libGL.so.1 ] || [ -e /usr/lib/aarch64-linux-gnu/libGL.so.1 ] || need+=(libgl1 libgl1-mesa-dri)
  [ -e /usr/share/fonts/truetype/dejavu/DejaVuSans.ttf ] || need+=(fonts-dejavu-core)
  # Chinese, Japanese and Korean glyphs for the interface font set.
  [ -e /usr/share/fonts/truetype/droid/DroidSansFallbackFull.ttf ] || need+=(fonts-droid-fallback)
}

# Installs what missing_packages found, when running as root on Debian; returns 1 if anything is still missing.
install_packages() {
  [ ${#need[@]} -gt 0 ] || return 0
  if [ "$(id -u)" = 0 ] && command -v apt-get >/dev/null 2>&1; then
    echo "Installing ${need[*]} ..."
    (apt-get update -qq && DEBIAN_FRONTEND=noninteractive apt-get install -y -qq "${need[@]}") >/dev/null 2>&1 && return 0
  fi
  return 1
}

# Starts a private Xvfb screen and exports DISPLAY; the caller's EXIT trap stops it (xvfb_pid). The screen is
# 4K, so window tests can open portrait and 3840x2160 windows wholly on it.
xvfb_pid=""
start_virtual_display() {
  command -v Xvfb >/dev/null 2>&1 || return 1
  local n
  for n in $(seq 90 120); do
    if [ ! -e "/tmp/.X${n}-lock" ]; then
      Xvfb ":$n" -screen 0 3840x2160x24 -nolisten tcp >/dev/null 2>&1 &
      xvfb_pid=$!
      sleep 1
      if kill -0 "$xvfb_pid" 2>/dev/null; then export DISPLAY=":$n"; return 0; fi
      xvfb_pid=""
    fi
  done
  return 1
}

stop_virtual_display() { [ -n "$xvfb_pid" ] && kill "$xvfb_pid" 2>/dev/null || true; }
