# Sourced by the window scripts: a display for the program and a data folder, both gone at exit.
# Takes DISPLAY if set, else starts Xvfb at 1920x1080 on the display number given as $1.
# Sets: display, data. Needs Xvfb (apt-get install xvfb libgl1-mesa-dri).
data=$(mktemp -d)
display=${DISPLAY:-}
xvfb=""
if [ -z "$display" ]; then
  display=$1
  Xvfb "$display" -screen 0 1920x1080x24 -nolisten tcp >/dev/null 2>&1 &
  xvfb=$!
  sleep 1
fi
cleanup() { if [ -n "$xvfb" ]; then kill "$xvfb" 2>/dev/null || true; fi; rm -rf "$data"; }
trap cleanup EXIT
