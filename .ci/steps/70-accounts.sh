section "Window: signing up through the SignUp screen with typed keys and clicks, on to Home"
# The road from the first screen ends on Login (nobody is remembered in a fresh folder); Sign Up,
# the two policy switches, the form typed with Tab between its fields, and Home's user-name panel.
click() { xdotool mousemove --window "$wid" "$1" "$2" mousedown 1; sleep 0.15; xdotool mouseup 1; sleep 0.3; }
keys() { xdotool key --delay 120 "$@"; sleep 0.15; }
typed() { xdotool type --delay 60 "$1"; sleep 0.15; }
accounts=$(mktemp -d -p "$work")
shot="$work/home-username.png"
FIELDWISE_DATA_DIR=$accounts timeout 180 \
    dotnet run --project src/Fieldwise -c Release --no-build -- --strict --frames 2400 \
    --print-text homeTitle --print-text usernameForm --print-text resultText --screenshot "$shot" \
    </dev/null >"$work/sign-up.out" 2>"$work/sign-up.err" &
app=$!
wait_window "$app" "$work/sign-up.err"
# The first screen plays its intro for two seconds, then Login comes.
sleep 6
# Window pixels are half the canvas units.
click 397 906               # Login: "Sign Up"
sleep 0.8
click 250 178               # SignUp: the e-mail field
typed "new.player@example.com"
keys Tab                    # on to the password field
typed "kick0ff!"
click 150 354               # accept the privacy policy
click 150 442               # accept the EULA: the cover over the buttons goes
click 270 542               # "Sign Up"
sleep 5
click 270 298               # Home: the user-name field
typed "FieldFan"            # lower-cased as it is typed
sleep 0.3
click 270 382               # confirm
sleep 2
set +e
wait "$app"
code=$?
set -e
cat "$work/sign-up.out"
[ "$code" -eq 0 ] || { cat "$work/sign-up.err" >&2; fail "the app exited with $code"; }
grep -qF 'homeTitle="' "$work/sign-up.out" || fail "the sign-up did not reach Home"
grep -qxF 'usernameForm="fieldfan"' "$work/sign-up.out" || fail "the user name was not lower-cased as it was typed"
grep -qxF 'resultText="The username has been set successfully."' "$work/sign-up.out" || fail "the user name was not stored"
[ -f "$shot" ] || fail "the app wrote no screenshot at $shot"
dotnet tools/Fieldwise.PngCheck/bin/Release/net10.0/PngCheck.dll "$shot" || fail "the user-name panel screenshot looks wrong"

section "Window: Login, SignUp with its policy cover, and Settings of the new account, screenshots"
checked_shot login 'loginButton="Sign In"' -- --frames 240
checked_shot sign-up-policies 'titleText="Hesap Oluştur"' 'signUpButton="Kayıt Ol"' -- --screen SignUp --language 1 --frames 40
# The account made above is remembered: this run signs it in by itself.
shot_data=$accounts checked_shot settings-status 'usernameText="fieldfan"' -- --screen Settings --open accountStatusButton --frames 60
