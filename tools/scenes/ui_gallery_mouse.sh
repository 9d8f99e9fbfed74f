#!/bin/bash
# Usage: tools/scenes/ui_gallery_mouse.sh OUT.png [console]   (needs Xvfb and xdotool; build desktop first)
# Runs the gallery under Xvfb, drives the mouse with xdotool, and saves the last frame.
export DISPLAY=:77
Xvfb :77 -screen 0 1280x720x24 >/dev/null 2>&1 &
XPID=$!
sleep 1
cd "$(dirname "$0")/../.."
DORNAK_CONTENT=$PWD/content dotnet run --project desktop --no-build -- --scene UiGallery --frames 900 --screenshot $1 --data-dir "$(mktemp -d)" --size 1280x720 > /tmp/run.log 2>&1 &
APID=$!
sleep 4
W=$(xdotool search --name Dornak | head -1)
echo window $W
xdotool windowmove $W 0 0; sleep 0.3
g() { xdotool mousemove $1 $2; sleep 0.12; }
click() { g $1 $2; xdotool mousedown 1; sleep 0.1; xdotool mouseup 1; sleep 0.15; }
drag() { g $1 $2; xdotool mousedown 1; sleep 0.1; for s in 1 2 3 4 5 6 7 8; do xdotool mousemove $(( $1 + ($3-$1)*s/8 )) $(( $2 + ($4-$2)*s/8 )); sleep 0.04; done; sleep 0.1; [ "$5" == hold ] || xdotool mouseup 1; sleep 0.15; }
click 105 138; click 105 138; click 105 138      # Click me x3
click 242 253                                    # Music toggle on
click 298 295                                    # Hard
drag 260 407 150 407                             # slider to ~0.3
click 225 549                                    # focus input
xdotool type --delay 60 "Hello"
click 520 598                                    # Restyle -> Disabled
drag 1040 480 1040 340                           # scroll the list up
g 1040 420; xdotool click 5; sleep 0.2           # wheel
drag 640 675 700 640 hold
if [ -n "$2" ]; then xdotool mouseup 1; sleep 0.2; xdotool key grave; sleep 0.5; click 1050 423; click 1050 423; fi   # "Gallery: Add 100 gold" twice (below the Services group)
wait $APID
echo app rc=$?
kill $XPID
