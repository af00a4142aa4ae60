section "Server: --dev starts PostgreSQL and the server; /health and a tree write and read over HTTP"
dotnet build src/Fieldwise.Server -c Release -v quiet -nologo >/dev/null || fail "the server did not build"
# Outside $work (closed to other users): as root the cluster runs as the postgres user, who must reach it.
srv_dir=$(mktemp -d /tmp/fieldwise-ci-server.XXXXXX)
chmod 755 "$srv_dir"
cleanup_add "rm -rf '$srv_dir'"
# Should the server die before it stops its cluster, the cluster is stopped here.
cleanup_add "[ -f '$srv_dir/pg/postmaster.pid' ] && runuser -u postgres -- \"\$(command -v pg_ctl || compgen -G '/usr/lib/postgresql/*/bin/pg_ctl' | tail -n 1)\" -D '$srv_dir/pg' -m immediate -w stop"
dotnet src/Fieldwise.Server/bin/Release/net10.0/Fieldwise.Server.dll --dev --data "$srv_dir/pg" --urls http://127.0.0.1:0 >"$srv_dir/out" 2>&1 &
srv_pid=$!
cleanup_add "kill $srv_pid 2>/dev/null"
wait_listening srv_url "$srv_pid" "$srv_dir/out"
pg_port=$(sed -n 's/^PostgreSQL cluster in .* on 127.0.0.1:\([0-9]*\)$/\1/p' "$srv_dir/out")
echo "server at $srv_url, PostgreSQL on port $pg_port"

health=$(curl -sS --max-time 10 "$srv_url/health") || fail "/health did not answer"
[ "$health" = '{"status":"ok","message":null}' ] || fail "/health answered $health"

# A signed-in guest account: its row and a session row (only the token's SHA-256 is stored).
psql_bin=$(command -v psql || compgen -G '/usr/lib/postgresql/*/bin/psql' | tail -n 1)
token=$(head -c 32 /dev/urandom | base64 | tr -d '\n')
token_hash=$(printf %s "$token" | sha256sum | cut -c1-64)
"$psql_bin" -X -q -v ON_ERROR_STOP=1 -h 127.0.0.1 -p "$pg_port" -U fieldwise -d postgres \
    -c "INSERT INTO accounts(uid, anonymous, created) VALUES ('ci-user', true, 0)" \
    -c "INSERT INTO sessions(token_hash, uid, created, expires, recent_auth) VALUES ('\\x$token_hash', 'ci-user', now(), now() + interval '1 day', now())" \
    || fail "could not add a session"

status=$(curl -sS --max-time 10 -o "$srv_dir/put" -w '%{http_code}' -X PUT -H "Authorization: Bearer $token" \
    -H 'Content-Type: application/json' --data '{"name":"CI","10":2,"9":true}' "$srv_url/v1/tree/Users/ci-user/profile")
[ "$status" = 204 ] || fail "the tree write answered $status: $(cat "$srv_dir/put")"
read_back=$(curl -sS --max-time 10 -H "Authorization: Bearer $token" "$srv_url/v1/tree/Users/ci-user/profile")
[ "$read_back" = '{"9":true,"10":2,"name":"CI"}' ] || fail "the tree read gave $read_back"
status=$(curl -sS --max-time 10 -o /dev/null -w '%{http_code}' "$srv_url/v1/tree/Users/ci-user/profile")
[ "$status" = 401 ] || fail "a read without a token answered $status, not 401"
grep -q 'PUT /v1/tree/Users/ci-user/profile 204' "$srv_dir/out" || fail "the request log has no line for the write"
grep -q -- "$token" "$srv_dir/out" && fail "the request log holds the token"

kill -TERM "$srv_pid"
for _ in $(seq 1 100); do kill -0 "$srv_pid" 2>/dev/null || break; sleep 0.1; done
kill -0 "$srv_pid" 2>/dev/null && fail "the server did not stop on SIGTERM within 10 s"
wait "$srv_pid" || fail "the server ended with exit code $? on SIGTERM"
[ -f "$srv_dir/pg/postmaster.pid" ] && fail "the server left its PostgreSQL cluster running"
echo "server and cluster stopped"
