section "The service goes away under the player card: a like says why and is not kept, and lands once the service is back"
# Goes on from the two machines' journey: its server, cluster, port and A's remembered session on
# machine A. The message is a toast of a few seconds, so the run is closed (as its close button
# does) as soon as the failed write is logged, and --print-text prints what was on view then; its
# frames are many more than the run needs, so only the close ends it.
declare -F tm_start_server >/dev/null || fail "the two machines' journey (its server and helpers) has not run before this step"
sa_list() { tm_get "$machine_a" "Users/$uid_a/savedPlayersStatus/savedPlayersList"; }
[ "$(sa_list)" = null ] || fail "A has liked players before the like: $(sa_list)"

# sa_close: closes the window of the running app and waits (at most 10 s) for it to end.
sa_close() {
    for _ in $(seq 1 20); do
        kill -0 "$tm_app" 2>/dev/null || return 0
        python3 .ci/close-window.py "$wid" || fail "the close request could not be sent"
        sleep 0.5
    done
    fail "the app did not close on its window's close request"
}

tm_run like-away "$machine_a" 100000 --screen LeaguesOverview --open leagueRow --open teamRow --open playerRow \
    --print-text playerNameText --print-text toastText:shown
tm_signed_in
# The card of the first player of the first team is open once the taps have settled.
sleep 2
tm_stop_server
curl -sS --max-time 5 "$tm_base/health" >/dev/null 2>&1 && fail "the stopped server still answers"
tm_click 100 905                     # the card's Like
for _ in $(seq 1 100); do grep -qx 'error: UpdateLikedPlayers' "$tm_out.err" && break; sleep 0.1; done
grep -qx 'error: UpdateLikedPlayers' "$tm_out.err" || { cat "$tm_out" "$tm_out.err" >&2; fail "the like did not fail within 10 s"; }
sa_close
# A closed window ends the run before its last frame is saved: this run has texts, not a picture.
set +e; wait "$tm_app"; sa_code=$?; set -e
cat "$tm_out"
[ "$sa_code" -eq 0 ] || { cat "$tm_out.err" >&2; fail "the app exited with $sa_code"; }
for line in 'playerNameText="Driton Kelmendi"' 'toastText:shown="Connection error. Please check your internet and try again."'; do
    grep -qxF -- "$line" "$tm_out" || fail "like-away: the app did not print $line"
done
grep -q 'The list of liked players has been updated' "$tm_out" && fail "the app took the like for stored"

tm_start_server
[ "$(sa_list)" = null ] || fail "the failed like reached the server: $(sa_list)"
# The same tap on the same card once the service answers: the like is stored.
tm_run like-back "$machine_a" 1500 --screen LeaguesOverview --open leagueRow --open teamRow --open playerRow --open likeButton \
    --print-text playerNameText
tm_wait "$tm_out" 'UpdateLikedPlayers  :   The list of liked players has been updated.' "the like once the service is back"
tm_end 'playerNameText="Driton Kelmendi"'
liked=$(sa_list | python3 -c 'import json, sys; print(len(json.load(sys.stdin) or []))')
[ "$liked" = 1 ] || fail "the server's tree does not hold one liked player of A: $(sa_list)"
[ "$(tm_get "$machine_a" "Users/$uid_a/savedPlayersStatus/savedPlayersCount")" = 1 ] || fail "the server's count of A's liked players is not 1"
