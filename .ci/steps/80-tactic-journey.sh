section "Window: a tactic made public by one account, liked by another (xdotool), screenshots"
# Two guest accounts share one store: ann makes the tactic, ben finds it among the public ones
# and likes it. Window pixels are half the canvas (540 x 960); presses are held briefly as above.
tactics_dir=$(mktemp -d -p "$work")
tactic_run() {  # tactic_run OUT SHOT ARGS... ; the xdotool steps come from the function tactic_steps
    local out=$1 shot=$2 app wid=""; shift 2
    FIELDWISE_DATA_DIR=$tactics_dir timeout 120 \
        dotnet run --project src/Fieldwise -c Release --no-build -- --strict "$@" --screenshot "$shot" \
        </dev/null >"$out" 2>"$out.err" &
    app=$!
    wait_window "$app" "$out.err"
    # Generous pauses: a busy machine draws fewer frames, and a press and its release must fall in
    # different frames; each slide (0.25 s) ends before the next tap.
    sleep 3
    click() { xdotool mousemove --window "$wid" "$1" "$2" mousedown 1; sleep 0.25; xdotool mouseup 1; sleep 0.6; }
    wheel() { xdotool mousemove --window "$wid" "$1" "$2"; for _ in $(seq 1 "$3"); do xdotool click 5; sleep 0.1; done; sleep 0.6; }
    tactic_steps
    set +e
    wait "$app"
    local code=$?
    set -e
    [ "$code" -eq 0 ] || { cat "$out.err" >&2; fail "the app exited with $code"; }
    [ -f "$shot" ] || fail "the app wrote no screenshot at $shot"
    dotnet tools/Fieldwise.PngCheck/bin/Release/net10.0/PngCheck.dll "$shot" || fail "the screenshot $shot looks wrong"
}
fill_form() {
    click 270 268; sleep 0.5       # Create Tactic: the form slides in
    click 270 186; xdotool type --delay 80 "High press"; sleep 0.4
    wheel 270 600 10               # down to the scales
    click 440 448                  # pressing to 87
    click 204 822                  # at home against a weaker side
    wheel 270 600 20               # down to the end of the form
    click 471 838                  # share as public
}
# ann's form, filled, as it is about to be saved.
tactic_steps() { fill_form; }
tactic_run "$work/tactic-form.out" "$work/tactic-create-form.png" --guest ann --screen MyTactics --frames 1800 \
    --print-text tacticNameForm --print-text pressingHeaderText
grep -qxF 'tacticNameForm="High press"' "$work/tactic-form.out" || fail "the create form does not hold the typed name"
grep -qxF 'pressingHeaderText="Press high up the pitch"' "$work/tactic-form.out" || fail "the pressing slider did not set its band"
# ann again (remembered): the same form saved, then the own list opened.
tactic_steps() { fill_form; click 270 906; sleep 1.5; click 270 172; }
tactic_run "$work/tactic-save.out" "$work/tactic-own-list.png" --screen MyTactics --frames 1800 --print-text tacticNameText
grep -qF 'SaveAsPublicMyTactic  :   The tactic has been setted as public.' "$work/tactic-save.out" || fail "the tactic was not stored as public"
grep -qxF 'tacticNameText="High press"' "$work/tactic-save.out" || fail "the own list does not show the saved tactic"
# ben: the public tactics of 4-3-3 A show ann's; ben opens it, likes it, goes back and sorts by likes.
tactic_steps() { click 81 196; click 270 222; wheel 270 600 40; click 150 886; click 45 50; sleep 0.5; click 338 141; }
tactic_run "$work/tactic-like.out" "$work/tactic-public-list.png" --guest ben --screen PublicTactics --frames 1800 \
    --print-text tacticOwnerText --print-text likeCountText
grep -qxF 'tacticOwnerText="ann"' "$work/tactic-like.out" || fail "ben's public list does not show ann's tactic"
grep -qF 'LikeUserTactic  :   The tactic has been added to the liked tactics.' "$work/tactic-like.out" || fail "ben's like was not stored"
grep -qxF 'likeCountText="1"' "$work/tactic-like.out" || fail "the public list does not count ben's like"

