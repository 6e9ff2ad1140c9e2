#!/usr/bin/env bash
# Screenshots of the main screens at several window shapes, to look at by eye:
#   tools/layout-shots.sh OUTDIR [SIZE...]     (default sizes 960x540 1920x1080 1080x1920 800x800 540x960)
# Needs a built game (dotnet build src/Desktop), Xvfb and xdotool (for the settings, which open on a click).
# SCREENS="idle run finish win shop settings" picks screens.
set -euo pipefail
out=${1:?output folder}; shift || true
sizes=${*:-960x540 1920x1080 1080x1920 800x800 540x960}
screens=${SCREENS:-idle run finish win shop settings}
here=$(cd "$(dirname "$0")/.." && pwd)
bin=$here/src/Desktop/bin/Debug/net10.0/Stackrun
mkdir -p "$out"
run() { # size name args...
  local size=$1 name=$2; shift 2
  local data; data=$(mktemp -d /tmp/layout-shot-XXXX)
  xvfb-run -a -s "-screen 0 4000x4000x24" env LIBGL_ALWAYS_SOFTWARE=1 \
    "$bin" --data-dir "$data" --seed 1 --size "$size" --fixed-step --screenshot "$out/$name-$size.png" "$@" >/dev/null 2>&1 || echo "$name $size failed"
  rm -rf "$data"
}
settings() { # size: open the settings with a held click on the gear, then shoot
  local size=$1 w=${1%x*} h=${1#*x}
  local data; data=$(mktemp -d /tmp/layout-shot-XXXX)
  xvfb-run -a -s "-screen 0 4000x4000x24" env LIBGL_ALWAYS_SOFTWARE=1 SIZE="$size" OUT="$out/settings-$size.png" \
    DATA="$data" BIN="$bin" bash -c '
      "$BIN" --data-dir "$DATA" --seed 1 --size "$SIZE" --fixed-step --frames 1200 --screenshot "$OUT" >/dev/null 2>&1 &
      pid=$!
      for i in $(seq 100); do wid=$(xdotool search --pid $pid 2>/dev/null | head -1) && [ -n "$wid" ] && break; sleep 0.2; done
      sleep ${SETTINGS_WAIT:-12}
      read -r gx gy < <(xdotool getwindowgeometry --shell "$wid" | awk -F= "/WIDTH/{w=\$2}/HEIGHT/{h=\$2}END{print w, h}")
      # The gear: top right, 110 units in from the side and 300 down, at the window-s interface scale.
      s=$(awk -v w=$gx -v h=$gy "BEGIN{a=(w<h?w:h)/1080; b=(w>h?w:h)/1600; print (a<b?a:b)}")
      x=$(awk -v w=$gx -v s=$s "BEGIN{print int(w-110*s)}"); y=$(awk -v s=$s "BEGIN{print int(300*s)}")
      xdotool mousemove --window "$wid" $x $y; sleep 0.3; xdotool mousedown 1; sleep 0.1; xdotool mouseup 1
      wait $pid' || echo "settings $size failed"
  rm -rf "$data"
}
for size in $sizes; do
  for s in $screens; do
    case $s in
      idle) run "$size" idle --frames 200 ;;
      run) run "$size" run --scene 15 --autoplay --frames "${RUN_FRAME:-2300}" ;;
      finish) run "$size" finish --scene 15 --autoplay --frames "${FINISH_FRAME:-3060}" ;;
      win) run "$size" win --scene 15 --autoplay --runs 1 ;;
      shop) run "$size" shop --scene Shop --frames 300 ;;
      settings) settings "$size" ;;
    esac
  done
done
ls "$out"
