#!/usr/bin/env bash
# A throw-away PostgreSQL cluster for the server, its tests and the load benchmark.
#   tools/postgres.sh start DIR   creates (once) and starts a cluster in DIR on a free loopback port, the
#                                 same port at every later start; the last line printed is its connection string
#                                 without the password, which stays in the owner-only DIR/password (the whole
#                                 string, password included, is in the owner-only DIR/connection-string)
#   tools/postgres.sh stop DIR    stops it (the files stay until DIR is removed)
# PostgreSQL is installed from the Debian packages when it is missing. Started as root, the cluster
# runs as the packages' own postgres user, which therefore owns DIR/cluster.
set -euo pipefail

usage() { echo "usage: $0 start|stop DIR" >&2; exit 2; }
[ $# -eq 2 ] || usage
action=$1
mkdir -p "$2"
dir=$(cd "$2" && pwd)
data="$dir/cluster"
run="$dir/run"
user=tarnholm
database=tarnholm

find_bin() {
  local found
  found=$(ls -d /usr/lib/postgresql/*/bin 2>/dev/null | sort -V | tail -n 1 || true)
  [ -n "$found" ] && [ -x "$found/initdb" ] && echo "$found"
}

as_owner() {
  if [ "$(id -u)" -eq 0 ]; then
    runuser -u postgres -- "$@"
  else
    "$@"
  fi
}

bin=$(find_bin || true)
if [ -z "$bin" ]; then
  [ "$action" = stop ] && { echo "PostgreSQL is not installed; nothing to stop." >&2; exit 0; }
  if [ "$(id -u)" -ne 0 ]; then
    echo "PostgreSQL is not installed and installing it needs root: apt-get install postgresql" >&2
    exit 1
  fi
  echo "Installing PostgreSQL from the Debian packages..." >&2
  (apt-get update -qq && DEBIAN_FRONTEND=noninteractive apt-get install -y -qq postgresql) >&2
  bin=$(find_bin) || { echo "PostgreSQL was installed but initdb is not found." >&2; exit 1; }
fi

connection_string() {
  echo "Host=127.0.0.1;Port=$(cat "$dir/port");Username=$user;Password=$(cat "$dir/password");Database=$database"
}

# What is printed: the same string without the password, so it never lands on a terminal or in a log.
public_connection_string() {
  echo "Host=127.0.0.1;Port=$(cat "$dir/port");Username=$user;Database=$database"
}

running() { [ -f "$data/postmaster.pid" ] && as_owner "$bin/pg_ctl" -D "$data" status >/dev/null 2>&1; }

case "$action" in
  stop)
    if running; then
      as_owner "$bin/pg_ctl" -D "$data" -m fast -w stop >&2
    else
      echo "No cluster is running in $dir." >&2
    fi
    ;;
  start)
    if running; then
      connection_string
      exit 0
    fi
    if [ "$(id -u)" -eq 0 ]; then
      # The postgres user must be able to pass through DIR (mktemp -d makes it 0700).
      chmod o+x "$dir"
      if ! runuser -u postgres -- test -x "$dir"; then
        echo "The postgres user cannot reach $dir (a parent folder is closed to it); choose another DIR." >&2
        exit 1
      fi
    fi
    if [ ! -f "$data/PG_VERSION" ]; then
      mkdir -p "$data" "$run"
      chmod 0700 "$data"
      # A fresh random password per cluster: nothing secret is built in, and it is kept owner-only.
      (umask 077; head -c 24 /dev/urandom | base64 | tr -d '/+=' > "$dir/password")
      [ "$(id -u)" -eq 0 ] && chown postgres:postgres "$data" "$run"
      pwfile=$(mktemp)
      cp "$dir/password" "$pwfile"
      [ "$(id -u)" -eq 0 ] && chown postgres "$pwfile"
      as_owner "$bin/initdb" -D "$data" -U "$user" --pwfile="$pwfile" --auth-local=scram-sha-256 \
        --auth-host=scram-sha-256 -E UTF8 --locale=C.UTF-8 >"$dir/initdb.log" 2>&1 \
        || { rm -f "$pwfile"; cat "$dir/initdb.log" >&2; exit 1; }
      rm -f "$pwfile"
      cat >>"$data/postgresql.conf" <<CONF
listen_addresses = '127.0.0.1'
unix_socket_directories = '$run'
max_connections = 1000
shared_buffers = 256MB
fsync = on
synchronous_commit = on
CONF
    fi
    started=0
    if [ -f "$dir/port" ]; then
      # The cluster keeps the port it was first given, so connection strings handed out stay good across restarts.
      port=$(cat "$dir/port")
      as_owner "$bin/pg_ctl" -D "$data" -o "-p $port" -l "$data/server.log" -w -t 30 start >/dev/null 2>&1 && started=1
    else
      for _ in 1 2 3 4 5; do
        port=$(python3 -c 'import socket; s=socket.socket(); s.bind(("127.0.0.1", 0)); print(s.getsockname()[1]); s.close()')
        if as_owner "$bin/pg_ctl" -D "$data" -o "-p $port" -l "$data/server.log" -w -t 30 start >/dev/null 2>&1; then
          echo "$port" > "$dir/port"
          started=1
          break
        fi
      done
    fi
    if [ $started -ne 1 ]; then
      echo "PostgreSQL did not start (on port ${port:-?}; another program may hold it); its log:" >&2
      tail -n 20 "$data/server.log" >&2 || true
      exit 1
    fi
    export PGPASSWORD
    PGPASSWORD=$(cat "$dir/password")
    if ! "$bin/psql" -h 127.0.0.1 -p "$port" -U "$user" -d postgres -tAc \
        "SELECT 1 FROM pg_database WHERE datname = '$database'" | grep -q 1; then
      "$bin/createdb" -h 127.0.0.1 -p "$port" -U "$user" "$database"
    fi
    (umask 077; connection_string > "$dir/connection-string")
    chmod 0600 "$dir/connection-string"
    echo "The password is in $dir/password; the whole connection string in $dir/connection-string (both owner-only)." >&2
    public_connection_string
    ;;
  *) usage ;;
esac
