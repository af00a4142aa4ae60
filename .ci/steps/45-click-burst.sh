section "Window: a burst of quick clicks on SignUp's switches, every click counted"
# Plain clicks: press and release come within one frame, and each must still flip the switch.
# Window pixels are half the canvas units; the switches sit at the right of their rows.
burst=$(mktemp -d -p "$work")
shot="$work/signup-click-burst.png"
FIELDWISE_DATA_DIR=$burst timeout 120 \
    dotnet run --project src/Fieldwise -c Release --no-build -- --strict --screen SignUp --frames 900 \
    --print-text privacyPolicyAcceptToggle --print-text eulaAcceptToggle --screenshot "$shot" \
    </dev/null >"$work/click-burst.out" 2>"$work/click-burst.err" &
app=$!
cleanup_add "kill $app 2>/dev/null"
wait_window "$app" "$work/click-burst.err"
sleep 1.5
xdotool mousemove --window "$wid" 470 354 click --repeat 7 --delay 40 1   # privacy policy: 7 flips, on
sleep 0.3
xdotool mousemove --window "$wid" 470 442 click --repeat 6 --delay 40 1   # EULA: 6 flips, off again
sleep 0.3
xdotool mousemove --window "$wid" 470 442 click 1                          # and one more: on
set +e
wait "$app"
code=$?
set -e
cat "$work/click-burst.out"
[ "$code" -eq 0 ] || { cat "$work/click-burst.err" >&2; fail "the app exited with $code"; }
grep -qxF 'privacyPolicyAcceptToggle="on"' "$work/click-burst.out" \
    || fail "seven quick clicks on the privacy policy switch did not leave it on: a click was lost"
grep -qxF 'eulaAcceptToggle="on"' "$work/click-burst.out" \
    || fail "seven quick clicks on the EULA switch did not leave it on: a click was lost"
png_check "$shot"
