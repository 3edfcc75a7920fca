# Shared by the end-to-end scripts (source it after setting `keep` and `out`): the processes a script starts and
# stops, its checks and their tally, waiting on a condition, free ports, log tests and the virtual screen.

# ---- processes: every one started is remembered by its id and stopped at the end, newest first ------------------
pids=()
names=()
remember() { pids+=("$1"); names+=("$2"); }
cleanup() {
  local status=$?
  if ((keep)); then
    echo "left running (stop with kill):"
    for i in "${!pids[@]}"; do echo "  ${names[$i]}: ${pids[$i]}"; done
    exit $status
  fi
  # Newest first: the game before its servers, the servers before the directory, the screen last.
  for ((i = ${#pids[@]} - 1; i >= 0; i--)); do kill "${pids[$i]}" 2>/dev/null || true; done
  for ((i = ${#pids[@]} - 1; i >= 0; i--)); do
    for _ in $(seq 50); do kill -0 "${pids[$i]}" 2>/dev/null || break; sleep 0.1; done
    kill -9 "${pids[$i]}" 2>/dev/null || true
    wait "${pids[$i]}" 2>/dev/null || true
  done
  exit $status
}
trap cleanup EXIT
trap 'exit 130' INT TERM

# ---- checks ------------------------------------------------------------------------------------------------------
failures=0
pass() { echo "  ok    $*"; }
fail() { echo "  FAIL  $*"; failures=$((failures + 1)); }

# wait_for SECONDS DESCRIPTION COMMAND...: runs COMMAND every 0.25 s until it succeeds.
wait_for() {
  local limit=$1 what=$2; shift 2
  local deadline=$((SECONDS + limit))
  until "$@" >/dev/null 2>&1; do
    if ((SECONDS >= deadline)); then fail "$what (not within $limit s)"; return 1; fi
    sleep 0.25
  done
  pass "$what"
}

free_port() { # $1 = tcp or udp
  python3 -c 'import socket,sys
s = socket.socket(socket.AF_INET, socket.SOCK_STREAM if sys.argv[1] == "tcp" else socket.SOCK_DGRAM)
s.bind(("127.0.0.1", 0)); print(s.getsockname()[1])' "$1"
}

logged() { [[ -f $1 ]] && grep -qF -- "$2" "$1"; }
logged_re() { [[ -f $1 ]] && grep -qE -- "$2" "$1"; }
count() { if [[ -f $1 ]]; then grep -cF -- "$2" "$1" || true; else echo 0; fi; }
logged_times() { (($(count "$1" "$2") >= $3)); } # FILE TEXT N: TEXT appears at least N times

# start_screen WxH [NAME]: an Xvfb screen on a display number no one uses (NAME, default "xvfb", names its log and
# its process); sets `screen` to the display.
start_screen() {
  local n name=${2:-xvfb}
  for n in $(seq 90 160); do [[ -e /tmp/.X11-unix/X$n || -e /tmp/.X$n-lock ]] || break; done
  screen=":$n"
  Xvfb "$screen" -screen 0 "${1}x24" -nolisten tcp >"$out/$name.log" 2>&1 &
  remember $! "$name"
  wait_for 10 "the virtual screen $screen ($name) is up at $1" env DISPLAY="$screen" xdotool getmouselocation
}
