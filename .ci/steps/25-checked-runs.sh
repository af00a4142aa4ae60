# checked_shot NAME EXPECTED... -- APP_OPTIONS...: runs the app under the display with --strict (a
# missing tap target, field or printed name fails it), saves $work/NAME.png and checks it, and checks
# that each EXPECTED line (NAME="text", as --print-text prints it) is printed exactly; an EXPECTED
# starting with ~ is an extended regular expression for the whole line (~NAME="(a|b)"). The data
# folder is a fresh one, or $shot_data when set.
checked_shot() {
    local name=$1; shift
    local expect=() print=() line code
    while [ $# -gt 0 ] && [ "$1" != -- ]; do line=${1#\~}; expect+=("$1"); print+=(--print-text "${line%%=*}"); shift; done
    [ "${1:-}" = -- ] || fail "checked_shot $name: no -- before the app's options"
    shift
    local shot="$work/$name.png" out="$work/$name.out" data=${shot_data:-$(mktemp -d -p "$work")}
    set +e
    FIELDWISE_DATA_DIR=$data timeout 120 \
        dotnet run --project src/Fieldwise -c Release --no-build -- --strict "$@" "${print[@]}" --screenshot "$shot" \
        </dev/null >"$out" 2>"$out.err"
    code=$?
    set -e
    [ "$code" -eq 0 ] || { cat "$out" "$out.err" >&2; fail "$name: the app exited with $code"; }
    for line in "${expect[@]}"; do
        if [ "${line:0:1}" = "~" ]; then grep -qxE -- "${line:1}" "$out"; else grep -qxF -- "$line" "$out"; fi \
            || { grep -- '=' "$out" >&2 || true; fail "$name: the screen does not show $line"; }
    done
    png_check "$shot"
    echo "$name: ${#expect[@]} texts shown, screenshot checked"
}

section "Scripted runs: --strict fails a run whose tap target is missing"
set +e
FIELDWISE_DATA_DIR=$(mktemp -d -p "$work") timeout 120 \
    dotnet run --project src/Fieldwise -c Release --no-build -- --strict --screen Guide --open noSuchButton --frames 60 \
    </dev/null >"$work/strict.out" 2>"$work/strict.err"
code=$?
set -e
cat "$work/strict.err"
[ "$code" -eq 65 ] || fail "a strict run with a missing tap target exited with $code, not 65"
grep -qF 'error: --open: "noSuchButton" is not shown on the screen "Guide"' "$work/strict.err" \
    || fail "a strict run with a missing tap target did not say which"
echo "exit 65 and the message, as expected"
