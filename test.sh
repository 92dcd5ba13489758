#!/usr/bin/env bash
# The one test command: installs what the tests need (when run as root), then runs every test
# under a virtual X display. Exits non-zero on any failure.
set -euo pipefail
cd "$(dirname "$0")"

need_pkgs=()
have() { dpkg-query -W -f='${Status}' "$1" 2>/dev/null | grep -q 'install ok installed'; }
# X display, Mesa's software OpenGL, the X libraries the window layer loads at run time (cursor, raw
# mouse input, monitors), a font with Chinese glyphs, and a sound server for the sound-output tests.
for p in xvfb xauth libgl1 libgl1-mesa-dri libx11-6 libxcursor1 libxi6 libxinerama1 libxrandr2 \
         fontconfig fonts-wqy-microhei pulseaudio; do
  have "$p" || need_pkgs+=("$p")
done
if [ ${#need_pkgs[@]} -gt 0 ]; then
  if [ "$(id -u)" = 0 ]; then
    echo "installing: ${need_pkgs[*]}"
    apt-get update -qq
    DEBIAN_FRONTEND=noninteractive apt-get install -y -qq --no-install-recommends "${need_pkgs[@]}"
  else
    echo "missing packages (run as root to install): ${need_pkgs[*]}" >&2
  fi
fi

if ! command -v dotnet >/dev/null 2>&1; then
  echo "dotnet SDK not found on PATH" >&2
  exit 1
fi

export DOTNET_CLI_TELEMETRY_OPTOUT=1 DOTNET_NOLOGO=1
dotnet build Skyward.sln -c Release -nologo -v q
status=0
xvfb-run -a -s "-screen 0 1920x1080x24" \
  dotnet test Skyward.sln -c Release --no-build -nologo -v q --logger "console;verbosity=minimal" || status=$?
exit $status
