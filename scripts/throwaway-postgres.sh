#!/usr/bin/env bash
# Starts a PostgreSQL cluster in a fresh temporary folder for the score service's tests and prints the
# connection string on its last line. `throwaway-postgres.sh stop FOLDER` stops it and removes the folder.
# PostgreSQL refuses to run as root, so as root the cluster belongs to an unprivileged user.
set -euo pipefail

find_tool() {
  local tool=$1
  if command -v "$tool" >/dev/null 2>&1; then command -v "$tool"; return; fi
  local found
  found=$(ls -1d /usr/lib/postgresql/*/bin/"$tool" 2>/dev/null | sort -V | tail -n 1 || true)
  [ -n "$found" ] || { echo "no $tool: install Debian's postgresql package" >&2; exit 1; }
  echo "$found"
}

as_owner() {
  if [ "$(id -u)" -eq 0 ]; then runuser -u "$owner" -- "$@"; else "$@"; fi
}

owner=$(id -un)
if [ "$(id -u)" -eq 0 ]; then
  owner=contrail-pg
  id "$owner" >/dev/null 2>&1 || useradd --system --no-create-home --shell /usr/sbin/nologin "$owner"
fi

if [ "${1:-}" = "stop" ]; then
  folder=$2
  as_owner "$(find_tool pg_ctl)" -D "$folder/data" -m fast -w stop >/dev/null 2>&1 || true
  rm -rf "$folder"
  exit 0
fi

folder=$(mktemp -d /tmp/contrail-pg.XXXXXX)
chmod 755 "$folder"
[ "$(id -u)" -eq 0 ] && chown "$owner" "$folder"
as_owner "$(find_tool initdb)" -D "$folder/data" -U contrail --auth=trust -E UTF8 --no-locale >/dev/null
# A port another program holds makes the start fail; a few others are tried before giving up.
started=""
for _ in 1 2 3 4 5; do
  port=$(( 20000 + RANDOM % 20000 ))
  if as_owner "$(find_tool pg_ctl)" -D "$folder/data" -l "$folder/log" -w -t 60 \
      -o "-c listen_addresses=127.0.0.1 -c port=$port -c unix_socket_directories=$folder -c fsync=off" start >/dev/null; then
    started=yes
    break
  fi
done
[ -n "$started" ] || { echo "PostgreSQL did not start: $(tail -n 5 "$folder/log")" >&2; exit 1; }
echo "$folder"
echo "Host=127.0.0.1;Port=$port;Username=contrail;Database=postgres"
