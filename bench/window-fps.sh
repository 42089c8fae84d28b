#!/usr/bin/env bash
# The window's frame rate: the default match (or the scene given as $1) drawn at 1920x1080 for
# $2 seconds (default 10), without waiting for the display, on a virtual display with Mesa's
# software renderer; repeated $3 times (default 3). Prints each run's frame rate, time split and
# draw calls. Needs Xvfb (apt-get install xvfb libgl1-mesa-dri).
set -euo pipefail
cd "$(dirname "$0")/.."
scene=${1:-Game}
seconds=${2:-10}
runs=${3:-3}
dotnet build -c Release src/Desktop -v quiet -nologo >/dev/null
app=src/Desktop/bin/Release/net10.0/TetherArena
source bench/display.sh :78
for i in $(seq 1 "$runs"); do
  echo "run $i: scene $scene, ${seconds} s"
  DISPLAY=$display LIBGL_ALWAYS_SOFTWARE=1 ALSOFT_DRIVERS=null "$app" --scene "$scene" --size 1920x1080 \
    --no-vsync --fps --seconds "$seconds" --seed 1 --data-dir "$data" 2>&1 | grep -E "Average frame rate|Per frame" || true
done
