#!/usr/bin/env bash
# The window's two figures against their floors, in turns on the same virtual display:
#   start-up: the game from process start to its first presented title frame, a whole one at
#             the window's size, against WindowFloor's empty MonoGame window timed the same way,
#             built as it is by default and precompiled (ReadyToRun) as the game's Release build
#             is. Each process says when its first frame was presented, counted from the
#             kernel's record of its start (the same code in both); the whole process (to its
#             exit, shutdown included) is printed beside it, timed from outside;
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
# "FIRST WHOLE" in seconds: from the process's start to its first presented frame (its own
# "First frame presented X ms after the process started." line), and its wall time to its exit.
# The first can exceed the whole by at most the kernel's 10 ms grain of a process's start; more
# means the two clocks disagree, and the run stops.
first_and_whole() {
  local s e out first whole
  s=$(date +%s.%N); out=$("$@" 2>/dev/null); e=$(date +%s.%N)
  first=$(printf '%s\n' "$out" | sed -nE 's/^First frame presented ([0-9.]+) ms after the process started\.$/\1/p' | head -1)
  [ -n "$first" ] || { echo "no first-frame line from: $*" >&2; exit 1; }
  whole=$(awk -v s="$s" -v e="$e" "BEGIN {print e - s}")
  awk -v f="$first" -v w="$whole" 'BEGIN { exit !(f / 1000 <= w + 0.010) }' \
    || { echo "first frame at $first ms but the whole process took $whole s: the clocks disagree ($*)" >&2; exit 1; }
  awk -v f="$first" -v w="$whole" 'BEGIN {printf "%.4f %.4f\n", f / 1000, w}'
}
# Milliseconds per frame from a "Per frame: X ms ..." line.
per_frame() { "$@" 2>&1 | grep -m1 -E "^Per frame: [0-9.]+ ms" | awk '{print $3}'; }
ratio() { awk -v a="$1" -v b="$2" "BEGIN {print a / b}"; }
median() { sort -g | awk '{a[NR]=$1} END {print (NR % 2) ? a[(NR+1)/2] : (a[NR/2] + a[NR/2+1]) / 2}'; }

# One unmeasured run of each first: the disk cache and the display warmed alike. The game's
# takes a picture of the frame it ends on, which must be a whole title frame at the window's
# size: the start-up figure is the time to that frame.
elapsed "$app" --frames 1 --size "$size" --seed 1 --data-dir "$data" --screenshot "$data/first-frame.png" >/dev/null
bench/whole-frame.sh "$data/first-frame.png" || { echo "the game's first frame does not cover its window ($data/first-frame.png)"; exit 1; }
elapsed "$floor" empty "$size" >/dev/null
elapsed "$floor_precompiled" empty "$size" >/dev/null

echo "start-up at $size (s): to the first presented frame: game, empty window, ratio, empty window precompiled, ratio;"
echo "  | the whole process (to its exit): game, empty window, ratio, precompiled, ratio"
ratios=(); precompiled_ratios=(); whole_ratios=(); whole_precompiled_ratios=()
for i in $(seq 1 "$pairs"); do
  read -r g gw < <(first_and_whole "$app" --frames 1 --size "$size" --seed 1 --data-dir "$data")
  read -r f fw < <(first_and_whole "$floor" empty "$size")
  read -r p pw < <(first_and_whole "$floor_precompiled" empty "$size")
  r=$(ratio "$g" "$f"); rp=$(ratio "$g" "$p"); rw=$(ratio "$gw" "$fw"); rpw=$(ratio "$gw" "$pw")
  printf "  %.3f  %.3f  %.2f  %.3f  %.2f  |  %.3f  %.3f  %.2f  %.3f  %.2f\n" "$g" "$f" "$r" "$p" "$rp" "$gw" "$fw" "$rw" "$pw" "$rpw"
  ratios+=("$r"); precompiled_ratios+=("$rp"); whole_ratios+=("$rw"); whole_precompiled_ratios+=("$rpw")
done
printf "  median ratio to the first presented frame %.2f, against the precompiled empty window %.2f\n" \
  "$(printf '%s\n' "${ratios[@]}" | median)" "$(printf '%s\n' "${precompiled_ratios[@]}" | median)"
printf "  median ratio of the whole processes %.2f, against the precompiled empty window %.2f\n" \
  "$(printf '%s\n' "${whole_ratios[@]}" | median)" "$(printf '%s\n' "${whole_precompiled_ratios[@]}" | median)"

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
