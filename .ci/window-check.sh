#!/usr/bin/env bash
# A real game window under a window manager (Xvfb + openbox), driven through the X server as a player
# would: close by the window manager and by SIGTERM, F3, F11, Esc, a short arrow tap, odd window shapes.
# Needs the Release build of src/Wriggle.Desktop. Installs Debian's xvfb, openbox, wmctrl and xdotool
# when missing.
set -uo pipefail
cd "$(dirname "$0")/.."
game="src/Wriggle.Desktop/bin/Release/net10.0/Wriggle.Desktop.dll"
[ -f "$game" ] || { echo "window check: build src/Wriggle.Desktop -c Release first"; exit 1; }
need=""
for t in Xvfb openbox wmctrl xdotool xwininfo; do command -v $t >/dev/null 2>&1 || need="$need $t"; done
if [ -n "$need" ]; then
  echo "window check: installing$need"
  { apt-get update -qq && DEBIAN_FRONTEND=noninteractive apt-get install -y -qq xvfb openbox wmctrl xdotool x11-utils; } >/dev/null \
    || { echo "window check: could not install xvfb, openbox, wmctrl, xdotool and x11-utils"; exit 1; }
fi
work=$(mktemp -d)
screen_w=2600 screen_h=1700
n=90; while [ -e /tmp/.X$n-lock ] || [ -e /tmp/.X11-unix/X$n ]; do n=$((n+1)); done
Xvfb :$n -screen 0 ${screen_w}x${screen_h}x24 -nolisten tcp >/dev/null 2>&1 & xvfb=$!
for i in $(seq 1 50); do [ -e /tmp/.X11-unix/X$n ] && break; sleep 0.1; done
export DISPLAY=:$n
openbox >/dev/null 2>&1 & wm=$!
pid=""
cleanup() { [ -n "$pid" ] && kill "$pid" 2>/dev/null; kill $wm $xvfb 2>/dev/null; wait $wm $xvfb 2>/dev/null; rm -rf "$work"; }
trap cleanup EXIT
failures=0
fail() { echo "window check FAILED: $*"; failures=$((failures + 1)); }
ok() { echo "window check: $*"; }

start() { # data folder, log file, flags...
  local data=$1 out=$2; shift 2
  dotnet "$game" --data-dir "$data" --trace-window "$@" >"$out" 2>&1 & pid=$!
  win=""
  for i in $(seq 1 150); do
    win=$(xdotool search --name '^Wriggle$' 2>/dev/null | head -1)
    [ -n "$win" ] && grep -q "^Wriggle .* window " "$out" && break
    sleep 0.1
  done
  [ -n "$win" ] || { fail "no window appeared"; cat "$out"; return 1; }
  xdotool windowactivate --sync "$win" >/dev/null 2>&1 || true
  sleep 0.5
}
# Waits up to $2 seconds for a line matching $1 in the run's output.
await() {
  local pattern=$1 secs=${2:-5}
  for i in $(seq 1 $((secs * 10))); do grep -qE "$pattern" "$out" && return 0; sleep 0.1; done
  return 1
}
count() { grep -cE "$1" "$out"; }
geometry() { xdotool getwindowgeometry --shell "$win" | awk -F= '/^WIDTH/ {w=$2} /^HEIGHT/ {h=$2} END {print w "x" h}'; }
finish() { # waits for the process to end, sets rc
  rc=""
  for i in $(seq 1 100); do kill -0 "$pid" 2>/dev/null || break; sleep 0.1; done
  if kill -0 "$pid" 2>/dev/null; then kill -9 "$pid"; fi
  wait "$pid"; rc=$?; pid=""
}
lock_free() { # a second copy on the same data folder may start
  dotnet "$game" --headless --frames 1 --data-dir "$1" >/dev/null 2>&1
}

# ---------------------------------------------------------------- one run: keys, shapes, close by the window manager
data="$work/a"; out="$work/a.log"
start "$data" "$out" --window-size 540x960 || exit 1
size0=$(geometry)

xdotool key F3; await "Frame panel shown" 3 && ok "F3 shows the frame panel" || fail "F3 did not show the frame panel"
xdotool key F3; await "Frame panel hidden" 3 && ok "F3 hides it again" || fail "F3 did not hide the frame panel"

xdotool key F11; sleep 1.2
[ "$(geometry)" = "${screen_w}x${screen_h}" ] && ok "F11: full screen at $(geometry)" || fail "F11 gave $(geometry), not the screen's ${screen_w}x${screen_h}"
xdotool key F11; sleep 1.2
[ "$(geometry)" = "$size0" ] && ok "F11 again: back to $size0" || fail "F11 again gave $(geometry), not $size0"
# Alt held as a hand holds it (xdotool's instant alt+Return reaches the window without the Alt press).
alt_enter() { xdotool keydown alt; sleep 0.05; xdotool key Return; sleep 0.05; xdotool keyup alt; }
alt_enter; sleep 1.2
[ "$(geometry)" = "${screen_w}x${screen_h}" ] && ok "Alt+Enter: full screen" || fail "Alt+Enter gave $(geometry)"
alt_enter; sleep 1.2
[ "$(geometry)" = "$size0" ] && ok "Alt+Enter again: back to $size0" || fail "Alt+Enter again gave $(geometry)"

xdotool key Escape; await "trace: paused" 3 && ok "Esc opens the pause menu" || fail "Esc did not pause"
xdotool key Escape; await "trace: resumed" 3 && ok "Esc closes it" || fail "Esc did not resume"

# Enter shows the selection on TAP TO START, the second Enter presses it; Up sets off upwards.
xdotool key Return; sleep 0.3; xdotool key Return; sleep 1
xdotool keydown Up; sleep 0.15; xdotool keyup Up
if await "trace: heading 0.00,1.00" 5; then
  ok "the round starts from the keyboard and Up points the snake up"
  sleep 0.5
  xdotool keydown Left; sleep 0.02; xdotool keyup Left
  if await "trace: heading -1.00,0.00" 3; then ok "a 20 ms tap on Left turns the snake left"
  else fail "a 20 ms tap on Left did not turn the snake"; grep "trace: heading\|key Left" "$out" | tail -3; fi
else fail "the round did not start from the keyboard, or Up did not steer"; grep "trace: heading\|key " "$out" | tail -5; fi

for shape in 2560x600 500x1600; do
  w=${shape%x*} h=${shape#*x}
  wmctrl -r Wriggle -e 0,0,0,$w,$h; sleep 0.3
  xdotool windowsize "$win" $w $h
  if await "trace: captions at ${shape}:" 6; then
    line=$(grep "trace: captions at ${shape}:" "$out" | tail -1)
    echo "$line" | grep -q " 0 cut by the edge" && ok "${line#*trace: }" || { fail "${line#*trace: }"; grep "caption cut" "$out" | tail -5; }
  else fail "no caption report at $shape (window is $(geometry))"; fi
done

# A second copy on the same folder refuses: one line, exit 4, and a small window saying so.
dotnet "$game" --data-dir "$data" >"$work/second.log" 2>&1 & second=$!
refusal=""
for i in $(seq 1 100); do refusal=$(xdotool search --name '^Wriggle is already running$' 2>/dev/null | head -1); [ -n "$refusal" ] && break; sleep 0.1; done
if [ -n "$refusal" ]; then
  ok "a second copy shows why it did not start in a window"
  import -window "$refusal" "$work/refusal.png" 2>/dev/null && [ -n "${SHOTS:-}" ] && cp "$work/refusal.png" "$SHOTS/refusal.png"
  xdotool windowactivate --sync "$refusal" >/dev/null 2>&1; sleep 0.5; xdotool key Return
else fail "a second copy showed no window"; fi
for i in $(seq 1 30); do kill -0 $second 2>/dev/null || break; sleep 0.1; done
# On a busy machine the key may come before the window reads keys: closing it goes as well.
kill -0 $second 2>/dev/null && wmctrl -c 'Wriggle is already running'
for i in $(seq 1 50); do kill -0 $second 2>/dev/null || break; sleep 0.1; done
kill -0 $second 2>/dev/null && kill $second
wait $second; rc2=$?
[ "$rc2" = 4 ] && grep -q "another copy of the game" "$work/second.log" && ok "the second copy exits 4 with its line" || fail "the second copy: exit $rc2"
xdotool windowactivate --sync "$win" >/dev/null 2>&1 || true

wmctrl -c Wriggle; finish
[ "$rc" = 0 ] && ok "closed by the window manager: exit 0" || fail "closed by the window manager: exit $rc"
grep -q "Quitting: the window was closed" "$out" && grep -q "^Wriggle closed after" "$out" && ok "closing line written" || fail "no closing line"; 
grep -q '"Window_Width"' "$data/prefs.json" 2>/dev/null && ok "saved values present" || fail "saved values missing in $data/prefs.json"
lock_free "$data" && ok "the data folder is free again" || fail "the data folder is still locked"

# ---------------------------------------------------------------- SIGTERM ends it the same way
data="$work/b"; out="$work/b.log"
start "$data" "$out" || exit 1
kill -TERM "$pid"; finish
[ "$rc" = 0 ] && ok "SIGTERM: exit 0" || fail "SIGTERM: exit $rc"
grep -q "Quitting: SIGTERM received" "$out" && grep -q "^Wriggle closed after" "$out" && ok "SIGTERM: closing line written" || fail "SIGTERM: no closing line"
lock_free "$data" && ok "SIGTERM: the data folder is free again" || fail "SIGTERM: the data folder is still locked"

# ---------------------------------------------------------------- the title bar's close button
data="$work/c"; out="$work/c.log"
start "$data" "$out" || exit 1
# The window manager's frame is the game window's parent; its close button sits at the right end of the title bar.
frame=$(xwininfo -id "$win" -children 2>/dev/null | awk '/Parent window id/ {print $4}')
eval "$(xwininfo -id "$frame" 2>/dev/null | awk '/Absolute upper-left X/ {print "fx=" $4} /Absolute upper-left Y/ {print "fy=" $4} /Width:/ {print "fw=" $2}')"
xdotool mousemove $((fx + fw - 12)) $((fy + 10)); sleep 0.3; xdotool mousedown 1; sleep 0.1; xdotool mouseup 1
finish
[ "$rc" = 0 ] && grep -q "Quitting: the window was closed" "$out" && grep -q "^Wriggle closed after" "$out" \
  && ok "the title bar's close button: exit 0, closing line written" || fail "the title bar's close button: exit $rc"
lock_free "$data" && ok "close button: the data folder is free again" || fail "close button: the data folder is still locked"

[ $failures -eq 0 ] || { echo "window check: $failures failure(s)"; exit 1; }
echo "window check passed"
