#!/usr/bin/env bash
# The game's window habits, checked under a virtual display of its own:
#   - the window carries the game's icon (_NET_WM_ICON, read back with xprop)
#   - F11 fills the screen and F11 brings the window back; so does Alt+Enter
#   - F12 (and Ctrl+F12) write no file into the working folder
#   - a window moved and resized opens there again on the next run
#   - on a screen scaled by 2 a first window is scaled with it
#   - without a sound card, neither the sound library nor the window library prints on the console; the log has them
# Usage: tools/WindowCheck/window-check.sh PATH/Kestrova.Desktop.dll
# Needs Xvfb, xdotool, xprop and xwininfo (Debian: xvfb xdotool x11-utils). Prints "window: ok" or what failed.
set -uo pipefail

dll="$(realpath "$1")"
work="$(mktemp -d)"
xvfb_pid=""
game_pid=""
cleanup() {
  [ -n "$game_pid" ] && kill "$game_pid" 2>/dev/null
  [ -n "$xvfb_pid" ] && kill "$xvfb_pid" 2>/dev/null
  rm -rf "$work"
}
trap cleanup EXIT
trap "exit 1" TERM INT

screen_w=1280
screen_h=1024
# a display number of our own: the first free one from 140
for n in $(seq 140 199); do
  [ -e "/tmp/.X$n-lock" ] || [ -e "/tmp/.X11-unix/X$n" ] || { display=":$n"; break; }
done
Xvfb "$display" -screen 0 "${screen_w}x${screen_h}x24" -nolisten tcp -noreset >/dev/null 2>&1 &
xvfb_pid=$!
export DISPLAY="$display"
for _ in $(seq 50); do xwininfo -root >/dev/null 2>&1 && break; sleep 0.2; done

fails=0
fail() { echo "window: FAILED: $*"; fails=$((fails + 1)); }

# starts the game for FRAMES frames in its own working folder (and DATA_DIR); sets win to its window
start() {
  mkdir -p "$work/cwd" "$work/home"
  (cd "$work/cwd" && HOME="$work/home" XDG_STATE_HOME="$work/state" exec dotnet "$dll" --frames "$1" --data-dir "${2:-$work/data}" \
    >"$work/game.out" 2>"$work/game.err") &
  game_pid=$!
  win=""
  for _ in $(seq 240); do
    win="$(xdotool search --pid "$game_pid" 2>/dev/null | head -n 1)"
    [ -n "$win" ] && break
    kill -0 "$game_pid" 2>/dev/null || break
    sleep 0.25
  done
  [ -n "$win" ] || { fail "no window came up"; cat "$work/game.err"; return 1; }
  sleep 2
}

stop() {
  local rc=0
  wait "$game_pid" || rc=$?
  game_pid=""
  [ "$rc" -eq 0 ] || { fail "the game exited with $rc"; cat "$work/game.err"; }
  # no sound card here: the sound and window libraries' lines belong in the log file, not on the console
  if grep -qE "ALSA lib|raylib:|^INFO:|^WARNING:" "$work/game.out" "$work/game.err"; then
    fail "a library printed on the console:"; grep -hE "ALSA lib|raylib:|^INFO:|^WARNING:" "$work/game.out" "$work/game.err" | head -n 5
  fi
  # where ALSA is there but no sound card, its complaints must have reached the log file instead
  if grep -q "no sound device could be opened" "$work"/state/kestrova/*.log && ldconfig -p 2>/dev/null | grep -q "libasound.so.2"; then
    grep -q "ALSA lib" "$work"/state/kestrova/*.log || fail "the log file has no line of the sound library"
  fi
}

geometry() { xwininfo -id "$win" | awk '/Absolute upper-left X/{x=$NF} /Absolute upper-left Y/{y=$NF} /Width:/{w=$NF} /Height:/{h=$NF} END{print x","y" "w"x"h}'; }

# a key held over a frame, with the pointer on the window so that it has the focus
press() { xdotool mousemove --window "$win" 40 40; xdotool keydown "$1" sleep 0.15 keyup "$1"; sleep 1.5; }

# 900 frames: at most 60 a second, so at least 15 s for what follows
start 900 || exit 1
xprop -id "$win" _NET_WM_ICON | grep -q "Icon (" || fail "the window has no icon (_NET_WM_ICON)"

xdotool windowsize "$win" 600 1000
xdotool windowmove "$win" 100 20
sleep 1
placed="$(geometry)"
[ "$placed" = "100,20 600x1000" ] || fail "the window could not be placed for the check: $placed"

press F11
[ "$(geometry)" = "0,0 ${screen_w}x${screen_h}" ] || fail "F11 did not fill the screen: $(geometry)"
press F11
[ "$(geometry)" = "$placed" ] || fail "a second F11 did not bring the window back: $(geometry), not $placed"
xdotool mousemove --window "$win" 40 40
xdotool keydown alt keydown Return sleep 0.15 keyup Return keyup alt
sleep 1.5
[ "$(geometry)" = "0,0 ${screen_w}x${screen_h}" ] || fail "Alt+Enter did not fill the screen: $(geometry)"
xdotool mousemove --window "$win" 40 40
xdotool keydown alt keydown Return sleep 0.15 keyup Return keyup alt
sleep 1.5
[ "$(geometry)" = "$placed" ] || fail "a second Alt+Enter did not bring the window back: $(geometry)"

press F12
xdotool keydown ctrl keydown F12 sleep 0.15 keyup F12 keyup ctrl
sleep 1
left="$(ls -A "$work/cwd")"
[ -z "$left" ] || fail "F12 wrote into the working folder: $left"
stop

# the next run opens where this one was
start 300 || exit 1
[ "$(geometry)" = "$placed" ] || fail "the window did not open at its last place: $(geometry), not $placed"
stop

# a screen scaled by 2 (as a desktop tells its programs): a first window twice the size, cut to the screen's
# height less room for a title bar: 1080x1920 scaled to 976 high
xprop -root -f RESOURCE_MANAGER 8s -set RESOURCE_MANAGER "Xft.dpi:	192"
start 300 "$work/data-hidpi" || exit 1
[ "$(geometry)" = "365,24 549x976" ] || fail "a window on a screen scaled by 2 is not scaled with it: $(geometry)"
stop

if [ "$fails" -eq 0 ]; then echo "window: ok"; else exit 1; fi
