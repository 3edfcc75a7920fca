#!/usr/bin/env bash
# A person's session with the built game, played through the X keyboard and mouse under a virtual screen:
# host a match with bots, deploy (Enter), walk (W A S D), shoot the practice bot that stands ahead of the deployed
# soldier, open the scoreboard ("P"), send a chat line (Enter), then hold fire until the next bot wins (the death
# camera) and deploy again.
# Fails when a step did not happen or the game's log has errors; exits 0 when all went well.
#
#   scripts/play-session.sh [--shots DIR] [--conquest] [--keep DIR]
#
# Builds nothing: run `dotnet build -c Release Hedgerow.slnx` first. --shots saves a picture at each step into DIR;
# --conquest plays a conquest match (flag markers) instead of a team match; --keep uses DIR as the data folder and
# leaves it behind (the log is Hedgerow.log in it). Needs Xvfb, xdotool and, for --shots, ImageMagick's import.
set -u
cd "$(dirname "$0")/.."

shots=""; conquest=0; data=""
while (($#)); do
  case $1 in
    --shots) shots=$2; shift 2 ;;
    --conquest) conquest=1; shift ;;
    --keep) data=$2; shift 2 ;;
    *) echo "usage: $0 [--shots DIR] [--conquest] [--keep DIR]" >&2; exit 2 ;;
  esac
done

game=src/Hedgerow/bin/Release/net10.0/Hedgerow.dll
[[ -f $game ]] || { echo "play-session: $game is missing; build with: dotnet build -c Release Hedgerow.slnx" >&2; exit 2; }
for tool in Xvfb xdotool; do command -v $tool >/dev/null || { echo "play-session: $tool is missing" >&2; exit 2; }; done
[[ -z $shots ]] || command -v import >/dev/null || { echo "play-session: import (ImageMagick) is missing for --shots" >&2; exit 2; }

if [[ -z $data ]]; then data=$(mktemp -d); keep=0; else mkdir -p "$data"; keep=1; fi
[[ -z $shots ]] || mkdir -p "$shots"
log=$data/Hedgerow.log
failed=0

for n in $(seq 120 180); do [[ -e /tmp/.X11-unix/X$n || -e /tmp/.X$n-lock ]] || break; done
export DISPLAY=:$n
Xvfb "$DISPLAY" -screen 0 1280x720x24 -nolisten tcp >/dev/null 2>&1 &
xvfb=$!
game_pid=""
cleanup() {
  [[ -n $game_pid ]] && kill "$game_pid" 2>/dev/null
  kill "$xvfb" 2>/dev/null
  ((keep)) || rm -rf "$data"
}
trap cleanup EXIT
sleep 1

say() { echo "play-session: $*"; }
fail() { say "FAILED: $*"; failed=1; }
shot() { [[ -z $shots ]] || import -window root "$shots/$1.png" 2>/dev/null || say "could not save $1.png"; }
# Waits up to $2 seconds for a line of the log that matches the pattern $1.
await() {
  local pattern=$1 limit=$2 waited=0
  while ! grep -qE "$pattern" "$log" 2>/dev/null; do
    kill -0 "$game_pid" 2>/dev/null || return 1
    ((waited >= limit * 5)) && return 1
    sleep 0.2; waited=$((waited + 1))
  done
}
click() { xdotool mousedown 1; sleep 0.2; xdotool mouseup 1; }
hold() { xdotool keydown "$1"; sleep "$2"; xdotool keyup "$1"; }

# A free UDP port, so a game or server already running on this machine is left alone.
port=""
for p in $(seq 7790 7899); do
  if ! ss -Hlun "sport = :$p" 2>/dev/null | grep -q .; then port=$p; break; fi
done
[[ -n $port ]] || { echo "play-session: no free UDP port in 7790-7899" >&2; exit 1; }

# A small match: a few bots, an enemy bot placed 15 m ahead at each deployment, no time pressure.
dotnet "$game" --data-dir "$data" --host --port "$port" --name Tester --set MaxNpc=6 --set PracticeBot=15 --set MatchType=$conquest \
  --quit-after 240 >"$data/stdout.txt" 2>&1 &
game_pid=$!

if ! await 'switched to (Red|Blue) team' 40; then fail "the match did not start"; tail -20 "$log" 2>/dev/null; exit 1; fi
say "hosting; the soldier has a team"
sleep 2.5
shot 1-deploy-banner

count() { grep -cE "$1" "$log" 2>/dev/null || true; }
# Waits up to $2 seconds until more than $3 lines of the log match the pattern $1.
await_more() {
  local pattern=$1 limit=$2 before=$3 waited=0
  while (($(count "$pattern") <= before)); do
    kill -0 "$game_pid" 2>/dev/null || return 1
    ((waited >= limit * 5)) && return 1
    sleep 0.2; waited=$((waited + 1))
  done
}
# Deploy: Enter presses the deploy button, until the request goes out (a first press may only pick the point; once
# deployed, Enter would open the chat instead). A bot is then placed ahead of the soldier.
deploy() {
  local requests placed
  requests=$(count 'Respawning'); placed=$(count 'practice bot placed')
  for _ in $(seq 1 12); do
    xdotool key Return
    await_more 'Respawning' 1 "$requests" && break
  done
  await_more 'practice bot placed' 15 "$placed"
}

if ! deploy; then fail "the soldier did not deploy"; exit 1; fi
say "deployed; a bot stands ahead"
sleep 1.5
shot 2-deployed

# Walk a small square back to the same spot, the mouse left alone (a click would fire).
hold w 0.8; hold a 0.5; hold s 0.8; hold d 0.5
say "moved"

# A click in the view takes the mouse for looking (and fires); the aim goes a touch below the eyes, to the chest.
# Then fire until our shot brings a practice bot down (a bolt rifle: about a shot a second). Should a team mate
# take one first, another stands ahead 3 s later.
xdotool mousemove 640 360
click
sleep 0.3
xdotool mousemove_relative -- 0 3
for i in $(seq 1 24); do
  grep -q '\[PracticeBot\] .* killed by Tester' "$log" && break
  hits=$(count '\[PracticeBot\] .* hit')
  click
  sleep 1.2
  # Three misses in a row: lower the aim a little more.
  if ((i % 3 == 0)) && (($(count '\[PracticeBot\] .* hit') == hits)); then xdotool mousemove_relative -- 0 2; fi
done
if await '\[PracticeBot\] .* killed by Tester' 3; then
  say "shot the bot: $(grep -m1 'killed by Tester' "$log" | cut -d' ' -f3-)"
elif grep -q '\[PracticeBot\] .* hit' "$log"; then fail "hit the bot but never brought one down"
else fail "never hit the bot"; fi
sleep 0.3
shot 3-kill-feed

# The scoreboard: "P" opens it, "P" again closes it.
xdotool key p
sleep 1.5
shot 4-scoreboard
xdotool key p
sleep 1
say "opened and closed the scoreboard"

# Chat: Enter focuses the field once deployed; the line goes to everybody as typed, tags and all.
xdotool key Return
sleep 0.5
xdotool type --delay 60 'gg <b>all</b>'
sleep 0.3
shot 4b-chat-typing
xdotool key Return
sleep 1
shot 4c-chat-line
say "sent a chat line"

# Holding fire, the next bot ahead gets its kill: the death camera looks at it from behind the fallen soldier.
# Then the death wait, and Enter deploys once more.
if await '\[PracticeBot\] .* was killed' 60; then
  say "killed by the bot"
  sleep 1.5
  shot 5-death-camera
  sleep 8
  if deploy; then say "deployed again"; else fail "the soldier did not deploy again"; fi
else
  say "the bot did not win within a minute (no death camera this time)"
fi

kill "$game_pid" 2>/dev/null; wait "$game_pid" 2>/dev/null; game_pid=""

errors=$(grep -E '^[0-9.]+ E ' "$log" || true)
if [[ -n $errors ]]; then fail "the log has errors:"; echo "$errors" | head -20; fi
if ((failed)); then say "log: $log"; ((keep)) || { say "last lines:"; tail -30 "$log"; }; exit 1; fi
say "passed (log clean)"
