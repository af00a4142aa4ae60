section "Window: a forgotten password reset by the mail's link, then a sign-in with the new one"
# Login's reset form is used by clicks and typing; the link is taken from the mail in outbox/ and
# the app is started with it as its argument, as the desktop does; the new password signs in.
click() { xdotool mousemove --window "$wid" "$1" "$2" mousedown 1; sleep 0.15; xdotool mouseup 1; sleep 0.3; }
typed() { xdotool type --delay 60 "$1"; sleep 0.15; }
reset_data=$(mktemp -d -p "$work")
reset_email="forgetful@example.com"
new_password="n3w-secret!"
# app_run NAME ARGS...: the app in the background on the test's data folder, output in $work/NAME.out.
app_run() {
    local name=$1; shift
    FIELDWISE_DATA_DIR=$reset_data timeout 180 dotnet run --project src/Fieldwise -c Release --no-build -- --strict "$@" \
        </dev/null >"$work/$name.out" 2>"$work/$name.err" &
    app=$!
    cleanup_add "kill $app 2>/dev/null"
}
app_wait() {
    local name=$1 code
    set +e; wait "$app"; code=$?; set -e
    cat "$work/$name.out"
    [ "$code" -eq 0 ] || { cat "$work/$name.err" >&2; fail "the $name run exited with $code"; }
}

# The account, signed up by the SignUp screen's own fields and buttons; then nobody is remembered.
FIELDWISE_DATA_DIR=$reset_data timeout 120 dotnet run --project src/Fieldwise -c Release --no-build -- --strict \
    --screen SignUp --type emailForm="$reset_email" --type passwordForm="old-secret1" \
    --open privacyPolicyAcceptToggle --open eulaAcceptToggle --open signUpButton --frames 300 --print-text homeTitle \
    </dev/null >"$work/reset-account.out" || fail "the sign-up run failed (exit $?)"
grep -qF 'homeTitle="' "$work/reset-account.out" || fail "the account for the reset was not made"
rm -f "$reset_data/session"

# Login: "Forgot password?", the e-mail, "Send link".
app_run reset-request --frames 900 --print-text errorText --print-text emailForm
wait_window "$app" "$work/reset-request.err"
sleep 6                      # the first screen's intro, then Login
click 174 456                # "Forgot password?"
click 250 322                # the e-mail field
typed "$reset_email"
click 270 398                # "Send link"
app_wait reset-request
grep -qxF 'errorText="Password reset email has been sent successfully."' "$work/reset-request.out" \
    || fail "Login did not report the reset mail as sent"
mail=$(ls "$reset_data"/outbox/*.eml 2>/dev/null | head -n 1)
[ -n "$mail" ] || fail "no reset mail was written to outbox/"
link=$(grep -o 'fieldwise://reset-password?token=[A-Za-z0-9_-]*' "$mail" | head -n 1)
[ -n "$link" ] || fail "the reset mail holds no link"
echo "the mail's link: ${link%%=*}=…"

# The form the link opens, then the new password typed twice and saved: back on Login with the success text.
shot_data=$reset_data checked_shot new-password 'savePasswordButton="Save password"' \
    'newPasswordBody="Choose a new password for your account and type it twice."' -- "$link" --frames 60
app_run reset-save "$link" --frames 600 --print-text errorText --print-text loginButton
wait_window "$app" "$work/reset-save.err"
sleep 2
click 218 274                # the new password
typed "$new_password"
click 218 350                # the same again
typed "$new_password"
click 270 446                # "Save password"
app_wait reset-save
grep -qxF 'errorText="Password has been changed."' "$work/reset-save.out" || fail "the new password was not reported as set on Login"
grep -qxF 'loginButton="Sign In"' "$work/reset-save.out" || fail "the new password did not lead back to Login"

# The link works once, and the new password signs in.
FIELDWISE_DATA_DIR=$reset_data timeout 120 dotnet run --project src/Fieldwise -c Release --no-build -- --strict "$link" \
    --type newPasswordForm=other-secret2 --type repeatPasswordForm=other-secret2 --open savePasswordButton \
    --frames 120 --print-text errorText </dev/null >"$work/reset-again.out" || fail "the second use of the link failed to run (exit $?)"
grep -qF 'errorText="This reset link has been used or has expired.' "$work/reset-again.out" || fail "a used link was not refused on the form"
FIELDWISE_DATA_DIR=$reset_data timeout 120 dotnet run --project src/Fieldwise -c Release --no-build -- --strict \
    --screen Login --type emailForm="$reset_email" --type passwordForm="$new_password" --open loginButton \
    --frames 300 --print-text homeTitle </dev/null >"$work/reset-signin.out" || fail "the sign-in run failed (exit $?)"
grep -qF 'homeTitle="' "$work/reset-signin.out" || fail "the new password did not sign in"
echo "the link set the new password once, and it signs in"
