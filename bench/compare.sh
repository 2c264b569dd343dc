#!/usr/bin/env bash
# The game against the floor of its stack, in one session: the bare Raylib-cs window (bench/Quillix.Floor)
# and Quillix, both published as native executables, and Debian's sgt-puzzles when installed, started in
# turn (floor, game, puzzle; then again) on one X display. For each run: exec to the window mapped (a
# tight xdotool search), to the home screen drawn (the game's log; the floor's first frame), peak and
# settled RSS and the processor time over the idle seconds. Prints each run, the medians and the ratios
# to the floor, and the goals.
# Usage: bench/compare.sh [runs]   (default 5; SETTLE_SECONDS=5 IDLE_SECONDS=10; QUILLIX_DIR=a published
# game folder to use instead of publishing; SGT_PUZZLE=/usr/games/... to pick the puzzle)
set -euo pipefail
cd "$(dirname "$0")/.."
runs=${1:-5}
settle=${SETTLE_SECONDS:-5}
idle=${IDLE_SECONDS:-10}
command -v xdotool >/dev/null || { echo "compare.sh needs xdotool (Debian: xdotool)" >&2; exit 1; }

work=$(mktemp -d)
xvfb=""
cleanup() {
  [ -n "$xvfb" ] && kill "$xvfb" 2>/dev/null || true
  rm -rf "$work"
}
trap cleanup EXIT

game_dir=${QUILLIX_DIR:-}
if [ -z "$game_dir" ]; then
  echo "publishing the game and the floor (native) ..." >&2
  dotnet publish src/Quillix.Desktop -c Release -r linux-x64 -o "$work/quillix" -nologo -v q >&2
  game_dir="$work/quillix"
fi
dotnet publish bench/Quillix.Floor -c Release -r linux-x64 -o "$work/floor" -nologo -v q >&2

puzzle=${SGT_PUZZLE:-}
if [ -z "$puzzle" ]; then
  for p in /usr/games/sgt-net /usr/games/net /usr/games/sgt-mines /usr/games/mines; do
    if [ -x "$p" ]; then puzzle=$p; break; fi
  done
fi

if [ -z "${DISPLAY:-}" ]; then
  command -v Xvfb >/dev/null || { echo "no DISPLAY and no Xvfb (Debian: xvfb)" >&2; exit 1; }
  Xvfb -displayfd 3 -screen 0 1280x1024x24 -nolisten tcp 3>"$work/display" >/dev/null 2>&1 &
  xvfb=$!
  for _ in $(seq 100); do [ -s "$work/display" ] && break; sleep 0.05; done
  export DISPLAY=":$(head -1 "$work/display")"
fi
hz=$(getconf CLK_TCK)
data="$work/data"
mkdir -p "$data"
unset QUILLIX_CONTENT_URL QUILLIX_REMOTE_SETTINGS_URL

now_ms() { echo $(( $(date +%s%N) / 1000000 )); }
ticks() { awk '{print $14 + $15}' "/proc/$1/stat"; }
status_kb() { awk -v k="$2:" '$1 == k {print $2}' "/proc/$1/status"; }

# measure NAME COMMAND...: one run, one line of results.
measure() {
  local name=$1; shift
  rm -f "$data/quillix.log"
  local t0 pid mapped drawn="-" a b peak settled
  t0=$(now_ms)
  "$@" >"$work/out" 2>"$work/err" &
  pid=$!
  until xdotool search --onlyvisible --pid "$pid" >/dev/null 2>&1; do
    kill -0 "$pid" 2>/dev/null || { echo "$name quit before its window was mapped" >&2; cat "$work/err" >&2; return 1; }
    [ $(( $(now_ms) - t0 )) -lt 20000 ] || { echo "$name mapped no window in 20 s" >&2; kill "$pid"; return 1; }
    sleep 0.002
  done
  mapped=$(( $(now_ms) - t0 ))
  sleep "$settle"
  a=$(ticks "$pid"); sleep "$idle"; b=$(ticks "$pid")
  settled=$(status_kb "$pid" VmRSS); peak=$(status_kb "$pid" VmHWM)
  kill "$pid" 2>/dev/null || true
  wait "$pid" 2>/dev/null || true
  case $name in
    quillix) drawn=$(grep -o 'home screen drawn [0-9]* ms' "$data/quillix.log" | tail -1 | grep -o '[0-9]*' || echo "-") ;;
    floor) drawn=$(grep -o 'first frame drawn [0-9]* ms' "$work/err" | grep -o '[0-9]*' || echo "-") ;;
  esac
  awk -v n="$name" -v m="$mapped" -v d="$drawn" -v p="$peak" -v s="$settled" -v a="$a" -v b="$b" -v hz="$hz" -v i="$idle" \
    'BEGIN { printf "%s %d %s %.1f %.1f %.2f\n", n, m, d, p / 1024, s / 1024, (b - a) / hz / i * 100 }' | tee -a "$work/results"
}

game=("$game_dir/Quillix" --data-dir "$data")
floor=("$work/floor/QuillixFloor")
# A returning player: one unmeasured start makes the data folder.
"${game[@]}" --exit-after 1 >/dev/null 2>&1 || true

echo "program mapped_ms drawn_ms peak_MB settled_MB idle_%"
for _ in $(seq "$runs"); do
  measure floor "${floor[@]}"
  measure quillix "${game[@]}"
  if [ -n "$puzzle" ]; then measure sgt-puzzles "$puzzle"; fi
done

echo
awk -v runs="$runs" '
  function median(prog, col,   n, i, j, t, v) {
    n = 0
    for (i = 1; i <= rows; i++) if (name[i] == prog && val[i, col] != "-") v[++n] = val[i, col] + 0
    if (n == 0) return "-"
    for (i = 1; i <= n; i++) for (j = i + 1; j <= n; j++) if (v[j] < v[i]) { t = v[i]; v[i] = v[j]; v[j] = t }
    return v[int((n + 1) / 2)]
  }
  function ratio(a, b) { return (a == "-" || b == "-" || b == 0) ? "-" : sprintf("%.2f", a / b) }
  { rows++; name[rows] = $1; for (c = 2; c <= 6; c++) val[rows, c] = $c; seen[$1] = 1 }
  END {
    split("mapped_ms drawn_ms peak_MB settled_MB idle_%", head, " ")
    printf "medians of %d runs\n%-12s %9s %9s %9s %11s %7s\n", runs, "program", head[1], head[2], head[3], head[4], head[5]
    n = split("floor quillix sgt-puzzles", order, " ")
    for (k = 1; k <= n; k++) {
      p = order[k]; if (!(p in seen)) continue
      for (c = 2; c <= 6; c++) m[p, c] = median(p, c)
      printf "%-12s %9s %9s %9s %11s %7s\n", p, m[p, 2], m[p, 3], m[p, 4], m[p, 5], m[p, 6]
    }
    for (k = 2; k <= n; k++) {
      p = order[k]; if (!(p in seen)) continue
      printf "%-12s %9s %9s %9s %11s %7s   (ratio to the floor)\n", p " / floor", ratio(m[p, 2], m["floor", 2]), ratio(m[p, 3], m["floor", 3]), ratio(m[p, 4], m["floor", 4]), ratio(m[p, 5], m["floor", 5]), ratio(m[p, 6], m["floor", 6])
    }
    print ""
    g = "quillix"
    printf "goal: window mapped within 1.1 x the floor       %s x  %s\n", ratio(m[g, 2], m["floor", 2]), (ratio(m[g, 2], m["floor", 2]) + 0 <= 1.1 ? "met" : "NOT met")
    printf "goal: home screen within 1.5 x the floor frame   %s x  %s\n", ratio(m[g, 3], m["floor", 3]), (ratio(m[g, 3], m["floor", 3]) + 0 <= 1.5 ? "met" : "NOT met")
    printf "goal: settled RSS under 100 MB                    %s MB  %s\n", m[g, 5], (m[g, 5] + 0 < 100 ? "met" : "NOT met")
    printf "goal: settled RSS within 1.25 x the floor         %s x  %s\n", ratio(m[g, 5], m["floor", 5]), (ratio(m[g, 5], m["floor", 5]) + 0 <= 1.25 ? "met" : "NOT met")
    printf "goal: idle under 0.5 %% of a core                  %s %%  %s\n", m[g, 6], (m[g, 6] + 0 < 0.5 ? "met" : "NOT met")
  }' "$work/results"
