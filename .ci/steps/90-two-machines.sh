section "Two machines on one hosted service: sign-ups, a public tactic liked across them, a taken user name, a sign-in elsewhere, and the service going away and coming back"
# Two data folders stand for two machines; both apps run with --service against one real server
# over a private cluster. Each app run is driven by xdotool on the real window and checked by its
# printed texts and by the server's tree over curl. Runs are one after another, so the one window
# named Fieldwise is always the app of the run at hand.
tm_server_dll=src/Fieldwise.Server/bin/Release/net10.0/Fieldwise.Server.dll
tm_app_dll=src/Fieldwise/bin/Release/net10.0/Fieldwise.dll
[ -f "$tm_server_dll" ] || fail "the server was not built ($tm_server_dll)"
[ -f "$tm_app_dll" ] || fail "the app was not built ($tm_app_dll)"
# The cluster runs as another user when this runs as root: its folder sits under an open one.
tm_dir=$(mktemp -d /tmp/fieldwise-ci-two.XXXXXX)
chmod 755 "$tm_dir"
tm_pid=""
tm_stop_server() { stop_dev_server "$tm_pid" "$tm_dir/cluster"; tm_pid=""; }
cleanup_add "tm_stop_server; rm -rf '$tm_dir'"
# The address is chosen once and kept, so the server comes back where the running app looks for it:
# a free port below the system's range for outgoing connections, which no connection can take
# while the server is down.
tm_port=$(python3 - <<'PY'
import random, socket
try:
    low = int(open("/proc/sys/net/ipv4/ip_local_port_range").read().split()[0])
except (OSError, ValueError, IndexError):
    low = 32768
for port in random.sample(range(10000, max(low, 10001)), min(200, max(low - 10000, 1))):
    s = socket.socket()
    try:
        s.bind(("127.0.0.1", port))
    except OSError:
        continue
    finally:
        s.close()
    print(port)
    break
else:
    s = socket.socket(); s.bind(("127.0.0.1", 0)); print(s.getsockname()[1]); s.close()
PY
)
tm_base="http://127.0.0.1:$tm_port"
# tm_start_server: starts the server on the cluster and the kept port; its log is $tm_log.
tm_start_server() {
    tm_log=$(mktemp -p "$work" server.XXXXXX)
    dotnet "$tm_server_dll" --dev --data "$tm_dir/cluster" --urls "$tm_base" </dev/null >"$tm_log" 2>&1 &
    tm_pid=$!
    wait_listening tm_listening "$tm_pid" "$tm_log"
    [ "$tm_listening" = "$tm_base" ] || fail "the server listens on $tm_listening, not on $tm_base"
}
tm_start_server
echo "server at $tm_base"
# The operator content (versions, app tactics, battle league) is the seed's, published as an operator does.
dotnet "$tm_server_dll" publish src/Fieldwise/data/seed.json --dev --data "$tm_dir/cluster" </dev/null >"$work/tm-publish.out" 2>&1 \
    || { cat "$work/tm-publish.out" >&2; fail "publishing the seed failed"; }

machine_a=$(mktemp -d -p "$work" machine-a.XXXXXX)
machine_b=$(mktemp -d -p "$work" machine-b.XXXXXX)
email_a=ann.field@example.org pass_a='kick0ff!Ann'
email_b=ben.stone@example.org pass_b='h3ader?Ben'

# tm_wait FILE TEXT WHAT: waits (at most 30 s) until FILE has a line with TEXT, while the app runs.
tm_wait() {
    local file=$1 text=$2 what=$3
    for _ in $(seq 1 300); do
        grep -qF -- "$text" "$file" && return 0
        kill -0 "$tm_app" 2>/dev/null || { cat "$tm_out.err" >&2; fail "the app ended before $what"; }
        sleep 0.1
    done
    cat "$tm_out" "$tm_out.err" >&2
    fail "$what did not happen within 30 s"
}
# tm_wait_request PATTERN WHAT: waits for a request line of this run in the server's log.
tm_wait_request() {
    local pattern=$1 what=$2
    for _ in $(seq 1 300); do
        tail -n +"$tm_mark" "$tm_log" | grep -qE -- "$pattern" && return 0
        kill -0 "$tm_app" 2>/dev/null || { cat "$tm_out.err" >&2; fail "the app ended before $what"; }
        sleep 0.1
    done
    tail -n 30 "$tm_log" >&2
    fail "$what: no request /$pattern/ reached the server within 30 s"
}
# Presses and releases are queued events; the pause after each lets a slide (0.25 s) end first.
tm_click() {
    kill -0 "$tm_app" 2>/dev/null || { cat "$tm_out.err" >&2; fail "the app of $tm_name ended before all its taps (its --frames ran out)"; }
    xdotool mousemove --window "$wid" "$1" "$2" click 1; sleep 0.5
}
tm_type() { xdotool type --delay 60 "$1"; sleep 0.2; }
tm_key() { xdotool key --delay 120 "$@"; sleep 0.5; }
tm_wheel() { xdotool mousemove --window "$wid" "$1" "$2"; for _ in $(seq 1 "$3"); do xdotool click 5; sleep 0.05; done; sleep 0.6; }
# tm_run NAME FOLDER FRAMES ARGS...: starts the app of one machine on the service; the screenshot is $work/two-NAME.png.
tm_run() {
    tm_name=$1; local folder=$2 frames=$3; shift 3
    tm_out="$work/tm-$tm_name.out"
    tm_mark=$(($(wc -l <"$tm_log") + 1))
    timeout 240 dotnet "$tm_app_dll" --data-dir "$folder" --service "$tm_base" --strict --frames "$frames" \
        --screenshot "$work/two-$tm_name.png" "$@" </dev/null >"$tm_out" 2>"$tm_out.err" &
    tm_app=$!
    wait_window "$tm_app" "$tm_out.err"
}
# An app still running when the step fails is stopped by its pid.
tm_app=""
cleanup_add '[ -n "$tm_app" ] && kill "$tm_app" 2>/dev/null'
# tm_signed_in: waits until the remembered account's road is done (its last write), and the screen has come in.
tm_signed_in() {
    tm_wait "$tm_out" 'UpdateLoginInfos   :   Login information updated.' "the sign-in of the remembered account"
    sleep 1
}
# tm_end TEXT...: waits for the run to end, shows its output, checks its exit, its screenshot and each printed TEXT line.
tm_end() {
    set +e
    wait "$tm_app"
    local code=$?
    set -e
    cat "$tm_out"
    [ "$code" -eq 0 ] || { cat "$tm_out.err" >&2; fail "the app of $tm_name exited with $code"; }
    png_check "$work/two-$tm_name.png"
    local line
    for line in "$@"; do grep -qxF -- "$line" "$tm_out" || fail "$tm_name: the app did not print $line"; done
}
# tm_get FOLDER PATH: the server's tree at PATH, read with the session remembered in FOLDER.
tm_get() {
    curl -sS --max-time 10 -H "Authorization: Bearer $(cat "$1/service-session")" "$tm_base/v1/tree/$2"
}
# sign_up EMAIL PASSWORD NAME: from a fresh folder, the first screen's road ends on Login; Sign Up,
# the form typed with Tab between its fields, both policy switches, and Home's user-name panel.
sign_up() {
    # The first screen plays its intro for two seconds before Login comes.
    sleep 4
    tm_click 397 906                 # Login: "Sign Up"
    tm_click 250 178                 # SignUp: the e-mail field
    tm_type "$1"
    tm_key Tab                       # on to the password field
    tm_type "$2"
    tm_click 150 354                 # accept the privacy policy
    tm_click 150 442                 # accept the EULA: the cover over the buttons goes
    tm_click 270 542                 # "Sign Up"
    tm_wait_request 'POST /v1/auth/signup 200' "the sign-up of $1"
    tm_wait "$tm_out" 'CreateUser   :   The user has been added to the database.' "the record of $1"
    sleep 1                          # Home slides in and opens its user-name panel
    tm_click 270 298                 # Home: the user-name field
    tm_type "$3"
    tm_click 270 382                 # confirm
}

section "Two machines: A signs up by e-mail and claims a user name"
tm_run a-sign-up "$machine_a" 1800 --print-text homeTitle --print-text usernameForm --print-text resultText
sign_up "$email_a" "$pass_a" annfield
tm_wait "$tm_out" 'UpdateDisplayName   :   Display name has been changed.' "A's user name"
tm_end 'homeTitle="Home"' 'usernameForm="annfield"' 'resultText="The username has been set successfully."'
uid_a=$(curl -sS --max-time 10 -H "Authorization: Bearer $(cat "$machine_a/service-session")" "$tm_base/v1/auth/me" \
    | python3 -c 'import json, sys; print(json.load(sys.stdin)["user"]["uid"])')
[ "$(tm_get "$machine_a" "Users/$uid_a/accountInfos/username")" = '"annfield"' ] || fail "the server's record of A ($uid_a) has no user name annfield: $(tm_get "$machine_a" "Users/$uid_a")"

section "Two machines: A saves a public tactic through the tactic panel"
tm_run a-tactic "$machine_a" 2400 --screen MyTactics --print-text tacticNameText
tm_signed_in
tm_click 270 268; sleep 0.5         # Create Tactic: the form slides in
tm_click 270 186; tm_type "Two machine press"
tm_wheel 270 600 10                  # down to the scales
tm_click 440 448                     # pressing to 87
tm_click 204 822                     # at home against a weaker side
tm_wheel 270 600 20                  # down to the end of the form
tm_click 471 838                     # share as public
tm_click 270 906                     # save
tm_wait "$tm_out" 'SaveAsPublicMyTactic  :   The tactic has been setted as public.' "A's public save"
sleep 1
tm_click 270 172                     # the own list
tm_end 'tacticNameText="Two machine press"'
tactic_key=$(tm_get "$machine_a" "User%20Tactics/public" | python3 -c '
import json, sys
d = json.load(sys.stdin) or {}
keys = [k for k, v in d.items() if v.get("tacticInfos", {}).get("tacticName") == "Two machine press"]
print(keys[0] if len(keys) == 1 else "")')
[ -n "$tactic_key" ] || fail "the server's public tactics do not hold A's tactic once: $(tm_get "$machine_a" "User%20Tactics/public")"
echo "A's tactic is $tactic_key on the server"

section "Two machines: B signs up on its own folder and cannot claim A's user name"
tm_run b-name-taken "$machine_b" 1800 --print-text usernameForm --print-text resultText --print-text errorText
sign_up "$email_b" "$pass_b" annfield
tm_wait_request 'PATCH /v1/tree/Usernames [0-9]+' "B's claim of annfield"
sleep 1
tm_end 'usernameForm="annfield"' 'resultText=""' 'errorText="This username is already taken. Please try another one."'
uid_b=$(curl -sS --max-time 10 -H "Authorization: Bearer $(cat "$machine_b/service-session")" "$tm_base/v1/auth/me" \
    | python3 -c 'import json, sys; print(json.load(sys.stdin)["user"]["uid"])')
[ "$uid_b" != "$uid_a" ] || fail "B's sign-up opened A's account"
[ "$(tm_get "$machine_b" "Users/$uid_b/accountInfos/username")" = null ] || fail "B's record took a user name: $(tm_get "$machine_b" "Users/$uid_b/accountInfos")"
[ "$(tm_get "$machine_a" "Users/$uid_a/accountInfos/username")" = '"annfield"' ] || fail "B's claim moved annfield away from A"

section "Two machines: B claims a name of its own, finds A's tactic under its formation in Public Tactics and likes it"
tm_run b-name "$machine_b" 1200 --screen Home --print-text usernameForm --print-text resultText
tm_signed_in
tm_click 270 298                     # Home: the user-name field
tm_type benstone
tm_click 270 382                     # confirm
tm_wait "$tm_out" 'UpdateDisplayName   :   Display name has been changed.' "B's user name"
tm_end 'usernameForm="benstone"' 'resultText="The username has been set successfully."'

tm_run b-like "$machine_b" 2400 --screen PublicTactics --print-text tacticOwnerText --print-text likeCountText
tm_signed_in
tm_click 81 196                      # the formation chooser
tm_click 270 222                     # 4-3-3 A, the form's first formation: A's tactic is listed
tm_click 150 222                     # A's tactic opens in the tactic panel
tm_wheel 270 600 40                  # down to the votes
tm_click 150 886                     # like
tm_wait "$tm_out" 'LikeUserTactic  :   The tactic has been added to the liked tactics.' "B's like"
tm_click 45 50                       # back to the list
# The rows are filled again by a sort: the one by likes, as the list opened, shows the new count.
tm_click 338 141
tm_end 'tacticOwnerText="annfield"' 'likeCountText="1"'
likes=$(tm_get "$machine_b" "User%20Tactics/public/$tactic_key/likes" | python3 -c 'import json, sys; print(" ".join(sorted(json.load(sys.stdin) or {})))')
[ "$likes" = benstone ] || fail "the server's tree holds the likes \"$likes\" on A's tactic, not B's"

section "Two machines: A, started again, sees B's like on its tactic"
tm_run a-sees-like "$machine_a" 1500 --screen MyTactics --print-text tacticNameText --print-text likeCountText
tm_signed_in
tm_click 270 172                     # the own list
tm_click 270 150                     # the tactic opens in the tactic panel
tm_wheel 270 600 40                  # down to its votes
tm_end 'tacticNameText="Two machine press"' 'likeCountText="1"'

section "Two machines: A signs in on B's folder with A's e-mail and password"
tm_run a-on-b-sign-in "$machine_b" 1500 --screen Login --print-text homeTitle
tm_signed_in
tm_click 250 322                     # Login: the e-mail field
tm_type "$email_a"
tm_click 218 398                     # the password field
tm_type "$pass_a"
tm_click 270 526                     # "Sign In"
tm_wait_request 'POST /v1/auth/signin 200' "A's sign-in on B's folder"
tm_wait_request "GET /v1/tree/Users/$uid_a 200" "the reading of A's record on B's folder"
sleep 1                              # Home slides in
tm_end 'homeTitle="Home"'
[ "$(curl -sS --max-time 10 -H "Authorization: Bearer $(cat "$machine_b/service-session")" "$tm_base/v1/auth/me" \
    | python3 -c 'import json, sys; print(json.load(sys.stdin)["user"]["uid"])')" = "$uid_a" ] || fail "B's folder does not remember A's session"
tm_run a-on-b-status "$machine_b" 900 --screen Settings --open accountStatusButton --print-text usernameText
tm_end 'usernameText="annfield"'

section "Two machines: the service goes away under a running app, then comes back on the same address"
tm_run no-connection "$machine_b" 900 --screen Settings --print-text noConnectionPanel:shown --print-text noConnectionText
tm_signed_in
tm_stop_server
[ -f "$tm_dir/cluster/postmaster.pid" ] && fail "the stopped server left its cluster running"
curl -sS --max-time 5 "$tm_base/health" >/dev/null 2>&1 && fail "the stopped server still answers"
tm_end 'noConnectionPanel:shown="No connection"'
grep -q '^noConnectionText="..*"$' "$tm_out" || fail "the no-connection panel has no text"
# The server is started again, and stopped and started once more under a running app, which goes
# on by itself: the panel goes and a vote reaches the server.
tm_start_server
tm_run back-online "$machine_b" 3000 --screen Settings --print-text noConnectionPanel:shown
tm_signed_in
tm_stop_server
tm_start_server
echo "server back at $tm_base"
tm_mark=1
# The app looks at /health only while the service does not answer: this line shows it saw the
# service go and then come back.
tm_wait_request 'GET /health 200' "the app's look at the returning service"
tm_key Escape                        # Settings: back to Home
sleep 1
tm_click 397 234                     # Home: App Tactics
sleep 0.5
tm_click 150 222                     # #14, the highest number, opens in the tactic panel
tm_wheel 270 600 40                  # down to its votes
tm_click 150 886                     # like
tm_wait_request "(PUT|PATCH) /v1/tree/Tactics/app14/likes/$uid_a 20[04]" "A's like after the service came back"
tm_key Escape                        # the panel closes
tm_key Escape                        # back to Home
sleep 0.5
tm_click 397 826                     # Home: Settings
sleep 1
tm_end 'noConnectionPanel:shown=""'
[ "$(tm_get "$machine_b" "Tactics/app14/likes" | python3 -c 'import json, sys; print(" ".join(sorted(json.load(sys.stdin) or {})))')" = "$uid_a" ] \
    || fail "the server's tree does not hold A's like on app tactic 14: $(tm_get "$machine_b" Tactics/app14)"
