#!/usr/bin/env bash
# Starts a local PostgreSQL for the ranking server's storage tests and prints the connection string.
# Usage: eval "$(bash .ci/postgres.sh)"   (exports REFLEX_PG; progress goes to stderr)
# The password is REFLEX_PG_PASSWORD when set, else the one in the REFLEX_PG this runs with, else a fresh random
# one; it is never written to a file. A fresh one replaces the role's password, which locks out every shell and
# test run still holding the old REFLEX_PG: on a machine several people share, agree on REFLEX_PG_PASSWORD (or
# keep the REFLEX_PG you got and do not run this again).
set -euo pipefail

log() { echo "postgres.sh: $*" >&2; }

# Root on CI; elsewhere the cluster commands go through sudo.
SUDO=""
if [ "$(id -u)" -ne 0 ]; then SUDO="sudo"; fi
as_postgres() { $SUDO runuser -u postgres -- "$@"; }

if ! command -v pg_ctlcluster >/dev/null 2>&1; then
    log "installing postgresql"
    export DEBIAN_FRONTEND=noninteractive
    $SUDO apt-get update -qq >&2
    $SUDO apt-get install -y -qq postgresql >&2
fi

version=$(ls /usr/lib/postgresql | sort -V | tail -n 1)
port=${REFLEX_PG_PORT:-5432}
if ! pg_lsclusters -h | awk -v v="$version" '$1 == v && $2 == "main"' | grep -q .; then
    log "creating cluster $version/main"
    $SUDO pg_createcluster "$version" main --port "$port" >&2
fi
port=$(pg_lsclusters -h | awk -v v="$version" '$1 == v && $2 == "main" {print $3}')
if ! pg_lsclusters -h | awk -v v="$version" '$1 == v && $2 == "main" {print $4}' | grep -q online; then
    log "starting cluster $version/main on port $port"
    $SUDO pg_ctlcluster "$version" main start >&2
fi

for _ in $(seq 1 30); do
    if as_postgres pg_isready -q -h 127.0.0.1 -p "$port"; then break; fi
    sleep 1
done
as_postgres pg_isready -h 127.0.0.1 -p "$port" >&2

# Npgsql's key is case-insensitive; a value with ';' would be quoted, which the connection strings here never are.
current=$(printf '%s' "${REFLEX_PG:-}" | tr ';' '\n' | sed -n 's/^[[:space:]]*[Pp][Aa][Ss][Ss][Ww][Oo][Rr][Dd][[:space:]]*=//p' | head -n 1)
password=${REFLEX_PG_PASSWORD:-${current:-$(head -c 18 /dev/urandom | base64 | tr -d '/+=')}}
psql_admin() { as_postgres psql -X -q -v ON_ERROR_STOP=1 -p "$port" "$@"; }
# The password goes in through a psql variable, so it is quoted by psql and never part of the command line.
psql_admin -v pw="$password" <<'SQL' >&2
SELECT 'CREATE ROLE reflex LOGIN' WHERE NOT EXISTS (SELECT 1 FROM pg_roles WHERE rolname = 'reflex') \gexec
ALTER ROLE reflex WITH LOGIN PASSWORD :'pw';
SELECT 'CREATE DATABASE reflex_test OWNER reflex' WHERE NOT EXISTS (SELECT 1 FROM pg_database WHERE datname = 'reflex_test') \gexec
SQL

log "ready: database reflex_test, user reflex, 127.0.0.1:$port"
echo "export REFLEX_PG='Host=127.0.0.1;Port=$port;Username=reflex;Password=$password;Database=reflex_test'"
