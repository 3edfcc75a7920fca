#!/usr/bin/env bash
# Faults through the kernel's network: a dedicated server and headless clients, each in its own network namespace,
# all on one bridge in a namespace of their own; delay and jitter on every client's link (vde_switch + wirefilter),
# loss and partitions with nftables in the client's namespace. Scenarios, each printing its figure:
#   join     join success and time from "joining" to "all clients synced", at 0, 5, 10 and 20% loss
#   agree    kills, deaths and team scores agree on every peer at the match's end (four-minute match, with bots)
#   part5    a 5 s partition of one client: it stays in the match
#   part30   a 30 s partition: both sides time out, the client logs why and exits 1
#   kill     the server killed with SIGKILL: every client logs the lost connection and exits, none hangs
#
#   sudo bash scripts/net-faults.sh [--no-build] [--clients N] [--delay MS+JITTER] [--only SCENARIO] [OUT_DIR]
#
# Needs root, iproute2 and Debian's nftables, vde-switch, vde-wirefilter and iputils-ping (installed with apt-get when missing).
# The delay is wirefilter's, applied to each direction of a client's link: the default 75+25 makes a round trip of
# 150 ± 50 ms. Loss is applied to each direction too. Every address lives in the namespaces made here (10.213.0.0/24)
# and nothing leaves them; every wait is bounded; the namespaces, devices and processes go at the end, also on failure.
# OUT_DIR (default: a new folder under /tmp) keeps every log. Exit code 0 when every check passed, 1 otherwise.
set -euo pipefail
# Job control: processes started in the background keep Ctrl+C (without it bash makes them ignore it); and each
# game process starts with Ctrl+C restored ("env --default-signal"), even when this script was started ignoring it.
set -m

repo=$(cd "$(dirname "$0")/.." && pwd)
build=1
clients=4
delay=75+25
only=""
out=""
while (($#)); do
  case $1 in
    --no-build) build=0 ;;
    --clients) clients=${2:?--clients needs a number}; shift ;;
    --delay) delay=${2:?--delay needs MS+JITTER}; shift ;;
    --only) only=${2:?--only needs a scenario}; shift ;;
    -h|--help) sed -n 2,18p "$0" | sed 's/^# \{0,1\}//'; exit 0 ;;
    -*) echo "net-faults: unknown option $1" >&2; exit 2 ;;
    *) out=$1 ;;
  esac
  shift
done
[[ $clients =~ ^[0-9]+$ ]] && ((clients >= 1 && clients <= 32)) || { echo "net-faults: --clients takes 1 to 32" >&2; exit 2; }
[[ $delay =~ ^[0-9]+(\+[0-9]+)?$ ]] || { echo "net-faults: --delay takes MS or MS+JITTER" >&2; exit 2; }
((EUID == 0)) || { echo "net-faults: needs root (network namespaces)" >&2; exit 2; }

missing=()
command -v nft >/dev/null || missing+=(nftables)
command -v vde_switch >/dev/null || missing+=(vde-switch)
command -v wirefilter >/dev/null || missing+=(vde-wirefilter)
command -v ping >/dev/null || missing+=(iputils-ping)
if ((${#missing[@]})); then
  echo "installing ${missing[*]}"
  DEBIAN_FRONTEND=noninteractive apt-get install -y -qq "${missing[@]}" >/dev/null
fi

out=${out:-$(mktemp -d /tmp/hedgerow-net-faults.XXXXXX)}
mkdir -p "$out"
game_dll="$repo/src/Hedgerow/bin/Release/net10.0/Hedgerow.dll"
if ((build)); then dotnet build -c Release "$repo/src/Hedgerow/Hedgerow.csproj" --nologo -v q >"$out/build.log" 2>&1 || { cat "$out/build.log"; exit 1; }; fi
[[ -f $game_dll ]] || { echo "net-faults: $game_dll is missing (build first)" >&2; exit 1; }

# ---- the network --------------------------------------------------------------------------------------------------
tag="hnf$$"
bridge_ns="$tag-br"
server_ip=10.213.0.1
port=27960
namespaces=()

cleanup() {
  local status=$?
  trap - EXIT INT TERM
  # Whatever runs inside our namespaces was started here: the game's processes, the switches and the filters.
  for ns in "${namespaces[@]}"; do
    for pid in $(ip netns pids "$ns" 2>/dev/null); do kill "$pid" 2>/dev/null || true; done
  done
  sleep 1
  for ns in "${namespaces[@]}"; do
    for pid in $(ip netns pids "$ns" 2>/dev/null); do kill -9 "$pid" 2>/dev/null || true; done
    ip netns del "$ns" 2>/dev/null || true
  done
  echo "logs: $out"
  exit $status
}
trap cleanup EXIT
trap 'exit 130' INT TERM

in_ns() { local ns=$1; shift; ip netns exec "$ns" "$@"; }

make_bridge() {
  ip netns add "$bridge_ns"; namespaces+=("$bridge_ns")
  in_ns "$bridge_ns" ip link set lo up
  in_ns "$bridge_ns" ip link add br0 type bridge
  in_ns "$bridge_ns" ip link set br0 up
  # Loss and partitions are decided on the network's bridge, where a client's tap joins it: dropped there, a packet
  # is lost on the wire, as on a real network (dropped in the sender's own namespace, its send would fail instead).
  in_ns "$bridge_ns" nft -f - <<EOF
table bridge faults {
  chain forward { type filter hook forward priority 0; policy accept; }
}
EOF
}

# make_host NAME INDEX: a namespace with one link, eth0 at 10.213.0.INDEX, its other end on the bridge.
make_host() {
  local ns="$tag-$1" i=$2
  ip netns add "$ns"; namespaces+=("$ns")
  ip link add "v$i" netns "$bridge_ns" type veth peer name eth0 netns "$ns"
  in_ns "$ns" ip link set lo up
  in_ns "$ns" ip addr add "10.213.0.$i/24" dev eth0
  in_ns "$ns" ip link set eth0 up
  in_ns "$bridge_ns" ip link set "v$i" master br0
  in_ns "$bridge_ns" ip link set "v$i" up
}

# delay_link INDEX MS+JITTER: the host's bridge end moves to a bridge of its own with tap a, and tap b joins the
# network's bridge; vde_switch on a and wirefilter between the switch and b delay both directions.
delay_link() {
  local i=$1 d=$2 sock="$out/vde$1"
  in_ns "$bridge_ns" ip link add "b$i" type bridge
  in_ns "$bridge_ns" ip tuntap add dev "ta$i" mode tap
  in_ns "$bridge_ns" ip tuntap add dev "tb$i" mode tap
  in_ns "$bridge_ns" ip link set "v$i" nomaster
  in_ns "$bridge_ns" ip link set "v$i" master "b$i"
  in_ns "$bridge_ns" ip link set "ta$i" master "b$i"
  in_ns "$bridge_ns" ip link set "tb$i" master br0
  for dev in "b$i" "ta$i" "tb$i"; do in_ns "$bridge_ns" ip link set "$dev" up; done
  in_ns "$bridge_ns" vde_switch --daemon --hub --tap "ta$i" --sock "$sock" </dev/null >"$out/vde$i.log" 2>&1
  in_ns "$bridge_ns" setsid -f sh -c "sleep infinity | wirefilter -v $sock:tap://tb$i -d $d" </dev/null >"$out/wirefilter$i.log" 2>&1
}

# clear_faults CLIENT: the client's link passes everything again.
clear_faults() {
  local tap="tb$(($1 + 1))" handle
  for handle in $(in_ns "$bridge_ns" nft -a list chain bridge faults forward | grep -F "\"$tap\"" | sed -n 's/.*# handle \([0-9]*\)$/\1/p'); do
    in_ns "$bridge_ns" nft delete rule bridge faults forward handle "$handle"
  done
}

# loss CLIENT PERCENT: drops that share of the client's packets each way (0: none).
loss() {
  local tap="tb$(($1 + 1))"
  clear_faults "$1"
  if (($2 > 0)); then
    in_ns "$bridge_ns" nft add rule bridge faults forward iifname "$tap" numgen random mod 100 "<" "$2" drop
    in_ns "$bridge_ns" nft add rule bridge faults forward oifname "$tap" numgen random mod 100 "<" "$2" drop
  fi
}

# partition CLIENT on|off: nothing passes between the client and the rest of the network.
partition() {
  local tap="tb$(($1 + 1))"
  clear_faults "$1"
  if [[ $2 == on ]]; then
    in_ns "$bridge_ns" nft add rule bridge faults forward iifname "$tap" drop
    in_ns "$bridge_ns" nft add rule bridge faults forward oifname "$tap" drop
  fi
}

make_bridge
make_host server 1
for ((c = 1; c <= clients; c++)); do
  make_host "c$c" $((c + 1))
  delay_link $((c + 1)) "$delay"
done
# Many hosts on one bridge: fixed neighbours, so no address resolution is lost to the faults.
for ((a = 1; a <= clients + 1; a++)); do
  for ((b = 1; b <= clients + 1; b++)); do
    ((a == b)) && continue
    ns=$([[ $a == 1 ]] && echo "$tag-server" || echo "$tag-c$((a - 1))")
    peer_ns=$([[ $b == 1 ]] && echo "$tag-server" || echo "$tag-c$((b - 1))")
    mac=$(in_ns "$peer_ns" cat /sys/class/net/eth0/address)
    in_ns "$ns" ip neigh replace "10.213.0.$b" lladdr "$mac" dev eth0 nud permanent
  done
done

failures=0
pass() { echo "  ok    $*"; }
fail() { echo "  FAIL  $*"; failures=$((failures + 1)); }

rtt=$(in_ns "$tag-c1" ping -c 10 -i 0.2 -W 2 "$server_ip" 2>/dev/null | sed -n 's/.*= \([0-9.]*\)\/\([0-9.]*\)\/\([0-9.]*\)\/\([0-9.]*\) ms/min \1 avg \2 max \3 mdev \4 ms/p')
echo "round trip client 1 -> server (ping, 10): ${rtt:-none}"
[[ -n $rtt ]] || { fail "the client reaches the server"; exit 1; }

# ---- the processes ------------------------------------------------------------------------------------------------
server_pid=""
client_pids=()

start_server() { # start_server RUN [EXTRA ARGS]
  local run=$1; shift
  mkdir -p "$out/$run/server"
  printf 'starting port=%s\nmax bots=%s\nmax ping=%s\nusername=Warden\n' "$port" "${bots:-0}" "${max_ping:-300}" >"$out/$run/server/ServerConfig.txt"
  ip netns exec "$tag-server" env --default-signal=INT dotnet "$game_dll" --server --data-dir "$out/$run/server" --directory "http://127.0.0.1:9/" \
    --quit-after 600 "$@" >"$out/$run/server.out" 2>&1 &
  server_pid=$!
  wait_line 90 "$out/$run/server.out" "Running server on" || { fail "$run: the server started"; return 1; }
}

start_client() { # start_client RUN INDEX [EXTRA ARGS]
  local run=$1 i=$2; shift 2
  mkdir -p "$out/$run/c$i"
  ip netns exec "$tag-c$i" env --default-signal=INT dotnet "$game_dll" --join "$server_ip:$port" --headless --name "Scout$i" --data-dir "$out/$run/c$i" \
    --quit-after 600 "$@" >"$out/$run/c$i.out" 2>&1 &
  client_pids[$i]=$!
}

# wait_line SECONDS FILE TEXT: waits until the file holds the text.
wait_line() {
  local deadline=$((SECONDS + $1))
  until grep -qF -- "$3" "$2" 2>/dev/null; do
    ((SECONDS < deadline)) || return 1
    sleep 0.25
  done
}

# wait_exit SECONDS PID: waits for the process to end; sets exit_code to its code, or to "hung".
exit_code=""
wait_exit() {
  local deadline=$((SECONDS + $1))
  while kill -0 "$2" 2>/dev/null; do
    if ((SECONDS >= deadline)); then exit_code=hung; return; fi
    sleep 0.25
  done
  exit_code=0
  wait "$2" || exit_code=$?
}

# stop_all: Ctrl+C to every process still running, as an operator stops them; a hung one is killed.
stop_all() {
  local pid
  for pid in "${client_pids[@]}" $server_pid; do kill -INT "$pid" 2>/dev/null || true; done
  for pid in "${client_pids[@]}" $server_pid; do
    wait_exit 30 "$pid"
    if [[ $exit_code == hung ]]; then echo "  (process $pid did not stop on Ctrl+C within 30 s; killed)"; kill -9 "$pid" 2>/dev/null || true; fi
  done
  client_pids=()
  server_pid=""
}

# seconds_of FILE TEXT: the log's own time stamp of the first line holding the text.
seconds_of() { grep -F -- "$2" "$1" | head -1 | awk '{print $1}'; }

wanted() { [[ -z $only || $only == "$1" ]]; }

# pause SECONDS: a sleep that Ctrl+C and the clean-up do not have to wait out.
pause() { sleep "$1" & wait $!; }

# ---- scenarios ----------------------------------------------------------------------------------------------------
if wanted join; then
  echo "join: $clients clients, round trip 150 ± 50 ms, loss each way"
  printf '  %-6s %-8s %-30s %-22s %s\n' loss joined "synced after (min/median/max s)" "ping reported (max ms)" "transport's own figure (max ms)"
  for pct in 0 5 10 20; do
    run="join-$pct"
    start_server "$run" || continue
    for ((c = 1; c <= clients; c++)); do loss "$c" "$pct"; start_client "$run" "$c"; done
    times=()
    joined=0
    for ((c = 1; c <= clients; c++)); do
      if wait_line 90 "$out/$run/c$c.out" "all clients synced"; then
        joined=$((joined + 1))
        t0=$(seconds_of "$out/$run/c$c.out" "[QuickMatch] joining")
        t1=$(seconds_of "$out/$run/c$c.out" "all clients synced")
        times+=("$(awk -v a="$t0" -v b="$t1" 'BEGIN { printf "%.2f", b - a }')")
      fi
    done
    # The clients' own round-trip reports, 10 s apart, over the next half minute.
    pause 32
    rtts=$(cat "$out/$run"/c*.out | sed -n 's/.*round trip to the server: \([0-9]*\) ms.*/\1/p' | sort -n | tail -1)
    transport=$(cat "$out/$run"/c*.out | sed -n "s/.*the transport's own figure \([0-9]*\) ms.*/\1/p" | sort -n | tail -1)
    stats=$(printf '%s\n' "${times[@]}" | sort -n | awk '{ v[NR] = $1 } END { if (NR) printf "%.2f / %.2f / %.2f", v[1], v[int((NR + 1) / 2)], v[NR]; else print "-" }')
    printf '  %-6s %-8s %-30s %-22s %s\n' "$pct%" "$joined/$clients" "$stats" "${rtts:--}" "${transport:--}"
    ((joined == clients)) && pass "$run: every client synced" || fail "$run: $joined of $clients clients synced"
    stop_all
    for ((c = 1; c <= clients; c++)); do loss "$c" 0; done
  done
fi

if wanted agree; then
  run=agree
  # At the usual ping limit: the ping the clients report is their pings' real round trip, which loss does not inflate.
  echo "agree: a four-minute match with 12 bots, $clients clients, 5% loss each way and the delay, max ping 300 ms"
  bots=12 max_ping=300 start_server "$run" --set TimeLimit=4 || true
  for ((c = 1; c <= clients; c++)); do loss "$c" 5; start_client "$run" "$c"; done
  if wait_line 330 "$out/$run/server.out" "[Tally] match end:"; then
    server_tally=$(grep -F "[Tally] match end:" "$out/$run/server.out" | head -1 | sed 's/.*match end: //')
    echo "  server   $server_tally"
    agreeing=0
    for ((c = 1; c <= clients; c++)); do
      wait_line 30 "$out/$run/c$c.out" "[Tally] match end:" || true
      tally=$(grep -F "[Tally] match end:" "$out/$run/c$c.out" | head -1 | sed 's/.*match end: //')
      echo "  client $c ${tally:-(none)}"
      [[ -n $tally && $tally == "$server_tally" ]] && agreeing=$((agreeing + 1))
    done
    echo "  figure: $agreeing of $clients clients agree with the server"
    ((agreeing == clients)) && pass "agree: every peer counts the same" || fail "agree: $agreeing of $clients clients agree"
    for ((c = 1; c <= clients; c++)); do
      wait_exit 30 "${client_pids[$c]}"; code=$exit_code
      why=$(grep -F "[HeadlessClient] leaving:" "$out/$run/c$c.out" | head -1 | sed 's/.*leaving: //')
      [[ $code == 0 ]] && pass "agree: client $c left at the match's end (code 0: ${why:-nothing logged})" || fail "agree: client $c ended with $code: ${why:-nothing logged}"
    done
    kicked=$( (grep -lF "high ping" "$out/$run"/c*.out 2>/dev/null || true) | wc -l)
    pings=$(cat "$out/$run"/c*.out | sed -n 's/.*round trip to the server: \([0-9]*\) ms.*/\1/p' | sort -n | awk '{ v[NR] = $1 } END { if (NR) printf "%d / %d / %d", v[1], v[int((NR + 1) / 2)], v[NR] }')
    echo "  figure: pings reported (min/median/max ms) ${pings:--}; clients removed for their ping: $kicked"
    ((kicked == 0)) && pass "agree: no client removed for its ping" || fail "agree: $kicked clients removed for their ping"
  else
    fail "agree: the match ended within 330 s"
  fi
  stop_all
  for ((c = 1; c <= clients; c++)); do loss "$c" 0; done
fi

# partition_run NAME SECONDS: one client cut off from the server for that long.
partition_run() {
  local run=$1 cut=$2
  start_server "$run" || return
  start_client "$run" 1
  wait_line 90 "$out/$run/c1.out" "[HeadlessClient] deployed at" || { fail "$run: the client deployed"; stop_all; return; }
  pause 2
  local before; before=$(grep -c "\[HeadlessClient\]" "$out/$run/c1.out")
  partition 1 on
  local started=$SECONDS client_saw="" server_saw=""
  # Polled through the cut: when each side gives the other up.
  while ((SECONDS - started < cut)); do
    [[ -z $client_saw ]] && grep -qF "[HeadlessClient] leaving:" "$out/$run/c1.out" && client_saw=$((SECONDS - started))
    [[ -z $server_saw ]] && grep -qF "Client disconnected from server" "$out/$run/server.out" && server_saw=$((SECONDS - started))
    sleep 0.25
  done
  partition 1 off
  echo "  cut for $((SECONDS - started)) s; the client gave the server up after ${client_saw:-(never)} s, the server the client after ${server_saw:-(never)} s"
  if ((cut < 10)); then
    pause 15
    local after; after=$(grep -c "\[HeadlessClient\]" "$out/$run/c1.out")
    if kill -0 "${client_pids[1]}" 2>/dev/null && ! grep -q "leaving:" "$out/$run/c1.out"; then
      echo "  figure: the client is still in the match 15 s after the cut ($((after - before)) actions since it)"
      ((after > before)) && pass "$run: the client stays in the match and plays on" || fail "$run: the client stays but does nothing"
    else
      fail "$run: the client left: $(grep "leaving:" "$out/$run/c1.out" | head -1)"
    fi
  else
    wait_exit 30 "${client_pids[1]}"; local code=$exit_code
    local why; why=$(grep -F "[HeadlessClient] leaving:" "$out/$run/c1.out" | head -1 | sed 's/.*leaving: //')
    echo "  figure: client exit code $code, why: ${why:-(nothing logged)}; server: $(grep -F "Client disconnected from server" "$out/$run/server.out" | head -1 | sed 's/.*\] //')"
    [[ $code == 1 && $why == *Timeout* ]] && pass "$run: the client timed out, logged why and exited 1" || fail "$run: client code $code, why '$why'"
    grep -qF "Client disconnected from server" "$out/$run/server.out" && pass "$run: the server dropped the client" || fail "$run: the server did not drop the client"
  fi
  local stray; stray=$(stray_lines "$out/$run/c1.out")
  echo "  figure: $stray lines on the client's standard output that are not log lines"
  ((stray == 0)) && pass "$run: nothing but log lines on the client's output" || fail "$run: $stray stray lines on the client's output"
  stop_all
}

# stray_lines FILE: lines of a peer's standard output that are not its log's own (a stack trace, a library's print).
stray_lines() { grep -cvE '^[0-9]+\.[0-9]{3} [DIWE] ' "$1" || true; }

if wanted part5; then echo "part5: a 5 s partition"; partition_run part5 5; fi
if wanted part30; then echo "part30: a 30 s partition"; partition_run part30 30; fi

if wanted kill; then
  run=kill
  echo "kill: the server killed with SIGKILL under $clients clients"
  start_server "$run" || true
  for ((c = 1; c <= clients; c++)); do start_client "$run" "$c"; done
  for ((c = 1; c <= clients; c++)); do wait_line 90 "$out/$run/c$c.out" "[HeadlessClient] deployed at" || fail "kill: client $c deployed"; done
  kill -9 "$server_pid"
  killed_at=$SECONDS
  wait "$server_pid" 2>/dev/null || true
  server_pid=""
  ended=0
  for ((c = 1; c <= clients; c++)); do
    wait_exit 40 "${client_pids[$c]}"; code=$exit_code
    why=$(grep -F "[HeadlessClient] leaving:" "$out/$run/c$c.out" | head -1 | sed 's/.*leaving: //')
    echo "  client $c: code $code after $((SECONDS - killed_at)) s, ${why:-(nothing logged)}"
    [[ $code == 1 && -n $why ]] && ended=$((ended + 1))
  done
  echo "  figure: $ended of $clients clients logged the lost server and exited 1 within $((SECONDS - killed_at)) s"
  ((ended == clients)) && pass "kill: every client logged the error and ended" || fail "kill: $ended of $clients ended cleanly"
  stop_all
fi

((failures == 0)) && echo "net-faults: every check passed" || echo "net-faults: $failures checks failed"
((failures == 0))
