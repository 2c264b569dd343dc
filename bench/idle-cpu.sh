#!/usr/bin/env bash
# Processor time of the game window over 10 idle seconds, as a share of one core.
# Usage: bench/idle-cpu.sh [extra game options]   (starts a virtual X display when DISPLAY is unset)
set -euo pipefail
cd "$(dirname "$0")/.."
dotnet build -c Release src/Quillix.Desktop -v q -nologo >/dev/null
dll=src/Quillix.Desktop/bin/Release/net10.0/Quillix.dll
data=$(mktemp -d)
run=(dotnet "$dll" --data-dir "$data" --exit-after 40 "$@")
if [ -z "${DISPLAY:-}" ]; then run=(xvfb-run -a -s "-screen 0 1280x1024x24" "${run[@]}"); fi
"${run[@]}" >/dev/null 2>&1 &
launcher=$!
pid=""
for _ in $(seq 100); do
  pid=$(pgrep -f -n "^dotnet $dll" || true)
  [ -n "$pid" ] && break
  sleep 0.1
done
[ -n "$pid" ] || { echo "the game did not start"; exit 1; }
echo "measuring $(cat /proc/$pid/comm) ($pid)" >&2
ticks() { awk '{print $14 + $15}' "/proc/$pid/stat"; }
sleep 5                      # past start-up and the first animations
t0=$(ticks); sleep 10; t1=$(ticks)
hz=$(getconf CLK_TCK)
kill "$pid" 2>/dev/null || true
wait "$launcher" 2>/dev/null || true
rm -rf "$data"
awk -v a="$t0" -v b="$t1" -v hz="$hz" 'BEGIN { printf "idle processor time: %.2f%% of one core over 10 s\n", (b - a) / hz / 10 * 100 }'
