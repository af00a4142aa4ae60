section "Server: accounts, a reset through the server's page, publish with a push, and an unsafe address refused"
# The real server program over a private cluster: what an operator and the app's users do, by curl.
server_dll=src/Fieldwise.Server/bin/Release/net10.0/Fieldwise.Server.dll
[ -f "$server_dll" ] || fail "the server was not built ($server_dll)"
# The cluster runs as another user when this runs as root: its folder sits under an open one.
srv_dir=$(mktemp -d /tmp/fieldwise-ci-server.XXXXXX)
chmod 755 "$srv_dir"
srv_out="$srv_dir/outbox"
srv_log=$(mktemp -p "$work")
srv_pid=""
stop_server() { stop_dev_server "$srv_pid" "$srv_dir/cluster"; }
cleanup_add "stop_server; rm -rf '$srv_dir'"

dotnet "$server_dll" --dev --data "$srv_dir/cluster" --urls http://127.0.0.1:0 "--Accounts:Outbox=$srv_out" \
    </dev/null >"$srv_log" 2>&1 &
srv_pid=$!
wait_listening base "$srv_pid" "$srv_log"
echo "server at $base"

json() { python3 -c 'import json,sys; d=json.load(sys.stdin); print(eval("d"+sys.argv[1]))' "$1"; }
post() { curl -sS -H 'Content-Type: application/json' ${3:+-H "Authorization: Bearer $3"} -d "$2" "$base$1"; }

email="ci-$(date +%s)@example.org"
token=$(post /v1/auth/signup "{\"email\":\"$email\",\"password\":\"first-secret\"}" | json '["token"]')
uid=$(curl -sS -H "Authorization: Bearer $token" "$base/v1/auth/me" | json '["user"]["uid"]')
[ -n "$uid" ] || fail "the new account's session did not open /v1/auth/me"
code=$(post /v1/auth/signin "{\"email\":\"$email\",\"password\":\"wrong-secret\"}" | json '["code"]')
[ "$code" = 12 ] || fail "a wrong password answered code $code, not 12"

# A reset: the mail lands in the outbox, its link opens the server's page, the page's form is posted.
[ "$(post /v1/auth/reset-mail "{\"email\":\"$email\"}" | json '["ok"]')" = True ] || fail "the reset request did not answer sent"
mail=""
for _ in $(seq 1 100); do mail=$(ls "$srv_out"/*.eml 2>/dev/null | head -n 1); [ -n "$mail" ] && break; sleep 0.1; done
[ -n "$mail" ] || fail "no reset mail reached the outbox"
link=$(grep -o 'http[^ ]*/v1/auth/reset?token=[A-Za-z0-9_%-]*' "$mail" | head -n 1)
[ -n "$link" ] || fail "the reset mail holds no link"
page=$(curl -sS "$link")
grep -q '<form method="post" action="reset">' <<<"$page" || fail "the reset page has no form: $page"
reset_token=$(sed -n 's/.*name="token" value="\([^"]*\)".*/\1/p' <<<"$page")
done_page=$(curl -sS --data-urlencode "token=$reset_token" --data-urlencode password=second-secret --data-urlencode confirm=second-secret "${link%%\?*}")
grep -q 'Your password is changed' <<<"$done_page" || fail "posting the reset form did not change the password: $done_page"
[ "$(curl -sS -H "Authorization: Bearer $token" "$base/v1/auth/me" | json '["code"]')" = 17 ] || fail "the session from before the reset still opens the account"
token=$(post /v1/auth/signin "{\"email\":\"$email\",\"password\":\"second-secret\"}" | json '["token"]')
[ -n "$token" ] || fail "the new password does not sign in"
grep -q "$reset_token" "$srv_log" && fail "the reset token is in the server's log"
grep -q "second-secret" "$srv_log" && fail "a password is in the server's log"

# publish while the user is signed in, with a push to an open push stream.
push_out=$(mktemp -p "$work")
curl -sS -N --max-time 30 "$base/v1/push" >"$push_out" 2>/dev/null &
push_pid=$!
cleanup_add "kill $push_pid 2>/dev/null || true"
for _ in $(seq 1 100); do grep -q 'event: open' "$push_out" && break; sleep 0.1; done
roots=$(mktemp -p "$work" --suffix .json)
printf '{ "App": { "currentVersion": "9.9", "needToBeUpdatedVersion": 1, "eulaVersion": 1, "privacyPolicyVersion": 1, "serverMaintenance": true } }' >"$roots"
dotnet "$server_dll" publish "$roots" --push "CI says hello" --dev --data "$srv_dir/cluster" </dev/null >"$work/publish.out" 2>&1 \
    || { cat "$work/publish.out" >&2; fail "publish failed"; }
grep -q 'App: 5 values written' "$work/publish.out" || { cat "$work/publish.out" >&2; fail "publish did not report the App root"; }
for _ in $(seq 1 100); do grep -q 'CI says hello' "$push_out" && break; sleep 0.1; done
grep -q 'event: push' "$push_out" || fail "the push did not reach the open push stream"
kill "$push_pid" 2>/dev/null || true
[ "$(curl -sS -H "Authorization: Bearer $token" "$base/v1/tree/App/serverMaintenance")" = true ] || fail "the published App root is not what the tree serves"
[ -n "$(curl -sS -H "Authorization: Bearer $token" "$base/v1/auth/me" | json '["user"]["uid"]')" ] || fail "publishing signed the user out"

# Plain HTTP on every address is refused before anything listens.
set +e
dotnet "$server_dll" --dev --data "$srv_dir/cluster" --urls http://0.0.0.0:0 </dev/null >"$work/refused.out" 2>"$work/refused.err"
rc=$?
set -e
[ "$rc" = 2 ] || fail "plain HTTP on 0.0.0.0 ended with $rc, not 2"
grep -q 'Refusing plain HTTP' "$work/refused.err" || fail "the refusal does not say why: $(cat "$work/refused.err")"
stop_server
echo "accounts, reset page, publish, push and the address check behave"
