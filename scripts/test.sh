#!/usr/bin/env bash
# Runs every test. On a fresh Debian machine it first installs what the window and font tests need
# and the directory's PostgreSQL tests need (as root, with apt-get); otherwise it says what is missing and those
# tests skip themselves.
set -euo pipefail
cd "$(dirname "$0")/.."

need=()
command -v Xvfb >/dev/null || need+=(xvfb xauth)
[[ -e /usr/lib/x86_64-linux-gnu/dri/swrast_dri.so || -e /usr/lib/aarch64-linux-gnu/dri/swrast_dri.so ]] || need+=(libgl1-mesa-dri libglx-mesa0)
[[ -e /usr/share/fonts/truetype/dejavu/DejaVuSans.ttf ]] || need+=(fonts-dejavu-core)
[[ -e /usr/share/fonts/truetype/droid/DroidSansFallbackFull.ttf ]] || need+=(fonts-droid-fallback)
ldconfig -p 2>/dev/null | grep -q libasound.so.2 || need+=(libasound2)
if ((${#need[@]})); then
  if [[ $(id -u) == 0 ]] && command -v apt-get >/dev/null; then
    echo "Installing test dependencies: ${need[*]}"
    apt-get update -qq >/dev/null
    DEBIAN_FRONTEND=noninteractive apt-get install -y -qq "${need[@]}" >/dev/null
  else
    echo "Missing for the window tests: ${need[*]} (install them with apt-get); those tests will be skipped." >&2
  fi
fi

command -v dotnet >/dev/null || { echo "The .NET 10 SDK (dotnet) is required." >&2; exit 1; }

run() { dotnet test Hedgerow.slnx -c Release --nologo "$@"; }

# The directory's tests run on SQLite and, when a PostgreSQL server can be had, on PostgreSQL too.
source scripts/lib/postgres.sh
xvfb=""
cleanup() {
  [[ -n $xvfb ]] && kill "$xvfb" 2>/dev/null || true
  postgres_stop
}
trap cleanup EXIT
postgres_start

if [[ -z "${DISPLAY:-}" ]] && command -v Xvfb >/dev/null; then
  # A private virtual screen for the tests that open a window.
  for n in $(seq 200 260); do [[ -e /tmp/.X11-unix/X$n || -e /tmp/.X$n-lock ]] || break; done
  # -noreset: by default the server resets when its last client leaves, and refuses whoever connects meanwhile,
  # which is exactly when a test opens the next window.
  Xvfb ":$n" -screen 0 1280x720x24 -noreset -nolisten tcp >/dev/null 2>&1 &
  xvfb=$!
  sleep 1
  DISPLAY=":$n" run "$@"
else
  run "$@"
fi

if [[ -n ${HEDGEROW_TEST_POSTGRES:-} ]]; then
  echo "The directory's suite again, on PostgreSQL"
  # The processes sharing one database already ran on it above; a caller's own filter replaces that exclusion.
  (($#)) || set -- --filter "FullyQualifiedName!~SharedDatabaseTests"
  HEDGEROW_DIRECTORY_TEST_STORE=postgres dotnet test tests/Hedgerow.Directory.Tests -c Release --nologo --no-build "$@"
fi
