#!/usr/bin/env bash
# The window's two figures against their floors, in turns on the same virtual display:
#   start-up: the game from process start to its first drawn title frame, a whole one at the
#             window's size (then it ends), against WindowFloor's empty MonoGame window timed
#             the same way, built as it is by default and precompiled (ReadyToRun) as the
#             game's Release build is;
#   frame:    the default match drawn without waiting for the display against WindowFloor's one
#             full-screen quad and 300 sprites.
# Runs are paired (game, floor, game, floor...) so both see the same load; prints each pair's
# ratio and the medians. Usage:
#   bench/window-floors.sh [pairs (default 5)] [seconds per frame run (default 8)] [WxH (default 1920x1080)]
# Needs Xvfb, Mesa and ImageMagick (apt-get install xvfb libgl1-mesa-dri imagemagick). Uses DISPLAY if set.
set -euo pipefail
cd "$(dirname "$0")/.."
pairs=${1:-5}
seconds=${2:-8}
size=${3:-1920x1080}
dotnet build -c Release src/Desktop -v quiet -nologo >/dev/null
dotnet build -c Release bench/WindowFloor -v quiet -nologo >/dev/null
# The game's Release build is precompiled (MonoGame included): its start-up is set against an
# empty window precompiled the same way too, not only against one that compiles as it starts.
rid=$(dotnet --info | awk '/RID:/ {print $2; exit}')
dotnet publish -c Release bench/WindowFloor -r "$rid" --self-contained false -p:PublishReadyToRun=true \
  -o bench/WindowFloor/bin/ReadyToRun -v quiet -nologo >/dev/null
app=src/Desktop/bin/Release/net10.0/TetherArena
floor=bench/WindowFloor/bin/Release/net10.0/WindowFloor
floor_precompiled=bench/WindowFloor/bin/ReadyToRun/WindowFloor
source bench/display.sh :79
export DISPLAY=$display LIBGL_ALWAYS_SOFTWARE=1 ALSOFT_DRIVERS=null

# Wall time of one process, in seconds.
elapsed() { local s e; s=$(date +%s.%N); "$@" >/dev/null 2>&1; e=$(date +%s.%N); awk -v s="$s" -v e="$e" "BEGIN {print e - s}"; }
# Milliseconds per frame from a "Per frame: X ms ..." line.
per_frame() { "$@" 2>&1 | grep -m1 -E "^Per frame: [0-9.]+ ms" | awk '{print $3}'; }
median() { sort -g | awk '{a[NR]=$1} END {print (NR % 2) ? a[(NR+1)/2] : (a[NR/2] + a[NR/2+1]) / 2}'; }

# One unmeasured run of each first: the disk cache and the display warmed alike. The game's
# takes a picture of the frame it ends on, which must be a whole title frame at the window's
# size: the start-up figure is the time to that frame.
elapsed "$app" --frames 1 --size "$size" --seed 1 --data-dir "$data" --screenshot "$data/first-frame.png" >/dev/null
bench/whole-frame.sh "$data/first-frame.png" || { echo "the game's first frame does not cover its window ($data/first-frame.png)"; exit 1; }
elapsed "$floor" empty "$size" >/dev/null
elapsed "$floor_precompiled" empty "$size" >/dev/null

echo "start-up to the first drawn frame, $size (s): game, empty window, ratio, empty window precompiled, ratio"
ratios=()
precompiled_ratios=()
for i in $(seq 1 "$pairs"); do
  g=$(elapsed "$app" --frames 1 --size "$size" --seed 1 --data-dir "$data")
  f=$(elapsed "$floor" empty "$size")
  p=$(elapsed "$floor_precompiled" empty "$size")
  r=$(awk -v g="$g" -v f="$f" "BEGIN {print g / f}")
  rp=$(awk -v g="$g" -v f="$p" "BEGIN {print g / f}")
  printf "  %.3f  %.3f  %.2f  %.3f  %.2f\n" "$g" "$f" "$r" "$p" "$rp"
  ratios+=("$r")
  precompiled_ratios+=("$rp")
done
printf "  median ratio %.2f, against the precompiled empty window %.2f\n" "$(printf '%s\n' "${ratios[@]}" | median)" "$(printf '%s\n' "${precompiled_ratios[@]}" | median)"

echo "frame time at $size, ${seconds} s runs (ms): match, quad and 300 sprites, ratio"
ratios=()
for i in $(seq 1 "$pairs"); do
  g=$(per_frame "$app" --scene Game --size "$size" --no-vsync --fps --seconds "$seconds" --seed 1 --data-dir "$data")
  f=$(per_frame "$floor" sprites "$seconds" "$size")
  r=$(awk -v g="$g" -v f="$f" "BEGIN {print g / f}")
  printf "  %.2f  %.2f  %.2f\n" "$g" "$f" "$r"
  ratios+=("$r")
done
printf "  median ratio %.2f\n" "$(printf '%s\n' "${ratios[@]}" | median)"
