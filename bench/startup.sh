#!/usr/bin/env bash
# Start-up time, offline: from process start to the end of the first frame that drew the home screen
# (the window log's "home screen drawn N ms after the process started"). Release build, 5 runs of a
# returning player's start (one unmeasured run first makes the data folder), prints each and the median.
# Under xvfb-run when there is no display. Usage: bench/startup.sh [runs]
set -euo pipefail
cd "$(dirname "$0")/.."
runs=${1:-5}
dotnet build -c Release src/Quillix.Desktop -v q -nologo >/dev/null
exe=src/Quillix.Desktop/bin/Release/net10.0/Quillix
wrap=()
if [ -z "${DISPLAY:-}" ]; then wrap=(xvfb-run -a); fi
data=$(mktemp -d)
trap 'rm -rf "$data"' EXIT
unset QUILLIX_CONTENT_URL QUILLIX_REMOTE_SETTINGS_URL
run() { "${wrap[@]}" "$exe" --data-dir "$data" --exit-after 0.5 >/dev/null 2>&1; }
run
times=()
for _ in $(seq "$runs"); do
  run
  ms=$(grep -o 'home screen drawn [0-9]* ms' "$data/quillix.log" | tail -1 | grep -o '[0-9]*')
  if [ -z "$ms" ]; then echo "no 'home screen drawn' line in the log" >&2; exit 1; fi
  times+=("$ms")
done
sorted=($(printf '%s\n' "${times[@]}" | sort -n))
echo "runs (ms): ${times[*]}"
echo "median: ${sorted[$(( ${#sorted[@]} / 2 ))]} ms"
