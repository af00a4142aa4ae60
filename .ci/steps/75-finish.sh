section "Window: the finished screens in English and Russian, screenshots checked by their texts"
apt_install_missing python3 python3
# The store's operators switch maintenance on in a store that exists already.
set_maintenance() {
    python3 - "$1/store.db" <<'PY' || fail "maintenance could not be switched on in $1/store.db"
import sqlite3, sys
c = sqlite3.connect(sys.argv[1])
n = c.execute("UPDATE tree SET value = 1 WHERE path = 'App/serverMaintenance'").rowcount
c.commit()
sys.exit(0 if n == 1 else 1)
PY
}
expect() {  # expect OUT 'NAME="text"'
    grep -qxF "$2" "$1" || { cat "$1" >&2; fail "expected $2 in $1"; }
}

for lang in en ru; do
    case $lang in
        en) id=0; maintenance="Under maintenance"; ok="OK"; defender="Defender" ;;
        ru) id=3; maintenance="Технические работы"; ok="ОК"; defender="Защитник" ;;
    esac
    # The maintenance notice alone, with its OK: the store is made by a first run, then switched.
    shot_data=$(mktemp -d -p "$work")
    checked_shot "finish-store-$lang" -- --screen Home --language "$id" --frames 5
    set_maintenance "$shot_data"
    checked_shot "finish-maintenance-$lang" "serverMaintenancePopUpPanelTitle=\"$maintenance\"" \
        "serverMaintenanceOkayButtonText=\"$ok\"" -- --screen Home --frames 60
    unset shot_data
    # A chooser with its choice lit: Defender chosen, the list opened again.
    checked_shot "finish-chooser-$lang" "posHeaderText=\"$defender\"" -- --screen Scout --language "$id" \
        --open posHeaderButton --open posDefenderButton --open posHeaderButton --frames 60
done

section "Window: a tactic without votes, scrolled to its grey like-share bar (xdotool)"
for lang in en ru; do
    case $lang in en) id=0; votes="Votes" ;; ru) id=3; votes="Оценки" ;; esac
    out="$work/votes-$lang.out"
    FIELDWISE_DATA_DIR=$(mktemp -d -p "$work") timeout 120 dotnet run --project src/Fieldwise -c Release --no-build -- \
        --strict --screen AppTactics --language "$id" --open row --frames 900 --screenshot "$work/finish-votes-$lang.png" \
        --print-text likeDislikeTitle --print-text likeCountText --print-text dislikeCountText </dev/null >"$out" 2>"$out.err" &
    app=$!
    wait_window "$app" "$out.err"
    sleep 4
    xdotool mousemove --window "$wid" 270 600
    for _ in $(seq 1 40); do xdotool click 5; sleep 0.05; done
    set +e
    wait "$app"
    code=$?
    set -e
    [ "$code" -eq 0 ] || { cat "$out.err" >&2; fail "the tactic panel run exited with $code"; }
    png_check "$work/finish-votes-$lang.png"
    expect "$out" "likeDislikeTitle=\"$votes\""
    expect "$out" 'likeCountText="0"'
    expect "$out" 'dislikeCountText="0"'
done

section "Window: a start refused for a damaged store shows why, and still exits with 1"
dir=$(mktemp -d -p "$work")
printf 'these are not the bytes of a store' >"$dir/store.db"
set +e
FIELDWISE_DATA_DIR=$dir timeout 120 dotnet run --project src/Fieldwise -c Release --no-build -- --frames 30 \
    --screenshot "$work/finish-start-problem.png" --print-text startProblemText --print-text quitButtonText \
    </dev/null >"$work/problem.out" 2>"$work/problem.err"
code=$?
set -e
[ "$code" -eq 1 ] || { cat "$work/problem.err" >&2; fail "a damaged store ended the start with $code, not 1"; }
png_check "$work/finish-start-problem.png"
grep -qF "startProblemText=\"The store file $dir/store.db is damaged" "$work/problem.out" \
    || { cat "$work/problem.out" >&2; fail "the window does not show why the start stopped"; }
expect "$work/problem.out" 'quitButtonText="Quit"'
grep -qF "error: The store file $dir/store.db is damaged" "$work/problem.err" || fail "the reason is missing from the error output"
[ "$(cat "$dir/store.db")" = "these are not the bytes of a store" ] || fail "the damaged store was changed"
echo "the window and the error output say why; exit code 1"
