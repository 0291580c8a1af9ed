#!/usr/bin/env bash
# A throw-away PostgreSQL cluster for the store tests and the load benchmark.
#   test-postgres.sh start DIR   installs PostgreSQL when missing, makes a cluster in DIR, starts it on a free
#                                loopback port as an unprivileged user and prints its Npgsql connection string
#   test-postgres.sh stop DIR    stops that cluster and removes DIR
# On failure "start" prints the reason on standard error and exits 1.
set -euo pipefail
action="${1:-}"; dir="${2:-}"
[ -n "$action" ] && [ -n "$dir" ] || { echo "usage: $0 start|stop DIR" >&2; exit 2; }

as_owner() {
  # initdb refuses to run as root: the cluster belongs to the system user the package made.
  if [ "$(id -u)" -eq 0 ]; then runuser -u postgres -- "$@"; else "$@"; fi
}

bindir() {
  ls -d /usr/lib/postgresql/*/bin 2>/dev/null | sort -V | tail -1
}

case "$action" in
  stop)
    if [ -f "$dir/data/postmaster.pid" ] && [ -n "$(bindir)" ]; then
      as_owner "$(bindir)/pg_ctl" -D "$dir/data" -m immediate -w -t 30 stop >/dev/null 2>&1 || true
    fi
    rm -rf "$dir"
    ;;
  start)
    if [ -z "$(bindir)" ]; then
      echo "test-postgres: installing postgresql" >&2
      SUDO=""; [ "$(id -u)" -eq 0 ] || SUDO="sudo"
      $SUDO apt-get update -qq >&2
      DEBIAN_FRONTEND=noninteractive $SUDO apt-get install -y -qq postgresql >&2
    fi
    bin="$(bindir)"
    [ -n "$bin" ] || { echo "test-postgres: PostgreSQL is not installed and could not be installed" >&2; exit 1; }
    if [ "$(id -u)" -eq 0 ] && ! id postgres >/dev/null 2>&1; then
      echo "test-postgres: the system user 'postgres' is missing (the postgresql package makes it)" >&2; exit 1
    fi
    mkdir -p "$dir"
    [ "$(id -u)" -ne 0 ] || chown postgres "$dir"
    chmod 700 "$dir"
    password="$(od -An -N24 -tx1 /dev/urandom | tr -d ' \n')"
    as_owner sh -c "umask 077; printf '%s\n' '$password' > '$dir/password'"
    if ! as_owner "$bin/initdb" -D "$dir/data" -U chimecall --pwfile="$dir/password" --auth=scram-sha-256 \
         -E UTF8 --no-locale >"$dir/initdb.log" 2>&1; then
      echo "test-postgres: initdb failed: $(tail -3 "$dir/initdb.log" | tr '\n' ' ')" >&2; exit 1
    fi
    rm -f "$dir/password"
    mkdir -p "$dir/socket"; [ "$(id -u)" -ne 0 ] || chown postgres "$dir/socket"
    # A random free port; another program may take it between the check and the start, so try a few.
    for attempt in 1 2 3 4 5; do
      port=$(( 20000 + (RANDOM * 32768 + RANDOM) % 40000 ))
      if (exec 3<>"/dev/tcp/127.0.0.1/$port") 2>/dev/null; then continue; fi
      if as_owner "$bin/pg_ctl" -D "$dir/data" -l "$dir/server.log" -w -t 60 \
           -o "-c listen_addresses=127.0.0.1 -p $port -k $dir/socket -c max_connections=400 -c fsync=off -c synchronous_commit=off -c full_page_writes=off" \
           start >/dev/null 2>&1; then
        echo "Host=127.0.0.1;Port=$port;Username=chimecall;Password=$password;Database=postgres"
        exit 0
      fi
    done
    echo "test-postgres: the server did not start: $(tail -3 "$dir/server.log" 2>/dev/null | tr '\n' ' ')" >&2
    exit 1
    ;;
  *) echo "usage: $0 start|stop DIR" >&2; exit 2 ;;
esac
