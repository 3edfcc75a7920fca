# Starts a private PostgreSQL for the directory's tests and exports HEDGEROW_TEST_POSTGRES, its connection string.
# Installs Debian's postgresql package first when it is missing and this runs as root; otherwise says why the
# PostgreSQL cases are skipped. Sourced by test.sh; call postgres_stop at the end.

postgres_dir=""

postgres_bin() {
  local d
  for d in /usr/lib/postgresql/*/bin; do [[ -x $d/initdb && -x $d/pg_ctl ]] && { echo "$d"; return 0; }; done
  return 1
}

postgres_free_port() {
  python3 - <<'PY'
import socket
s = socket.socket()
s.bind(("127.0.0.1", 0))
print(s.getsockname()[1])
PY
}

postgres_start() {
  local bin port owner=()
  if ! bin=$(postgres_bin); then
    if [[ $(id -u) == 0 ]] && command -v apt-get >/dev/null; then
      echo "Installing PostgreSQL for the directory tests"
      apt-get update -qq >/dev/null
      DEBIAN_FRONTEND=noninteractive apt-get install -y -qq postgresql >/dev/null || true
    fi
    bin=$(postgres_bin) || { echo "PostgreSQL is not installed (apt-get install postgresql): the directory's PostgreSQL tests are skipped." >&2; return 0; }
  fi
  postgres_dir=$(mktemp -d /tmp/hedgerow-pg.XXXXXX)
  # PostgreSQL refuses to run as root: the server runs as an unprivileged user that owns its folder.
  if [[ $(id -u) == 0 ]]; then
    chown nobody "$postgres_dir"
    owner=(runuser -u nobody --)
  fi
  port=$(postgres_free_port)
  if ! "${owner[@]}" "$bin/initdb" -D "$postgres_dir/data" -U hedgerow -A trust >"$postgres_dir/initdb.log" 2>&1 ||
     ! "${owner[@]}" "$bin/pg_ctl" -D "$postgres_dir/data" -w -t 60 -l "$postgres_dir/server.log" \
         -o "-p $port -k $postgres_dir -c listen_addresses=127.0.0.1 -c max_connections=300 -c fsync=off" start >/dev/null; then
    echo "PostgreSQL did not start (see $postgres_dir): the directory's PostgreSQL tests are skipped." >&2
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
