#!/usr/bin/env bash
# The game's first window frame against a bare window, turn about: bare, game, bare, game ... N pairs.
# The bare window (bench/BareWindow) opens a 540x960 window with the same drawing library, opens the
# audio device, clears one frame and closes; the game runs `--frames 1` at the same size in a fresh data
# folder. Prints each pair's wall times and peak memory (resident set), the median ratios, and the
# median wall time of a headless start (`--headless --frames 1`). A single pair on a shared machine
# swings with its load; read the medians, taken while the machine is otherwise idle.
#
#   bench/startup-pairs.sh [PAIRS]           PAIRS defaults to 10
#
# Environment: KIND=native (default: both published as native programs, as the Linux archive ships the
# game) or KIND=jit (both as Release builds started with `dotnet`); NO_BUILD=1 to use the last build.
# Without a display it runs itself under xvfb-run with Mesa's software renderer.
set -euo pipefail
cd "$(dirname "$0")/.."

if [ -z "${DISPLAY:-}" ]; then
  exec xvfb-run -a -s "-screen 0 1280x1024x24" env LIBGL_ALWAYS_SOFTWARE=1 "$0" "$@"
fi

pairs="${1:-10}"
kind="${KIND:-native}"
rid="linux-$(uname -m | sed 's/x86_64/x64/;s/aarch64/arm64/')"
out="bench/bin/startup-$kind"
case "$kind" in
  native)
    if [ "${NO_BUILD:-}" != 1 ]; then
      dotnet publish bench/BareWindow -c Release -r "$rid" -p:PublishAot=true -v q -nologo -o "$out/bare" >/dev/null
      dotnet publish src/Desktop -c Release -r "$rid" -p:PublishAot=true -v q -nologo -o "$out/game" >/dev/null
    fi
    bare=("$out/bare/BareWindow"); game=("$out/game/Stackrun") ;;
  jit)
    if [ "${NO_BUILD:-}" != 1 ]; then
      dotnet build bench/BareWindow -c Release -v q -nologo -o "$out/bare" >/dev/null
      dotnet build src/Desktop -c Release -v q -nologo -o "$out/game" >/dev/null
    fi
    bare=(dotnet "$out/bare/BareWindow.dll"); game=(dotnet "$out/game/Stackrun.dll") ;;
  *) echo "KIND is native or jit, not '$kind'" >&2; exit 2 ;;
esac

work="$(mktemp -d)"
trap 'rm -rf "$work"' EXIT

# Runs a command to its end; prints "WALL_SECONDS PEAK_KIB" from the process's own accounting.
cat > "$work/run.py" <<'PY'
import os, sys, time, subprocess
out = open(sys.argv[1], "w") if sys.argv[1] != "-" else subprocess.DEVNULL
t = time.perf_counter()
p = subprocess.Popen(sys.argv[2:], stdout=out, stderr=subprocess.DEVNULL)
_, status, usage = os.wait4(p.pid, 0)
wall = time.perf_counter() - t
if status != 0: sys.exit(f"{sys.argv[2]} ended with status {status}")
print(f"{wall:.4f} {usage.ru_maxrss}")
PY
run() { python3 "$work/run.py" "$@"; }

median() { sort -n | awk '{ v[NR] = $1 } END { if (NR % 2) print v[(NR + 1) / 2]; else printf "%.4f\n", (v[NR / 2] + v[NR / 2 + 1]) / 2 }'; }

echo "== the game's first window frame against a bare window, $pairs pairs, $kind builds, 540x960"
walls=(); mems=(); gw=(); bw=(); gm=(); bm=()
for ((i = 1; i <= pairs; i++)); do
  read -r bwall bmem < <(run - "${bare[@]}")
  dir="$(mktemp -d "$work/d.XXXX")"
  read -r gwall gmem < <(run "$work/window-$i.txt" "${game[@]}" --frames 1 --stats --size 540x960 --data-dir "$dir")
  r="$(awk -v a="$gwall" -v b="$bwall" 'BEGIN { printf "%.2f", a / b }')"
  m="$(awk -v a="$gmem" -v b="$bmem" 'BEGIN { printf "%.2f", a / b }')"
  walls+=("$r"); mems+=("$m"); gw+=("$gwall"); bw+=("$bwall"); gm+=("$gmem"); bm+=("$bmem")
  printf 'pair %d: bare %.3f s %d MiB, game %.3f s %d MiB, time ratio %s, memory ratio %s   (load %s)\n' \
    "$i" "$bwall" $((bmem / 1024)) "$gwall" $((gmem / 1024)) "$r" "$m" "$(cut -d' ' -f1 /proc/loadavg)"
done

heads=()
for ((i = 1; i <= pairs; i++)); do
  dir="$(mktemp -d "$work/h.XXXX")"
  read -r hwall _ < <(run "$work/headless-$i.txt" "${game[@]}" --headless --frames 1 --stats --data-dir "$dir")
  heads+=("$hwall")
done

mw="$(printf '%s\n' "${walls[@]}" | median)"; mm="$(printf '%s\n' "${mems[@]}" | median)"
mgw="$(printf '%s\n' "${gw[@]}" | median)"; mbw="$(printf '%s\n' "${bw[@]}" | median)"
mgm="$(printf '%s\n' "${gm[@]}" | median)"; mbm="$(printf '%s\n' "${bm[@]}" | median)"
mh="$(printf '%s\n' "${heads[@]}" | median)"
echo
echo "| Start ($kind builds, median of $pairs) | Wall time | Peak memory |"
echo "|---|---|---|"
printf '| Bare window (open, audio, one frame, close) | %.3f s | %d MiB |\n' "$mbw" $((${mbm%.*} / 1024))
printf '| Game, first window frame (`--frames 1`) | %.3f s | %d MiB |\n' "$mgw" $((${mgm%.*} / 1024))
printf '| Game against the bare window (median of the pairs'"'"' ratios) | %s | %s |\n' "$mw" "$mm"
printf '| Game headless (`--headless --frames 1`) | %.3f s | |\n' "$mh"

# The phases the game itself reports (--stats), median of each over the runs.
phases() {
  cat "$@" | grep '^start-up:' | python3 -c '
import sys, statistics
rows = []
for line in sys.stdin:
    body = line.split(":", 1)[1].split(";")[0]
    rows.append([(p.rsplit(" ", 2)[0].strip(), float(p.rsplit(" ", 2)[1])) for p in body.split(",")])
names = [n for n, _ in rows[0]]
for i, n in enumerate(names):
    print(f"| {n} | {statistics.median(r[i][1] for r in rows if len(r) > i):.0f} ms |")
'
}
echo
echo "| Phase, first window frame ($kind, median of $pairs) | Time |"
echo "|---|---|"
phases "$work"/window-*.txt
echo
echo "| Phase, headless start ($kind, median of $pairs) | Time |"
echo "|---|---|"
phases "$work"/headless-*.txt
echo "load at the end: $(cut -d' ' -f1-3 /proc/loadavg)"
