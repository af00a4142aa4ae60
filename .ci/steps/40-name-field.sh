section "Window: typing into Scout's name field with xdotool (caret, selection, clipboard)"
shot="$work/scout-name-field.png"
# Presses are held briefly as a hand would (a plain click counts too: buttons are queued as
# events). Short pauses keep typed text and keys in separate frames, so their order is kept.
click() { xdotool mousemove --window "$wid" "$1" "$2" mousedown 1; sleep 0.15; xdotool mouseup 1; sleep 0.3; }
keys() { xdotool key --delay 120 "$@"; sleep 0.15; }
typed() { xdotool type --delay 60 "$1"; sleep 0.15; }
FIELDWISE_DATA_DIR=$(mktemp -d -p "$work") timeout 120 \
    dotnet run --project src/Fieldwise -c Release --no-build -- --strict --screen Scout --frames 1200 \
    --print-text searchByNameForm --screenshot "$shot" </dev/null >"$work/name-field.out" 2>"$work/name-field.err" &
app=$!
wait_window "$app" "$work/name-field.err"
sleep 1.5
# The window is 540 x 960 pixels, half the canvas: the name button sits at (270, 146), and the
# field takes its place once the panel has slid in.
click 270 146               # open the name panel; its field takes the keyboard at once
sleep 0.4
typed "yilmaz"              # yilmaz
keys Home; typed "x"        # xyilmaz
keys End Left Left; typed "Z"   # xyilmZaz
click 500 154; typed "!"    # a click right of the text puts the caret at its end: xyilmZaz!
keys ctrl+a ctrl+c End ctrl+v   # xyilmZaz!xyilmZaz!
keys Home shift+Right shift+Right; typed "AB"   # the selection is replaced: ABilmZaz!xyilmZaz!
set +e
wait "$app"
code=$?
set -e
cat "$work/name-field.out"
[ "$code" -eq 0 ] || { cat "$work/name-field.err" >&2; fail "the app exited with $code"; }
grep -qxF 'searchByNameForm="ABilmZaz!xyilmZaz!"' "$work/name-field.out" \
    || fail "the name field does not hold what was typed, moved, selected and pasted"
[ -f "$shot" ] || fail "the app wrote no screenshot at $shot"
dotnet tools/Fieldwise.PngCheck/bin/Release/net10.0/PngCheck.dll "$shot" || fail "the name field screenshot looks wrong"

