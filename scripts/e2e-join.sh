#!/usr/bin/env bash
# End to end through the menu's address field, on this machine only:
#   the desktop game under a virtual screen (Xvfb) on a fresh data folder goes through the start-up gate (accepting
#   the terms with a click) and shows every menu panel; then a dedicated server starts headless from its own
#   ServerConfig.txt (a conquest, one-minute matches); the game types the server's address into the join panel's
#   field, presses Join, deploys, walks, looks round and fires, sees the match's result and comes back to the menu;
#   the server hosts its next match by itself. Every step is a check on the logs; every screen is kept as a picture.
#
#   bash scripts/e2e-join.sh [--no-build] [--keep] [--size WxH] [OUT_DIR]
#
# --size picks the virtual screen (default 1280x720; a 16:9 size such as 1920x1080 scales every click with it).
# OUT_DIR (default: a new folder under /tmp) receives the screenshots, every log and the data folders. --keep leaves
# the game, the server and the screen running at the end (the script prints their ids). Needs Xvfb, xdotool,
# ImageMagick (import, compare) and python3. Exit code 0 when every check passed, 1 otherwise.
set -euo pipefail

repo=$(cd "$(dirname "$0")/.." && pwd)
build=1
keep=0
size=1280x720
out=""
while (($#)); do
  case $1 in
    --no-build) build=0 ;;
    --keep) keep=1 ;;
    --size) size=${2:?--size needs WxH}; shift ;;
    -h|--help) sed -n 2,15p "$0" | sed 's/^# \{0,1\}//'; exit 0 ;;
    -*) echo "e2e-join: unknown option $1" >&2; exit 2 ;;
    *) out=$1 ;;
  esac
  shift
done
[[ $size =~ ^([0-9]+)x([0-9]+)$ ]] || { echo "e2e-join: --size takes WxH, e.g. 1920x1080" >&2; exit 2; }
screen_w=${BASH_REMATCH[1]}

for tool in Xvfb xdotool import compare python3 dotnet; do
  command -v "$tool" >/dev/null || { echo "e2e-join: $tool is missing (apt-get install xvfb xdotool imagemagick python3)" >&2; exit 1; }
done

[[ -n $out ]] || out=$(mktemp -d /tmp/hedgerow-join.XXXXXX)
mkdir -p "$out"
out=$(cd "$out" && pwd)
# The checks read the logs in this folder: lines left by an earlier run would pass them too early.
[[ -z $(ls -A "$out") ]] || { echo "e2e-join: $out is not empty; give a new or empty folder" >&2; exit 2; }

game_dll="$repo/src/Hedgerow/bin/Release/net10.0/Hedgerow.dll"
if ((build)); then
  echo "building…"
  dotnet build -c Release "$repo/Hedgerow.slnx" -v q -nologo >"$out/build.log" 2>&1 \
    || { echo "e2e-join: build failed, see $out/build.log" >&2; exit 1; }
fi
[[ -f $game_dll ]] || { echo "e2e-join: build the game first (or drop --no-build)" >&2; exit 1; }

# shellcheck source=lib/e2e.sh
source "$repo/scripts/lib/e2e.sh"

# The menu is laid out on a 1280x720 canvas scaled to the screen: a point given at that size lands at its scaled
# place. raylib reads the mouse button and keys once a frame, so each press is held for a fifth of a second.
at() { python3 -c "import sys; s = $screen_w / 1280; print(round(float(sys.argv[1]) * s), round(float(sys.argv[2]) * s))" "$1" "$2"; }
press() {
  local xy
  read -r -a xy <<<"$(at "$1" "$2")"
  DISPLAY=$display xdotool mousemove "${xy[0]}" "${xy[1]}" sleep 0.2 mousedown 1 sleep 0.2 mouseup 1
}
key() { DISPLAY=$display xdotool keydown "$1" sleep 0.15 keyup "$1"; }
shots=()
shot() {
  DISPLAY=$display import -window root "$out/$1.png" && shots+=("$1.png") && echo "        saved $1.png"
}
# differs A B: the two pictures differ in more than 0.5 % of their pixels (a few percent of fuzz for noise).
differs() {
  local n
  n=$(compare -metric AE -fuzz 4% "$out/$1.png" "$out/$2.png" null: 2>&1 >/dev/null | cut -d' ' -f1 || true)
  [[ $n =~ ^[0-9.e+]+$ ]] || return 1
  python3 -c "import sys; sys.exit(0 if float(sys.argv[1]) > float(sys.argv[2]) * 0.005 else 1)" "$n" "$(identify -format '%[fx:w*h]' "$out/$1.png")"
}

# ---- the desktop game on a fresh device ------------------------------------------------------------------------
start_screen "$size" || exit 1
display=$screen
echo "files in $out"

mkdir -p "$out/client" "$out/server"
client_log="$out/client/Hedgerow.log"
server_log="$out/server/Hedgerow.log"
# --quit-after is only a net for a script killed without its clean-up.
DISPLAY=$display dotnet "$game_dll" --data-dir "$out/client" --name Scout --quit-after 900 >"$out/client.out" 2>&1 &
remember $! game

# fill_screen DISPLAY: the window opens at 1280x720 in the middle of the screen; it is resizable, so it is moved to
# the corner and given the whole screen, as a player would maximise it.
fill_screen() {
  local win
  win=$(DISPLAY=$1 xdotool search --sync --limit 1 --name '^Hedgerow$' 2>/dev/null | head -1)
  [[ -n $win ]] || return 1
  DISPLAY=$1 xdotool windowmove "$win" 0 0 windowsize "$win" "${size%x*}" "${size#*x}"
}
echo "start-up gate"
wait_for 30 "the game's window opens" logged "$client_log" "[Window] opened" || exit 1
fill_screen "$display" || fail "the window could not be given the whole screen"
sleep 5 # the gate waits at its terms panel
shot 01-gate-terms
logged "$client_log" "[BeforeMenu] loading to main menu." && fail "the gate went on before the terms were accepted" \
  || pass "the gate waits at the terms panel on a fresh device"
press 840 459 # Accept
sleep 0.6
shot 02-gate-loading
# A press that came before the panel could take it is repeated (a second press on the gate's caption does nothing).
for _ in 1 2; do
  for _ in $(seq 40); do logged "$client_log" "[BeforeMenu] loading to main menu." && break; sleep 0.25; done
  logged "$client_log" "[BeforeMenu] loading to main menu." && break
  press 840 459
done
wait_for 60 "accepting the terms leads to the main menu" logged "$client_log" "[BeforeMenu] loading to main menu." || exit 1
sleep 3 # the menu scene loads and draws its first frames

# ---- every panel of the menu -----------------------------------------------------------------------------------
echo "menu panels"
shot 03-menu-main
# Positions at 1280x720. Main page buttons, top to bottom: server list, join by address, host, loadout, settings,
# HUD layout, quit.
panel() { # NAME X Y: open the panel from the main page, let it fade in, keep a picture, go back with Escape
  press "$2" "$3"
  sleep 1.3
  shot "$1"
}
back() { key Escape; sleep 1.3; }
panel 04-menu-settings 250 497; back
panel 05-menu-join 250 341; back
panel 06-menu-host 250 393; back
panel 07-menu-loadout 250 445
press 250 230 # the rifle slot opens the rifle list
sleep 0.8
shot 08-menu-loadout-rifles
press 250 230
sleep 0.5
press 250 410 # "Modify rifle" opens the sight, magnification and optics picks
sleep 0.8
shot 08b-menu-loadout-modify
press 250 410
sleep 0.5
back
panel 09-menu-hud-layout 250 549; back
panel 10-menu-server-list 250 289; back
panel 11-menu-quit 250 601; back
press 250 497; sleep 1.3; panel 12-menu-delete-data 806 613; back
if logged "$client_log" "[Menu] All save data deleted."; then fail "looking at the panels deleted the saved data"; fi
pass "every panel opened and Escape brought back the main page"
# The keyboard alone: Tab walks the main page's controls (the name field, then the buttons in order) and Enter
# presses the selected one, here "Join by address".
shot 12b-menu-main-again
key Tab; sleep 0.3; key Tab; sleep 0.3; key Tab; sleep 0.4
shot 12c-menu-keyboard-selection
key Return
sleep 1.3
shot 12d-menu-join-by-keyboard
differs 12b-menu-main-again 12d-menu-join-by-keyboard && pass "Tab and Enter open a panel" || fail "the keyboard did not open a panel"
back

# ---- the dedicated server --------------------------------------------------------------------------------------
port=$(free_port udp)
printf 'region=EU\r\nstarting port=%s\r\nusername=Depot\r\nmatch type=Conquest\r\nmax bots=2\r\nmax players=8\r\nallow votekick=true\r\n' \
  "$port" >"$out/server/ServerConfig.txt"
echo "dedicated server on 127.0.0.1:$port"
# No key of the file sets the match length; the store does, so a one-minute match is stored before the start.
dotnet "$game_dll" --server --data-dir "$out/server" --set TimeLimit=1 --directory "http://127.0.0.1:9/" --quit-after 900 \
  >"$out/server.out" 2>&1 </dev/null &
remember $! server
wait_for 60 "the server reads its file" logged "$server_log" "[auto-run server] $out/server/ServerConfig.txt Loaded." || exit 1
wait_for 10 "the server hosts on its port" logged_re "$server_log" "\[auto-run server\] Running server on .+ & port $port\$" || exit 1

# ---- joining through the address field -------------------------------------------------------------------------
echo "joining through the join panel"
press 250 341 # join by address
sleep 1.3
press 270 342 # the address field
sleep 0.3
key End
DISPLAY=$display xdotool keydown ctrl sleep 0.1 keydown BackSpace sleep 0.15 keyup BackSpace sleep 0.1 keyup ctrl
sleep 0.2
DISPLAY=$display xdotool type --delay 80 "127.0.0.1:$port"
sleep 0.4
shot 13-join-typed
press 270 404 # Join
sleep 0.3
shot 14-menu-loading
wait_for 30 "the server logs the player's connection" logged "$server_log" "[NetworkManager] Player Connected: 127.0.0.1" || exit 1
wait_for 30 "the game receives the conquest's match data" logged "$client_log" "updated match data >> type: conquest" || exit 1
wait_for 10 "the address is saved for the next start" \
  grep -qF "IpAddress" "$out/client/preferences.txt" || true
sleep 2
shot 15-match-teams

# ---- playing ---------------------------------------------------------------------------------------------------
press 1130 660 # deploy
wait_for 15 "the soldier deploys" logged "$client_log" "Respawning.." || exit 1
sleep 2.5
shot 16-match-deployed
DISPLAY=$display xdotool keydown w sleep 2.5 keyup w
sleep 0.3
shot 17-match-walked
differs 16-match-deployed 17-match-walked && pass "walking forward changes the view" || fail "the view did not change while walking"
read -r -a mid <<<"$(at 640 360)"
DISPLAY=$display xdotool mousemove "${mid[0]}" "${mid[1]}" sleep 0.2 mousemove_relative -- 260 0 sleep 0.3
for _ in 1 2 3; do DISPLAY=$display xdotool mousedown 1 sleep 0.2 mouseup 1 sleep 0.6; done
shot 18-match-fired
differs 17-match-walked 18-match-fired && pass "looking round and firing change the view" || fail "the view did not change while looking and firing"

# ---- the result and the way back --------------------------------------------------------------------------------
wait_for 90 "the game sees the end of the match" logged "$client_log" "new xp added" || exit 1
sleep 1.5
shot 19-match-result
wait_for 30 "the game is back in the main menu" logged_times "$client_log" "[Menu] RAM" 2 || exit 1
sleep 2
shot 20-menu-after-match
hosted_before=$(count "$server_log" "[auto-run server] Running server on")
wait_for 30 "the server hosts again after the match" logged_times "$server_log" "[auto-run server] Running server on" 2 || true
logged "$server_log" "[GameManager] match over, stopping host and client" && pass "the server ended its match itself" \
  || fail "the server's log has no end of match"
echo "        the server hosted $hosted_before time(s)"

# ---- removal: a desktop host kicks the player, and the menu explains why ---------------------------------------
# The dedicated server has no operator at a keyboard, so a second copy of the game hosts from its own menu on a
# second virtual screen; once it has deployed, its chat's "/kick" command removes the player.
echo "a desktop host removes the player"
start_screen "$size" xvfb-host || exit 1
host_display=$screen
kick_port=$(free_port udp)
while [[ $kick_port == "$port" ]]; do kick_port=$(free_port udp); done
mkdir -p "$out/host"
host_log="$out/host/Hedgerow.log"
# The stored address gives the host's network manager its port, as a player's last join would.
DISPLAY=$host_display dotnet "$game_dll" --data-dir "$out/host" --name Warden --set AcceptTerms=true \
  --set "IpAddress=127.0.0.1:$kick_port" --set TimeLimit=10 --set MaxNpc=0 --quit-after 900 >"$out/host.out" 2>&1 &
remember $! host
wait_for 30 "the host's window opens" logged "$host_log" "[Window] opened" || exit 1
fill_screen "$host_display" || fail "the host's window could not be given the whole screen"
wait_for 60 "the host reaches its menu" logged "$host_log" "[BeforeMenu] loading to main menu." || exit 1
sleep 3
saved_display=$display
display=$host_display
# A busy machine can still be activating the menu when the first press comes: try the two presses again then.
for attempt in 1 2 3; do
  press 250 393 # host a match
  sleep 1.5
  press 280 514 # start hosting
  for _ in $(seq 40); do logged "$host_log" "asked for syncing all clients." && break; sleep 0.25; done
  logged "$host_log" "asked for syncing all clients." && break
  shot "host-attempt-$attempt"
  key Escape
  sleep 1.5
done
wait_for 30 "the host's match starts" logged "$host_log" "asked for syncing all clients." || exit 1
sleep 2
press 1130 660 # the host deploys: chat needs a living soldier
wait_for 15 "the host deploys" logged "$host_log" "Respawning.." || exit 1
display=$saved_display

press 250 341 # join by address
sleep 1.3
press 270 342
sleep 0.3
key End
DISPLAY=$display xdotool keydown ctrl sleep 0.1 keydown BackSpace sleep 0.15 keyup BackSpace sleep 0.1 keyup ctrl
sleep 0.2
DISPLAY=$display xdotool type --delay 80 "127.0.0.1:$kick_port"
sleep 0.4
press 270 404 # Join
wait_for 30 "the player joins the host" logged "$host_log" "[NetworkManager] Player Connected: 127.0.0.1" || exit 1
wait_for 30 "the host finds the player's soldier" logged "$host_log" "remote player found game-manager" || exit 1
target=$(grep -oE '\[Player[0-9]+\] remote player found game-manager' "$host_log" | head -1 | grep -oE '[0-9]+' | head -1)
sleep 3
display=$host_display
key Return
sleep 0.5
DISPLAY=$display xdotool type --delay 60 "/kick $target Testing the error panel."
sleep 0.3
shot 21-host-kick-typed
key Return
display=$saved_display
wait_for 20 "the host logs the removal" logged "$host_log" "disconnected by the server" || true
wait_for 30 "the removed player is back in the menu" logged_times "$client_log" "[Menu] RAM" 3 || exit 1
sleep 2
shot 22-menu-error-panel
press 816 456 # the error panel's OK
sleep 1
shot 23-menu-error-dismissed
differs 22-menu-error-panel 23-menu-error-dismissed && pass "the error panel closes with its button" || fail "the error panel did not close"

# ---- the logs --------------------------------------------------------------------------------------------------
# Errors and exceptions fail the run; warnings are the game's running commentary and only listed.
for log in "$client_log" "$server_log" "$host_log"; do
  errors=$(grep -E '^[0-9.]+ E |Exception' "$log" || true)
  if [[ -n $errors ]]; then
    fail "$(basename "$(dirname "$log")") log has errors:"
    echo "$errors" | head -20 | sed 's/^/          /'
  else
    pass "$(basename "$(dirname "$log")") log has no errors"
  fi
done
for stream in client.out server.out host.out; do
  if grep -qE 'Unhandled exception|SIGSEGV|core dumped' "$out/$stream"; then fail "$stream shows a crash"; fi
done

echo
if ((failures)); then
  echo "e2e-join: $failures check(s) failed; logs and screenshots in $out"
  exit 1
fi
echo "e2e-join: every check passed; screenshots in $out: ${shots[*]}"
