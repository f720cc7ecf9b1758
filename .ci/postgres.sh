#!/usr/bin/env bash
# Starts a throw-away PostgreSQL server for the tests: Debian's postgresql, run as a non-root user, in a fresh
# temporary folder, listening on 127.0.0.1 only, with a random password. Source this file, then call
# `postgres_start` (it exports DUSKRUNNER_TEST_POSTGRES) and `postgres_stop` when done (it removes the folder).
# Run as a script (`bash .ci/postgres.sh start|stop`) it prints the connection string instead.

postgres_bin() {
  local dir
  dir=$(ls -d /usr/lib/postgresql/*/bin 2>/dev/null | sort -V | tail -n 1)
  [ -n "$dir" ] && [ -x "$dir/initdb" ] && echo "$dir"
}

postgres_install() {
  [ -n "$(postgres_bin)" ] && return 0
  echo "installing: postgresql"
  local sudo=""
  if [ "$(id -u)" -ne 0 ]; then sudo="sudo"; fi
  $sudo apt-get update -qq
  DEBIAN_FRONTEND=noninteractive $sudo apt-get install -y -qq --no-install-recommends postgresql
  # The package may start and enable its own cluster; the tests use their own, so stop that one.
  $sudo pg_ctlcluster --help >/dev/null 2>&1 && for c in $(ls /etc/postgresql 2>/dev/null); do
    for n in $(ls "/etc/postgresql/$c" 2>/dev/null); do $sudo pg_ctlcluster "$c" "$n" stop 2>/dev/null || true; done
  done
  [ -n "$(postgres_bin)" ]
}

postgres_free_port() {
  local port
  for port in $(seq 55432 55532); do
    if ! (exec 3<>"/dev/tcp/127.0.0.1/$port") 2>/dev/null; then echo "$port"; return 0; fi
  done
  return 1
}

postgres_start() {
  postgres_install
  local bin user run
  bin=$(postgres_bin)
  user=$(id -un)
  run=()
  if [ "$(id -u)" -eq 0 ]; then
    user=postgres
    id -u "$user" >/dev/null 2>&1 || useradd --system --no-create-home --shell /usr/sbin/nologin "$user"
    run=(runuser -u "$user" --)
  fi
  DUSKRUNNER_PG_DIR=$(mktemp -d /tmp/duskrunner-pg.XXXXXX)
  chmod 700 "$DUSKRUNNER_PG_DIR"
  chown "$user" "$DUSKRUNNER_PG_DIR"
  local password port
  password=$(head -c 24 /dev/urandom | od -An -tx1 | tr -d ' \n')
  printf '%s\n' "$password" > "$DUSKRUNNER_PG_DIR/pw"
  chown "$user" "$DUSKRUNNER_PG_DIR/pw"
  chmod 600 "$DUSKRUNNER_PG_DIR/pw"
  # The server's user may not be allowed into the caller's folder (a clone under /root): work from the data folder.
  pushd "$DUSKRUNNER_PG_DIR" >/dev/null
  "${run[@]}" "$bin/initdb" -D "$DUSKRUNNER_PG_DIR/data" -U duskrunner --pwfile="$DUSKRUNNER_PG_DIR/pw" \
    -A scram-sha-256 -E UTF8 --locale=C.UTF-8 --no-sync >"$DUSKRUNNER_PG_DIR/initdb.log" 2>&1 \
    || { cat "$DUSKRUNNER_PG_DIR/initdb.log"; popd >/dev/null; return 1; }
  rm -f "$DUSKRUNNER_PG_DIR/pw"
  port=$(postgres_free_port)
  "${run[@]}" "$bin/pg_ctl" -D "$DUSKRUNNER_PG_DIR/data" -l "$DUSKRUNNER_PG_DIR/server.log" -w -t 60 \
    -o "-c listen_addresses=127.0.0.1 -p $port -k $DUSKRUNNER_PG_DIR -c max_connections=300 -c fsync=off" start >/dev/null \
    || { cat "$DUSKRUNNER_PG_DIR/server.log"; popd >/dev/null; return 1; }
  popd >/dev/null
  export DUSKRUNNER_PG_DIR DUSKRUNNER_PG_BIN="$bin" DUSKRUNNER_PG_USER="$user"
  export DUSKRUNNER_TEST_POSTGRES="Host=127.0.0.1;Port=$port;Username=duskrunner;Password=$password;Database=postgres;Timeout=15"
  echo "postgresql: started on 127.0.0.1:$port (data in $DUSKRUNNER_PG_DIR)"
}

postgres_stop() {
  [ -n "${DUSKRUNNER_PG_DIR:-}" ] && [ -d "$DUSKRUNNER_PG_DIR" ] || return 0
  if [ "$(id -u)" -eq 0 ]; then
    (cd / && runuser -u "$DUSKRUNNER_PG_USER" -- "$DUSKRUNNER_PG_BIN/pg_ctl" -D "$DUSKRUNNER_PG_DIR/data" -m fast -w stop >/dev/null 2>&1) || true
  else
    (cd / && "$DUSKRUNNER_PG_BIN/pg_ctl" -D "$DUSKRUNNER_PG_DIR/data" -m fast -w stop >/dev/null 2>&1) || true
  fi
  rm -rf "$DUSKRUNNER_PG_DIR"
  echo "postgresql: stopped"
}

if [ "${BASH_SOURCE[0]}" = "$0" ]; then
  set -euo pipefail
  case "${1:-}" in
    start) postgres_start >&2; echo "export DUSKRUNNER_PG_DIR='$DUSKRUNNER_PG_DIR' DUSKRUNNER_PG_BIN='$DUSKRUNNER_PG_BIN' DUSKRUNNER_PG_USER='$DUSKRUNNER_PG_USER' DUSKRUNNER_TEST_POSTGRES='$DUSKRUNNER_TEST_POSTGRES'" ;;
    stop) postgres_stop ;;
    *) echo "usage: $0 start|stop" >&2; exit 2 ;;
  esac
fi
