#!/usr/bin/env bash
# The one test command: installs what the tests need (when run as root), then runs every test
# under a virtual X display. Exits non-zero on any failure.
set -euo pipefail
cd "$(dirname "$0")"

need_pkgs=()
have() { dpkg-query -W -f='${Status}' "$1" 2>/dev/null | grep -q 'install ok installed'; }
# X display, Mesa's software OpenGL, the X libraries the window layer loads at run time (cursor, raw
# mouse input, monitors), the X test extension the device tests type and click through, a font with
# Chinese glyphs, and a sound server for the sound-output tests.
for p in xvfb xauth libgl1 libgl1-mesa-dri libx11-6 libxcursor1 libxi6 libxinerama1 libxrandr2 libxtst6 \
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
log=$(mktemp)
trap 'rm -f "$log"' EXIT
status=0
xvfb-run -a -s "-screen 0 1920x1080x24" \
  dotnet test Skyward.sln -c Release --no-build -nologo -v q --logger "console;verbosity=minimal" 2>&1 \
  | tee "$log" || status=$?

# One closing line over all test assemblies, from each assembly's "Passed!/Failed!  - Failed: N, Passed: N,
# Skipped: N, ..." summary; a run in which no test passed counts as a failure.
read -r passed failed skipped < <(awk '/^(Passed|Failed)! +- Failed:/ {
    gsub(",", "")
    for (i = 1; i < NF; i++) {
      if ($i == "Failed:") f += $(i + 1)
      if ($i == "Passed:") p += $(i + 1)
      if ($i == "Skipped:") s += $(i + 1)
    }
  } END { print p + 0, f + 0, s + 0 }' "$log")
echo
echo "tests: $passed passed, $failed failed, $skipped skipped"
if [ "$status" -eq 0 ] && [ "$passed" -eq 0 ]; then
  echo "no test ran" >&2
  status=1
fi
exit $status
