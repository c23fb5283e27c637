#!/usr/bin/env bash
# Asks the game to close, again and again, the ways a player does, and checks that every request is honoured.
#   tools/close-trials.sh [TRIES]        (20 by default; run from the project's root)
# Under a virtual display with a window manager (openbox), each try starts the game, waits a moment that varies
# from try to try, then closes it once with Alt+F4 and, in a second start, once with the window manager's close
# (the _NET_CLOSE_WINDOW request a title bar's close button makes). A try passes when the game exits within 10 s with
# code 0 and its quit path wrote the window settings. Prints one line per try and a tally; exits 1 on any failure.
# Needs: xvfb, openbox, xdotool, python3.
set -euo pipefail
tries=${1:-20}
for tool in xvfb-run openbox xdotool python3; do command -v $tool >/dev/null || { echo "missing $tool"; exit 2; }; done
dotnet build app -c Release -v q >/dev/null
app=$(ls app/bin/Release/net*/Convoy 2>/dev/null | head -1)
[ -x "$app" ] || { echo "no built app under app/bin/Release"; exit 2; }
work=$(mktemp -d)
trap 'rm -rf "$work"' EXIT

# What a title bar's close button sends: a request to the window manager, which asks the window to close.
cat >"$work/net-close.py" <<'PY'
import ctypes, sys
x = ctypes.CDLL("libX11.so.6")
x.XOpenDisplay.restype = ctypes.c_void_p
x.XOpenDisplay.argtypes = [ctypes.c_char_p]
x.XInternAtom.restype = ctypes.c_ulong
x.XInternAtom.argtypes = [ctypes.c_void_p, ctypes.c_char_p, ctypes.c_int]
x.XDefaultRootWindow.restype = ctypes.c_ulong
x.XDefaultRootWindow.argtypes = [ctypes.c_void_p]
class ClientMessage(ctypes.Structure):
    _fields_ = [("type", ctypes.c_int), ("serial", ctypes.c_ulong), ("send_event", ctypes.c_int),
                ("display", ctypes.c_void_p), ("window", ctypes.c_ulong), ("message_type", ctypes.c_ulong),
                ("format", ctypes.c_int), ("data", ctypes.c_long * 5), ("pad", ctypes.c_byte * 96)]
x.XFlush.argtypes = [ctypes.c_void_p]
x.XSendEvent.argtypes = [ctypes.c_void_p, ctypes.c_ulong, ctypes.c_int, ctypes.c_long, ctypes.POINTER(ClientMessage)]
d = x.XOpenDisplay(None)
e = ClientMessage(type=33, window=int(sys.argv[1]), format=32, message_type=x.XInternAtom(d, b"_NET_CLOSE_WINDOW", 0))
e.data[0] = 0   # timestamp
e.data[1] = 2   # from a pager or a tool
x.XSendEvent(d, x.XDefaultRootWindow(d), 0, (1 << 19) | (1 << 20), ctypes.byref(e))
x.XFlush(d)
PY

cat >"$work/trials.sh" <<'INNER'
set -u
app=$1; tries=$2; work=$3
openbox >/dev/null 2>&1 &
wm=$!
sleep 1
pass=0; fail=0
for ((i = 1; i <= tries; i++)); do
  for how in alt-f4 wm-close; do
    data="$work/data-$i-$how"; mkdir -p "$data"
    "$app" --data "$data" >"$data/out.log" 2>&1 &
    pid=$!
    wid=""
    for _ in $(seq 600); do
      wid=$(xdotool search --onlyvisible --name '^Convoy$' 2>/dev/null | head -1) && [ -n "$wid" ] && break
      sleep 0.1
    done
    if [ -z "$wid" ]; then
      fail=$((fail + 1)); echo "try $i $how: FAILED (no window within 60 s)"
      kill -9 "$pid" 2>/dev/null; wait "$pid" 2>/dev/null
      continue
    fi
    # A moment that differs from try to try: during the splash, the game scene's load, or play.
    sleep "$(awk -v i="$i" 'BEGIN { printf "%.2f", 0.5 + (i * 0.37) % 4 }')"
    if [ "$how" = alt-f4 ]; then
      xdotool windowactivate --sync "$wid" >/dev/null 2>&1
      xdotool key alt+F4
    else
      python3 "$work/net-close.py" "$wid"
    fi
    code=timeout
    for _ in $(seq 100); do
      if ! kill -0 "$pid" 2>/dev/null; then wait "$pid"; code=$?; break; fi
      sleep 0.1
    done
    still=""
    if [ "$code" = timeout ]; then
      xdotool search --name '^Convoy$' >/dev/null 2>&1 && still="window still open" || still="window gone, process still running"
      kill -9 "$pid" 2>/dev/null; wait "$pid" 2>/dev/null; rm -f "$data/window.json"
    fi
    if [ "$code" = 0 ] && [ -s "$data/window.json" ]; then
      pass=$((pass + 1)); echo "try $i $how: closed, exit 0, window settings written"
    else
      fail=$((fail + 1)); echo "try $i $how: FAILED (exit $code${still:+, $still}, window settings $( [ -s "$data/window.json" ] && echo written || echo missing ))"
      tail -n 5 "$data/out.log" | sed 's/^/    /' 
    fi
  done
done
kill $wm 2>/dev/null
echo "close requests honoured: $pass of $((pass + fail))"
[ $fail = 0 ]
INNER
xvfb-run -a -s "-screen 0 1280x1024x24" bash "$work/trials.sh" "$(realpath "$app")" "$tries" "$work"
