#!/usr/bin/env bash
# End to end through the server directory, on this machine only:
#   a directory on a free port with a fresh database, two dedicated servers with their own ServerConfig.txt
#   (a conquest match and a team death-match) that register with it, and the desktop game under a virtual screen
#   (Xvfb, 1280x720) that opens the server list, shows both servers and joins the conquest one with one press.
# The outcome is read from the logs: the chosen server logs the player's connection, the game logs its join and the
# conquest match data, and the directory lists the server with one more player. Two screenshots are kept: the list,
# and the match after joining.
#
#   bash scripts/e2e-directory.sh [--no-build] [--keep] [--db CONNECTION] [OUT_DIR]
#
# --db gives the directory a PostgreSQL connection string instead of its fresh SQLite file (the database should hold
# no directory entries yet). OUT_DIR (default: a new folder under /tmp) receives the screenshots, every log and the
# data folders. --keep leaves
# everything running at the end for a look by hand (the script then prints the ids to stop). Needs Xvfb, xdotool,
# ImageMagick's import, curl and python3. Exit code 0 when every check passed, 1 otherwise.
set -euo pipefail

repo=$(cd "$(dirname "$0")/.." && pwd)
build=1
keep=0
out=""
db=""
while (($#)); do
  arg=$1
  shift
  case $arg in
    --no-build) build=0 ;;
    --keep) keep=1 ;;
    --db) (($#)) || { echo "e2e-directory: --db needs a connection string" >&2; exit 2; }; db=$1; shift ;;
    -h|--help) sed -n 2,16p "$0" | sed 's/^# \{0,1\}//'; exit 0 ;;
    -*) echo "e2e-directory: unknown option $arg" >&2; exit 2 ;;
    *) out=$arg ;;
  esac
done

for tool in Xvfb xdotool import curl python3; do
  command -v "$tool" >/dev/null || { echo "e2e-directory: $tool is missing (apt-get install xvfb xdotool imagemagick curl python3)" >&2; exit 1; }
done

[[ -n $out ]] || out=$(mktemp -d /tmp/hedgerow-e2e.XXXXXX)
mkdir -p "$out"
out=$(cd "$out" && pwd)
# The checks read the logs in this folder: lines left by an earlier run would pass them too early.
[[ -z $(ls -A "$out") ]] || { echo "e2e-directory: $out is not empty; give a new or empty folder" >&2; exit 2; }

game="$repo/src/Hedgerow/bin/Release/net10.0/Hedgerow"
directory="$repo/src/Hedgerow.Directory/bin/Release/net10.0/Hedgerow.Directory"
if ((build)); then
  echo "building…"
  dotnet build -c Release "$repo/src/Hedgerow/Hedgerow.csproj" -v q -nologo >"$out/build.log" 2>&1 \
    && dotnet build -c Release "$repo/src/Hedgerow.Directory/Hedgerow.Directory.csproj" -v q -nologo >>"$out/build.log" 2>&1 \
    || { echo "e2e-directory: build failed, see $out/build.log" >&2; exit 1; }
fi
[[ -x $game && -x $directory ]] || { echo "e2e-directory: build the game and the directory first (or drop --no-build)" >&2; exit 1; }

# shellcheck source=lib/e2e.sh
source "$repo/scripts/lib/e2e.sh"

listing() {
  curl -sS --max-time 5 -d 'list=ok&where=&orderby=featured&search=&currentpage=1&maxpage=64' "$url"
}
listed() { listing | grep -F -- "$1" >/dev/null; }

# A press the game cannot miss: raylib reads the button once a frame, so a click shorter than a frame is lost.
press() { DISPLAY=$display xdotool mousemove "$1" "$2" sleep 0.2 mousedown 1 sleep 0.2 mouseup 1; }
shot() { DISPLAY=$display import -window root "$1" && echo "  saved $1"; }

# ---- the directory -------------------------------------------------------------------------------------------
dir_port=$(free_port tcp)
url="http://127.0.0.1:$dir_port/"
echo "directory on $url (files in $out)"
"$directory" --urls "http://127.0.0.1:$dir_port" --db "${db:-$out/directory.db}" --rate-limit 0 >"$out/directory.log" 2>&1 &
remember $! directory
wait_for 20 "the directory answers" listing || exit 1

# ---- two dedicated servers -----------------------------------------------------------------------------------
conquest_port=$(free_port udp)
tdm_port=$(free_port udp)
while [[ $tdm_port == "$conquest_port" ]]; do tdm_port=$(free_port udp); done
mkdir -p "$out/conquest" "$out/tdm" "$out/client"
printf 'region=EU\nstarting port=%s\nusername=Alder\nmatch type=Conquest\nmax bots=2\nmax players=16\n' "$conquest_port" >"$out/conquest/ServerConfig.txt"
printf 'region=US\nstarting port=%s\nusername=Birch\nmatch type=Team Death-Match\nmax bots=2\nmax players=16\n' "$tdm_port" >"$out/tdm/ServerConfig.txt"

start_server() { # $1 = folder name
  # --quit-after is only a net for a script killed without its clean-up.
  "$game" --server --data-dir "$out/$1" --directory "$url" --quit-after 600 >"$out/$1.out" 2>&1 &
  remember $! "server $1"
}
# One after the other, so the conquest server's entry is the older one and comes first at equal player counts.
start_server conquest
wait_for 60 "the conquest server is listed (127.0.0.1:$conquest_port)" listed "127.0.0.1:$conquest_port" || exit 1
start_server tdm
wait_for 60 "the team death-match server is listed (127.0.0.1:$tdm_port)" listed "127.0.0.1:$tdm_port" || exit 1
listing | sed 's/<br>/\n/g' | sed '/^$/d; s/^/        /'
rows=$(listing | sed 's/<br>/\n/g' | grep -c '—' || true)
[[ $rows == 2 ]] && pass "the directory lists exactly two servers" || fail "the directory lists $rows servers, not 2"
row=$(listing | sed 's/<br>/\n/g' | grep '—' | grep -nF "127.0.0.1:$conquest_port" | cut -d: -f1)
row=$((row - 1))

# ---- the desktop game under a virtual screen -----------------------------------------------------------------
start_screen 1280x720 || exit 1
display=$screen

DISPLAY=$display "$game" --data-dir "$out/client" --directory "$url" --set AcceptTerms=true --name Scout --quit-after 600 \
  >"$out/client.out" 2>&1 &
remember $! game
client_log="$out/client/Hedgerow.log"
wait_for 60 "the game reaches the main menu" logged "$client_log" "[BeforeMenu] loading to main menu." || exit 1
sleep 3 # the menu scene loads and draws its first frames

# Positions at 1280x720 (the menu's reference size, drawn 1:1): the main menu's column holds "Server list" first;
# panel 8's list starts 245 px from the top (under its column headers) with 44 px rows 4 px apart, each with its join
# button at the right.
press 250 289
list_y=$((245 + 22 + row * 48))
sleep 4 # the listing request and a frame to draw it
shot "$out/1-server-list.png"

echo "pressing the join button of row $((row + 1)) (the conquest server)"
press 757 "$list_y"
wait_for 30 "the game logs its join of 127.0.0.1:$conquest_port" logged "$client_log" "[Menu] Joining 127.0.0.1:$conquest_port" || true
wait_for 30 "the conquest server logs the player's connection" logged "$out/conquest/Hedgerow.log" "[NetworkManager] Player Connected: 127.0.0.1" || true
wait_for 30 "the game receives the conquest match's data" logged "$client_log" "updated match data >> type: conquest" || true
wait_for 30 "the conquest server sees Scout" logged "$out/conquest/Hedgerow.log" "Scout" || true
if logged "$out/tdm/Hedgerow.log" "[NetworkManager] Player Connected: 127.0.0.1"; then
  fail "the team death-match server got a connection too"
else
  pass "the team death-match server got no connection"
fi
wait_for 20 "the directory shows the conquest server with 2 players" \
  bash -c "curl -sS -d 'list=ok&where=&orderby=featured&search=&currentpage=1&maxpage=64' '$url' | sed 's/<br>/\n/g' | grep -F '127.0.0.1:$conquest_port' | grep -qF '—2/16—'" || true
sleep 3 # the match view settles
shot "$out/2-joined.png"

echo
if ((failures)); then
  echo "e2e-directory: $failures check(s) failed; logs and screenshots in $out"
  exit 1
fi
echo "e2e-directory: every check passed; screenshots in $out (1-server-list.png, 2-joined.png)"
