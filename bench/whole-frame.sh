#!/usr/bin/env bash
# bench/whole-frame.sh PICTURE: exit 0 when a screenshot of a frame covers the whole window, not
# only the 800x480 corner a window has before it is given its size (what lies outside that
# corner, the strip to its right and the one above it, is drawn and not left black).
# Needs ImageMagick (apt-get install imagemagick).
set -euo pipefail
picture=$1
read -r width height < <(identify -format '%w %h\n' "$picture")
if [ "$width" -le 800 ] && [ "$height" -le 480 ]; then exit 0; fi
mean() { convert "$picture" -crop "$1" +repage -colorspace Gray -format '%[fx:mean]' info:; }
right=$(if [ "$width" -gt 800 ]; then mean "$((width - 800))x${height}+800+0"; else echo 1; fi)
top=$(if [ "$height" -gt 480 ]; then mean "${width}x$((height - 480))+0+0"; else echo 1; fi)
awk -v r="$right" -v t="$top" 'BEGIN { exit !(r > 0.02 && t > 0.02) }'
