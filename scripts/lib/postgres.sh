# Starts a private PostgreSQL for the directory's tests and exports HEDGEROW_TEST_POSTGRES, its connection string.
# Installs Debian's postgresql package first when it is missing and this runs as root; otherwise says why the
# PostgreSQL cases are skipped. Sourced by test.sh; call postgres_stop at the end.

postgres_dir=""

postgres_bin() {
  local d
  for d in /usr/lib/postgresql/*/bin; do [[ -x $d/initdb && -x $d/pg_ctl ]] && { echo "$d"; return 0; }; done
  return 1
}

# A port nothing on loopback answers on; the start below tries again elsewhere if another process takes it first.
postgres_free_port() {
  local port
  for _ in $(seq 1 50); do
    port=$((20000 + RANDOM % 40000))
    (: </dev/tcp/127.0.0.1/$port) 2>/dev/null || { echo "$port"; return 0; }
  done
  return 1
}

postgres_start() {
  local bin port owner=()
  if ! bin=$(postgres_bin); then
    if [[ $(id -u) == 0 ]] && command -v apt-get >/dev/null; then
      echo "Installing PostgreSQL for the directory tests"
      { apt-get update -qq && DEBIAN_FRONTEND=noninteractive apt-get install -y -qq postgresql; } >/dev/null 2>&1 || true
    fi
    bin=$(postgres_bin) || { echo "PostgreSQL is not installed (apt-get install postgresql): the directory's PostgreSQL tests are skipped." >&2; return 0; }
  fi
  postgres_dir=$(mktemp -d /tmp/hedgerow-pg.XXXXXX)
  # PostgreSQL refuses to run as root: the server runs as an unprivileged user that owns its folder.
  if [[ $(id -u) == 0 ]]; then
    chown nobody "$postgres_dir"
    owner=(runuser -u nobody --)
  fi
  if ! "${owner[@]}" "$bin/initdb" -D "$postgres_dir/data" -U hedgerow -A trust >"$postgres_dir/initdb.log" 2>&1; then
    echo "PostgreSQL's initdb failed (see $postgres_dir/initdb.log): the directory's PostgreSQL tests are skipped." >&2
    postgres_dir=""
    return 0
  fi
  local started=0
  for _ in 1 2 3 4 5; do
    port=$(postgres_free_port) || break
    if "${owner[@]}" "$bin/pg_ctl" -D "$postgres_dir/data" -w -t 60 -l "$postgres_dir/server.log" \
         -o "-p $port -k $postgres_dir -c listen_addresses=127.0.0.1 -c max_connections=300 -c fsync=off" start >/dev/null 2>&1; then
      started=1
      break
    fi
  done
  if ((!started)); then
    echo "PostgreSQL did not start (see $postgres_dir/server.log): the directory's PostgreSQL tests are skipped." >&2
    postgres_dir=""
    return 0
  fi
  export HEDGEROW_TEST_POSTGRES="Host=127.0.0.1;Port=$port;Username=hedgerow;Database=postgres"
  echo "PostgreSQL for the directory tests on 127.0.0.1:$port"
}

postgres_stop() {
  [[ -n $postgres_dir ]] || return 0
  local bin owner=()
  [[ $(id -u) == 0 ]] && owner=(runuser -u nobody --)
  if bin=$(postgres_bin) && [[ -d $postgres_dir/data ]]; then
    "${owner[@]}" "$bin/pg_ctl" -D "$postgres_dir/data" stop -m fast >/dev/null 2>&1 || true
  fi
  rm -rf "$postgres_dir"
  postgres_dir=""
}
