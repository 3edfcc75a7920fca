#!/usr/bin/env bash
# Runs the whole suite (scripts/test.sh) several times in a row while every core is kept busy, to show that no test
# depends on how fast the machine runs. Fails if any run fails.
#
#   bash scripts/stress-test.sh [--runs N] [--workers N] [--own-load] [-- ARGS FOR test.sh]
#
# --runs       how many runs of the suite, one after another (default 3)
# --workers    busy processes kept running meanwhile (default twice the core count, so the suite competes for every
#              core as it did on the machine that found such failures, at a load average of 20-33 on 15 cores)
# --own-load   use shell busy loops instead of Debian's stress-ng
#
# stress-ng is installed with apt-get when it is missing and this runs as root; otherwise the script falls back to
# its own busy loops. For each run it prints the core count, the load average when it starts and ends and the mean
# and highest sampled during it, the duration and the result. The load is stopped on exit, however the script ends.
set -euo pipefail
cd "$(dirname "$0")/.."

runs=3
cores=$(nproc)
workers=$((2 * cores))
own_load=0
while (($#)); do
  case $1 in
    --runs) runs=${2:?--runs needs a number}; shift ;;
    --workers) workers=${2:?--workers needs a number}; shift ;;
    --own-load) own_load=1 ;;
    --) shift; break ;;
    -h|--help) sed -n 2,15p "$0" | sed 's/^# \{0,1\}//'; exit 0 ;;
    *) echo "stress-test: unknown option $1" >&2; exit 2 ;;
  esac
  shift
done
[[ $runs =~ ^[1-9][0-9]*$ && $workers =~ ^[1-9][0-9]*$ ]] || { echo "stress-test: --runs and --workers take whole numbers from 1" >&2; exit 2; }

if ((!own_load)) && ! command -v stress-ng >/dev/null; then
  if [[ $(id -u) == 0 ]] && command -v apt-get >/dev/null; then
    echo "Installing stress-ng"
    apt-get update -qq >/dev/null
    DEBIAN_FRONTEND=noninteractive apt-get install -y -qq stress-ng >/dev/null || true
  fi
  command -v stress-ng >/dev/null || { echo "stress-ng is not available: using busy loops of our own"; own_load=1; }
fi

load_pids=()
sampler=""
samples=$(mktemp)
stop_load() {
  [[ -n $sampler ]] && kill "$sampler" 2>/dev/null || true
  # Each load runs in a process group of its own (setsid), so its workers go with it.
  for pid in "${load_pids[@]}"; do kill -- "-$pid" 2>/dev/null || kill "$pid" 2>/dev/null || true; done
  for pid in "${load_pids[@]}"; do wait "$pid" 2>/dev/null || true; done
  load_pids=()
  rm -f "$samples"
}
trap stop_load EXIT
trap 'exit 130' INT TERM

if ((own_load)); then
  for ((i = 0; i < workers; i++)); do
    setsid bash -c 'while :; do :; done' &
    load_pids+=($!)
  done
else
  setsid stress-ng --cpu "$workers" --timeout 0 --quiet &
  load_pids+=($!)
fi

loadavg() { cut -d' ' -f1 /proc/loadavg; }
# Every 5 s, the one-minute load average, for the figures of each run.
( while :; do loadavg >>"$samples"; sleep 5; done ) &
sampler=$!

echo "Cores: $cores; load: $workers $( ((own_load)) && echo "busy loops" || echo "stress-ng workers"); $runs runs of scripts/test.sh"
sleep 10 # let the load average climb before the first run
failed=0
report=()
for ((run = 1; run <= runs; run++)); do
  : >"$samples"
  start_load=$(loadavg)
  started=$(date +%s)
  echo "== run $run of $runs: $cores cores, load average $start_load at the start"
  if bash scripts/test.sh "$@"; then result=passed; else result=FAILED; failed=1; fi
  seconds=$(($(date +%s) - started))
  end_load=$(loadavg)
  read -r mean highest < <(awk '{ s += $1; if ($1 > m) m = $1 } END { if (NR) printf "%.1f %.1f\n", s / NR, m; else print "- -" }' "$samples")
  line="run $run: $result in $((seconds / 60)) min $((seconds % 60)) s; $cores cores; load average $start_load at the start, $end_load at the end, mean $mean, highest $highest"
  echo "== $line"
  report+=("$line")
done

echo
echo "Summary ($workers $( ((own_load)) && echo "busy loops" || echo "stress-ng workers") on $cores cores):"
printf '  %s\n' "${report[@]}"
if ((failed)); then
  echo "At least one run failed." >&2
  exit 1
fi
echo "All $runs runs passed."
