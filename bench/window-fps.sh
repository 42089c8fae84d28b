#!/usr/bin/env bash
# The window's frame rate: the default match (or the scene given as $1) drawn at 1920x1080 for
# $2 seconds (default 10), without waiting for the display, on a virtual display with Mesa's
# software renderer; repeated $3 times (default 3). $4 (default 1) scales the match as the
# benchmarks do: the monsters and bots times the scale, the map's sides times its square root.
# Prints each run's frame rate, time split and draw calls. Needs Xvfb (apt-get install xvfb libgl1-mesa-dri).
set -euo pipefail
cd "$(dirname "$0")/.."
scene=${1:-Game}
seconds=${2:-10}
runs=${3:-3}
scale=${4:-1}
dotnet build -c Release src/Desktop -v quiet -nologo >/dev/null
app=src/Desktop/bin/Release/net10.0/TetherArena
source bench/display.sh :78
counts=()
if [ "$scale" != 1 ]; then
  # The battle's own counts and map width from its settings, scaled.
  settings=content/Scenes/Game.json
  monsters=$(sed -nE 's/.*"monsterCount": *([0-9]+).*/\1/p' "$settings")
  bots=$(sed -nE 's/.*"aiRoleCount": *([0-9]+).*/\1/p' "$settings")
  low=$(sed -nE 's/.*"mapMin": *\[ *(-?[0-9.]+).*/\1/p' "$settings")
  high=$(sed -nE 's/.*"mapMax": *\[ *(-?[0-9.]+).*/\1/p' "$settings")
  counts=(--monsters "$(awk -v n="$monsters" -v s="$scale" 'BEGIN {print int(n * s)}')"
          --bots "$(awk -v n="$bots" -v s="$scale" 'BEGIN {print int(n * s)}')"
          --map "$(awk -v a="$low" -v b="$high" -v s="$scale" 'BEGIN {printf "%d", (b - a) * sqrt(s) + 0.5}')")
fi
for i in $(seq 1 "$runs"); do
  echo "run $i: scene $scene, scale $scale ${counts[*]}, ${seconds} s"
  DISPLAY=$display LIBGL_ALWAYS_SOFTWARE=1 ALSOFT_DRIVERS=null "$app" --scene "$scene" --size 1920x1080 \
    --no-vsync --fps --seconds "$seconds" --seed 1 --data-dir "$data" "${counts[@]}" 2>&1 | grep -E "Average frame rate|Per frame" || true
done
