#!/usr/bin/env bash
# The long-session check. First an hour of scripted play under the headless host at a fixed step
# (bench/Quillix.Benchmarks long-session; managed heap and RSS after minute 1 against the end, taken on
# the home screen; tiered compilation off so late re-compiles are not counted as growth). Then the
# native game in the real window for MINUTES (default 10): a script of taps and keys going through the
# home screen, the puzzle screen, wrong answers, the maps and the quit dialog every 20 s, with the
# loaded textures, glyph atlases, sounds and music streams and the memory logged every 30 s.
# Usage: bench/long-session.sh [MINUTES]   (QUILLIX_DIR=a published game folder to skip publishing)
set -euo pipefail
cd "$(dirname "$0")/.."
minutes=${1:-10}
work=$(mktemp -d)
trap 'rm -rf "$work"' EXIT

echo "== headless: one hour of game time"
DOTNET_TieredCompilation=0 dotnet run -c Release --project bench/Quillix.Benchmarks -- long-session 60 || headless=failed

game_dir=${QUILLIX_DIR:-}
if [ -z "$game_dir" ]; then
  dotnet publish src/Quillix.Desktop -c Release -r linux-x64 -o "$work/quillix" -nologo -v q >&2
  game_dir="$work/quillix"
fi
seconds=$((minutes * 60))
script=()
for ((t = 4; t + 20 <= seconds; t += 20)); do
  script+=(--tap "540,630@$t" --keys "12+enter@$((t + 3))" --keys "backspace+backspace+34+enter@$((t + 5))"
           --keys "escape@$((t + 8))" --keys "escape@$((t + 11))" --keys "escape@$((t + 14))" --keys "escape@$((t + 16))")
done
xvfb=""
if [ -z "${DISPLAY:-}" ]; then
  Xvfb -displayfd 3 -screen 0 1280x1024x24 -nolisten tcp 3>"$work/display" >/dev/null 2>&1 &
  xvfb=$!
  for _ in $(seq 100); do [ -s "$work/display" ] && break; sleep 0.05; done
  export DISPLAY=":$(head -1 "$work/display")"
fi
trap '[ -n "$xvfb" ] && kill "$xvfb" 2>/dev/null; rm -rf "$work"' EXIT
echo "== the real window: $minutes minutes"
QUILLIX_RESOURCE_STATS=1 "$game_dir/Quillix" --data-dir "$work/data" --exit-after "$seconds" "${script[@]}" >/dev/null 2>&1 &
pid=$!
: > "$work/rss"
while kill -0 "$pid" 2>/dev/null; do
  awk '$1 == "VmRSS:" {print $2}' "/proc/$pid/status" >> "$work/rss" 2>/dev/null || true
  sleep 10
done
wait "$pid" || true
grep -o 'resources: .*' "$work/data/quillix.log" || echo "no resource lines in the log" >&2
# RSS: the sample at one minute against the last third's median.
awk -v m="$minutes" '{ v[NR] = $1 } END {
  if (NR < 9) { print "too few RSS samples"; exit 1 }
  first = v[6]; n = 0; for (i = int(NR * 2 / 3); i <= NR; i++) w[++n] = v[i]
  for (i = 1; i <= n; i++) for (j = i + 1; j <= n; j++) if (w[j] < w[i]) { t = w[i]; w[i] = w[j]; w[j] = t }
  last = w[int((n + 1) / 2)]
  printf "window RSS: %.1f MB after the first minute, %.1f MB over the last third (%+.1f %%; limit +10 %%)\n", first / 1024, last / 1024, (last / first - 1) * 100
  exit (last > first * 1.10) }' "$work/rss"
[ "${headless:-}" != failed ]
