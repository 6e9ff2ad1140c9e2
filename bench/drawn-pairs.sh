#!/usr/bin/env bash
# The drawn frame against the empty frame, turn about: empty, screen, empty, screen ... N pairs.
# Prints each pair's ratio of mean frame times, the median ratio, and the screen's draws, triangles
# and game-thread processor time per frame from --stats. A single pair on a shared machine swings
# with its load; read the median of at least 8.
#
#   bench/drawn-pairs.sh SCREEN [PAIRS]      SCREEN: level1, level10, idle, shop, or "-- ARGS..."
#   bench/drawn-pairs.sh all [PAIRS]         the four screens one after another
#
# Environment: SIZE (default 540x960), NO_BUILD=1 to use the Release build as it stands.
# Without a display it runs itself under xvfb-run with Mesa's software renderer.
set -euo pipefail
cd "$(dirname "$0")/.."

if [ -z "${DISPLAY:-}" ]; then
  exec xvfb-run -a -s "-screen 0 1280x1024x24" env LIBGL_ALWAYS_SOFTWARE=1 "$0" "$@"
fi

screen="${1:-level1}"; shift || true
pairs=8
if [ "$screen" != "--" ] && [ $# -gt 0 ] && [ "$1" != "--" ]; then pairs="$1"; shift; fi
size="${SIZE:-540x960}"
dll=src/Desktop/bin/Release/net10.0/Stackrun.dll
if [ "${NO_BUILD:-}" != 1 ]; then dotnet build -c Release src/Desktop -v q -nologo >/dev/null; fi
work="$(mktemp -d)"
trap 'rm -rf "$work"' EXIT

args_of() {
  case "$1" in
    empty)   echo "--scene empty --frames 600" ;;
    level1)  echo "--scene 0 --autoplay --runs 1 --fixed-step" ;;
    level10) echo "--scene 9 --autoplay --runs 1 --fixed-step" ;;
    idle)    echo "--scene 0 --frames 600 --fixed-step" ;;
    shop)    echo "--scene Shop --frames 600 --fixed-step" ;;
    *) echo "unknown screen '$1' (level1, level10, idle, shop, all, or -- ARGS)" >&2; exit 2 ;;
  esac
}

# One run; prints "MEAN_MS|COUNT_LINE".
run() {
  local dir out
  dir="$(mktemp -d "$work/d.XXXX")"
  out="$(dotnet "$dll" "$@" --stats --size "$size" --data-dir "$dir")"
  local mean counts
  mean="$(sed -n 's/^frames [0-9]* mean \([0-9.]*\) ms.*/\1/p' <<<"$out" | tail -1)"
  counts="$(grep '^draws\|^cpu' <<<"$out" | tail -1 || true)"
  echo "$mean|$counts"
}

measure() {
  local name="$1"; shift
  local ratios=() line e s
  echo "== $name against the empty frame, $pairs pairs, $size: $*"
  for ((i = 1; i <= pairs; i++)); do
    e="$(run $(args_of empty))"
    s="$(run "$@")"
    local em="${e%%|*}" sm="${s%%|*}"
    local r
    r="$(awk -v a="$sm" -v b="$em" 'BEGIN { printf "%.2f", a / b }')"
    ratios+=("$r")
    printf 'pair %d: empty %s ms, %s %s ms, ratio %s   (load %s)\n' "$i" "$em" "$name" "$sm" "$r" "$(cut -d' ' -f1 /proc/loadavg)"
    line="${s#*|}"
  done
  local median
  median="$(printf '%s\n' "${ratios[@]}" | sort -n | awk '{ v[NR] = $1 } END { if (NR % 2) print v[(NR + 1) / 2]; else printf "%.2f\n", (v[NR / 2] + v[NR / 2 + 1]) / 2 }')"
  echo "$name: median ratio $median over $pairs pairs; $line"
}

case "$screen" in
  all) for s in level1 level10 idle shop; do measure "$s" $(args_of "$s"); done ;;
  --) measure custom "$@" ;;
  *) measure "$screen" $(args_of "$screen") ;;
esac
