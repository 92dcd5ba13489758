#!/usr/bin/env bash
# Mutation testing of one folder or a few files: ./stryker/run.sh game|platform NAME 'GLOB' ['GLOB' ...]
# Runs Stryker.NET on a copy of the working tree (it swaps the built assembly of the tests, so a build in the
# tree itself during the run would spoil it) and leaves the report in stryker/out/NAME/.
# Example: ./stryker/run.sh game progress '**/progress/**/*.cs'
set -euo pipefail
root="$(cd "$(dirname "$0")/.." && pwd)"
config="$1.json"; name="$2"; shift 2
globs=(); for g in "$@"; do globs+=(-m "$g"); done
copy="${TMPDIR:-/tmp}/skyward-mutation-$name"
rm -rf "$copy"; mkdir -p "$copy"
(cd "$root" && tar --exclude=bin --exclude=obj --exclude=stryker/out -cf - \
  Directory.Build.props dotnet-tools.json content src tests stryker) | tar -xf - -C "$copy"
cd "$copy/stryker"
dotnet tool restore >/dev/null
run=(dotnet stryker -f "$config" "${globs[@]}" -O "out/$name")
if [ "$config" = platform.json ]; then run=(xvfb-run -a -s "-screen 0 1280x720x24" "${run[@]}"); fi
"${run[@]}"
mkdir -p "$root/stryker/out/$name"
cp "$copy/stryker/out/$name/reports/mutation-report.json" "$copy/stryker/out/$name/reports/mutation-report.html" "$root/stryker/out/$name/"
python3 "$root/stryker/survivors.py" "$root/stryker/out/$name/mutation-report.json"
