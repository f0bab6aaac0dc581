#!/usr/bin/env bash
# Idle cost of the lobby: the app as the demo runs it (both servers on loopback, the sample game's lobby
# on screen, nobody touching it) against the smallest SDL3 window of the same size and flags that clears
# and presents at the same frame rate (bench/IdleWindow), side by side on one display over the same 15 s: CPU seconds (user + system)
# and peak resident memory of each process. The app keeps the keyboard focus (xdotool), since it lowers
# its frame rate without it. Without DISPLAY it starts a virtual screen (Xvfb). Needs xdotool.
# IDLE_DRAWING=1 adds a third window beside them, the minimal one drawing a rectangle and a line of SDL's
# debug text each frame (bench/IdleWindow --draw), to tell what any drawing costs under a software GPU.
# IDLE_QUADS=1 instead adds the minimal window drawing the lobby's own frame (its 182 quads, recorded by
# "Benchmarks lobby-frame") at the least cost they can have, in one blended call from one atlas
# (IdleWindow --quads): the floor of any window that shows the lobby. IDLE_QUADS=batches draws them in the
# app's device's calls instead (a call for each run of one texture), to tell what batching saves.
# IDLE_COPY=1 adds the minimal window drawing a render target of its size onto itself each frame
# (IdleWindow --copy): what keeping the frame in a target of one's own and showing it costs.
# IDLE_APP_ENV gives the demo and the app settings of their own for A/B runs, such as runtime knobs
# (IDLE_APP_ENV="DOTNET_gcConcurrent=0"); the windows beside them do not get them.
source "$(dirname "$0")/lib.sh"
window_seconds=${IDLE_SECONDS:-15}
xvfb_pid=""; minimal_pid=""; drawing_pid=""
stop_all() {
  for pid in $minimal_pid $drawing_pid; do kill "$pid" 2> /dev/null || true; wait "$pid" 2> /dev/null || true; done
  cleanup
  if [ -n "$xvfb_pid" ]; then kill "$xvfb_pid" 2> /dev/null || true; wait "$xvfb_pid" 2> /dev/null || true; fi
}
trap stop_all EXIT

dotnet build -c Release "$root/bench/IdleWindow" -v quiet -nologo > /dev/null
dotnet build "$root/tools/Demo" -v quiet -nologo > /dev/null
third_args=(); third_label=drawing
if [ -n "${IDLE_QUADS:-}" ]; then
  dotnet build -c Release "$root/bench/Benchmarks" -v quiet -nologo > /dev/null
  dotnet "$root/bench/Benchmarks/bin/Release/net10.0/Benchmarks.dll" lobby-frame "$work/lobby-frame.txt"
  third_args=(--quads "$work/lobby-frame.txt")
  third_label=quads
  if [ "$IDLE_QUADS" = batches ]; then third_args+=(--batches); third_label=batches; fi
elif [ -n "${IDLE_COPY:-}" ]; then
  third_args=(--copy); third_label=copy
elif [ -n "${IDLE_DRAWING:-}" ]; then
  third_args=(--draw)
fi
if [ -z "${DISPLAY:-}" ]; then
  Xvfb -displayfd 3 -noreset -screen 0 1920x1080x24 -nolisten tcp 3> "$work/display" 2> /dev/null &
  xvfb_pid=$!
  for _ in $(seq 100); do [ -s "$work/display" ] && break; sleep 0.1; done
  export DISPLAY=":$(cat "$work/display")"
fi

# The demo is the "server" lib.sh stops at the end: a termination request makes it close the app too.
# It runs from this repository, and the app keeps its data in the work directory, so a game running
# elsewhere on the machine (which holds the user's data directory) does not stop it.
(cd "$root" && exec env XDG_DATA_HOME="$work/data" ${IDLE_APP_ENV:-} dotnet "$root/tools/Demo/bin/Debug/net10.0/Demo.dll") > "$work/demo.log" 2>&1 &
server_pid=$!
for _ in $(seq 1200); do grep -q "Target Rush starts." "$work/demo.log" && break; sleep 0.1; done
grep -q "Target Rush starts." "$work/demo.log" || { echo "the lobby did not come up:" >&2; cat "$work/demo.log" >&2; exit 1; }
app_pid=""
for child in $(cat /proc/"$server_pid"/task/*/children); do
  if tr '\0' ' ' < /proc/"$child"/cmdline | grep -q "ZandrelClient.dll"; then app_pid=$child; fi
done
[ -n "$app_pid" ] || { echo "the app process was not found" >&2; exit 1; }

dotnet "$root/bench/IdleWindow/bin/Release/net10.0/IdleWindow.dll" &
minimal_pid=$!
if [ ${#third_args[@]} -gt 0 ]; then
  dotnet "$root/bench/IdleWindow/bin/Release/net10.0/IdleWindow.dll" "${third_args[@]}" &
  drawing_pid=$!
fi
sleep 2
# The new window took the focus; the app gets it back so both run at 60 frames per second.
app_window=$(xdotool search --sync --pid "$app_pid" | tail -n 1)
xdotool windowfocus --sync "$app_window"
[ "$(xdotool getwindowfocus)" = "$app_window" ] || { echo "the app's window did not get the focus" >&2; exit 1; }
# Both settle (the title's entrance, the first frames) before the measured window.
sleep 3

cpu_ticks() { awk '{ print $14 + $15 }' "/proc/$1/stat"; }
peak_kib() { awk '/^VmHWM:/ { print $2 }' "/proc/$1/status"; }
for pid in "$app_pid" "$minimal_pid" $drawing_pid; do echo 5 > "/proc/$pid/clear_refs"; done
app_start=$(cpu_ticks "$app_pid"); minimal_start=$(cpu_ticks "$minimal_pid")
[ -n "$drawing_pid" ] && drawing_start=$(cpu_ticks "$drawing_pid")
sleep "$window_seconds"
app_ticks=$(( $(cpu_ticks "$app_pid") - app_start )); minimal_ticks=$(( $(cpu_ticks "$minimal_pid") - minimal_start ))
app_peak=$(peak_kib "$app_pid"); minimal_peak=$(peak_kib "$minimal_pid")
drawing_ticks=0; drawing_peak=0
if [ -n "$drawing_pid" ]; then drawing_ticks=$(( $(cpu_ticks "$drawing_pid") - drawing_start )); drawing_peak=$(peak_kib "$drawing_pid"); fi

hz=$(getconf CLK_TCK)
awk -v at="$app_ticks" -v mt="$minimal_ticks" -v ap="$app_peak" -v mp="$minimal_peak" -v dt="$drawing_ticks" -v dp="$drawing_peak" -v hz="$hz" -v s="$window_seconds" -v label="$third_label" 'BEGIN {
  printf "over %d s   CPU seconds   cores   peak resident\n", s
  printf "lobby       %11.2f   %5.2f   %9.1f MiB\n", at / hz, at / hz / s, ap / 1024
  printf "minimal     %11.2f   %5.2f   %9.1f MiB\n", mt / hz, mt / hz / s, mp / 1024
  printf "ratio       %11.2fx          %9.2fx\n", (mt > 0 ? at / mt : 0), ap / mp
  if (dp > 0) {
    printf "%-11s %11.2f   %5.2f   %9.1f MiB\n", label, dt / hz, dt / hz / s, dp / 1024
    printf "%-11s %11.2fx          %9.2fx\n", "to " label, (dt > 0 ? at / dt : 0), ap / dp
  }
}'
