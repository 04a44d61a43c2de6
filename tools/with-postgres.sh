#!/usr/bin/env bash
# Runs a command with a PostgreSQL server of its own: a fresh data folder made by initdb in a folder
# of this run's own under out/postgres (so two runs in one clone never share one), listening on a
# free loopback port with a password made for this run, stopped and removed when the command ends,
# however it ends; the server's log is kept as out/postgres/last-server.log. The command sees the
# server as RINGFALL_TEST_POSTGRES, a connection string the backend's tests use to make and drop
# databases of their own.
#   tools/with-postgres.sh ./test.sh
set -euo pipefail
cd "$(dirname "$0")/.."

bin=""
for dir in /usr/lib/postgresql/*/bin; do [ -x "$dir/initdb" ] && bin="$dir"; done
if [ -z "$bin" ]; then
    echo "with-postgres: PostgreSQL is not installed (tools/install-deps.sh --tests installs it as root)" >&2
    exit 2
fi

mkdir -p out/postgres
root="$(mktemp -d "$PWD/out/postgres/run.XXXXXX")"
as_owner=()
child=""
stop() {
    if [ -n "$child" ]; then kill -TERM "$child" 2>/dev/null || true; fi
    if [ -f "$root/data/postmaster.pid" ]; then
        "${as_owner[@]}" "$bin/pg_ctl" -D "$root/data" -m fast -w stop >/dev/null 2>&1 || true
    fi
    cp "$root/server.log" "$PWD/out/postgres/last-server.log" 2>/dev/null || true
    rm -rf "$root"
}
trap stop EXIT
# Stopped by a signal, the command is stopped too and the EXIT trap stops the server.
trap 'exit 130' INT
trap 'exit 143' TERM

# initdb and the server refuse to run as root: as root they run as the postgres user.
if [ "$(id -u)" -eq 0 ]; then
    as_owner=(runuser -u postgres --)
    chown postgres: "$root"
    chmod 700 "$root"
    # A clone in a folder the postgres user cannot enter (root's home, say) keeps its server in /tmp.
    if ! runuser -u postgres -- test -w "$root"; then
        rmdir "$root"
        root="$(mktemp -d /tmp/ringfall-postgres.XXXXXX)"
        chown postgres: "$root"
        echo "with-postgres: out/ is closed to the postgres user; the server's folder is $root"
    fi
fi

password="$(head -c 24 /dev/urandom | od -An -tx1 | tr -d ' \n')"
printf '%s\n' "$password" > "$root/pwfile"
[ "$(id -u)" -eq 0 ] && chown postgres: "$root/pwfile"
chmod 600 "$root/pwfile"
"${as_owner[@]}" "$bin/initdb" -D "$root/data" -U ringfall --pwfile="$root/pwfile" --auth=scram-sha-256 -E UTF8 --locale=C.UTF-8 >"$root/initdb.log" 2>&1 \
    || { cat "$root/initdb.log" >&2; exit 1; }
rm -f "$root/pwfile"

free_port() {
    local port
    for _ in $(seq 1 50); do
        port=$((20000 + RANDOM % 40000))
        if ! (exec 3<>"/dev/tcp/127.0.0.1/$port") 2>/dev/null; then echo "$port"; return 0; fi
    done
    return 1
}

started=""
for _ in 1 2 3; do
    port="$(free_port)"
    if "${as_owner[@]}" "$bin/pg_ctl" -D "$root/data" -l "$root/server.log" -w -t 60 \
        -o "-c listen_addresses=127.0.0.1 -p $port -c unix_socket_directories='' -c max_connections=300 -c fsync=on" start >/dev/null; then
        started=1
        break
    fi
done
if [ -z "$started" ]; then
    echo "with-postgres: the server did not start; its log:" >&2
    cat "$root/server.log" >&2 || true
    exit 1
fi
echo "with-postgres: PostgreSQL $("$bin/postgres" --version | awk '{print $3}') on 127.0.0.1:$port (data in $root/data)"

export RINGFALL_TEST_POSTGRES="Host=127.0.0.1;Port=$port;Username=ringfall;Password=$password;Database=postgres"
# In the background and waited for, so a signal to this script is acted on at once (bash runs a
# trap only once the foreground command has ended); its input stays this script's own.
set +e
"$@" <&0 &
child=$!
wait "$child"
status=$?
child=""
set -e
exit "$status"
