# A throw-away PostgreSQL for the server tests (sourced by test.sh, or run: tools/postgres.sh start|stop).
# Installs the Debian package when missing (as root), makes a cluster in a temporary folder and runs it as the
# `postgres` user (initdb refuses root), listening on 127.0.0.1 only, on a free port. pg_start exports
# GOLF_TEST_PG (a connection string); pg_stop stops the cluster and deletes its folder.

pg_dir=""
pg_bin() {
  local d
  for d in /usr/lib/postgresql/*/bin; do [ -x "$d/initdb" ] && { echo "$d"; return 0; }; done
  return 1
}

pg_install() {
  pg_bin >/dev/null && return 0
  if [ "$(id -u)" = 0 ] && command -v apt-get >/dev/null 2>&1; then
    echo "Installing postgresql ..."
    (apt-get update -qq && DEBIAN_FRONTEND=noninteractive apt-get install -y -qq postgresql) >/dev/null 2>&1
  fi
  pg_bin >/dev/null
}

# Runs a command as the cluster's owner: `postgres` when we are root, else ourselves.
pg_as_owner() {
  if [ "$(id -u)" = 0 ]; then runuser -u postgres -- "$@"; else "$@"; fi
}

pg_start() {
  pg_install || { echo "warning: postgresql is not installed; the server tests will be skipped" >&2; return 1; }
  local bin port
  bin=$(pg_bin)
  pg_dir=$(mktemp -d /tmp/golf-pg.XXXXXX)
  [ "$(id -u)" = 0 ] && chown postgres "$pg_dir"
  pg_as_owner "$bin/initdb" -D "$pg_dir/data" -U postgres -A trust -E UTF8 --no-sync >"$pg_dir/initdb.log" 2>&1 ||
    { echo "warning: initdb failed (see $pg_dir/initdb.log); the server tests will be skipped" >&2; return 1; }
  for _ in 1 2 3 4 5; do
    port=$((20000 + RANDOM % 20000))
    if pg_as_owner "$bin/pg_ctl" -D "$pg_dir/data" -l "$pg_dir/server.log" -w -t 30 \
         -o "-p $port -k $pg_dir -c listen_addresses=127.0.0.1 -c fsync=off" start >/dev/null 2>&1; then
      export GOLF_TEST_PG="Host=127.0.0.1;Port=$port;Username=postgres;Database=postgres"
      return 0
    fi
  done
  echo "warning: PostgreSQL did not start (see $pg_dir/server.log); the server tests will be skipped" >&2
  return 1
}

pg_stop() {
  [ -n "$pg_dir" ] || return 0
  local bin
  bin=$(pg_bin) && pg_as_owner "$bin/pg_ctl" -D "$pg_dir/data" -m fast -w stop >/dev/null 2>&1
  rm -rf "$pg_dir"
  pg_dir=""
}

if [ "${BASH_SOURCE[0]}" = "$0" ]; then
  case "${1:-}" in
    start) pg_start && echo "$GOLF_TEST_PG (folder $pg_dir; stop with: $0 stop $pg_dir)" ;;
    stop) pg_dir=${2:-}; pg_stop ;;
    *) echo "usage: $0 start | stop FOLDER" >&2; exit 1 ;;
  esac
fi
