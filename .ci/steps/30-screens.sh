section "Window: Home screen under Xvfb, 30 frames, screenshot"
shot="$work/home.png"
FIELDWISE_DATA_DIR=$(mktemp -d -p "$work") timeout 120 \
    dotnet run --project src/Fieldwise -c Release --no-build -- --screen Home --frames 30 --screenshot "$shot" \
    </dev/null || fail "the app did not run under Xvfb (exit $?)"
[ -f "$shot" ] || fail "the app wrote no screenshot at $shot"
dotnet tools/Fieldwise.PngCheck/bin/Release/net10.0/PngCheck.dll "$shot" || fail "the screenshot looks wrong"

section "Window: Guide with a topic open, in Turkish, screenshot"
shot="$work/guide-tr.png"
FIELDWISE_DATA_DIR=$(mktemp -d -p "$work") timeout 120 \
    dotnet run --project src/Fieldwise -c Release --no-build -- --screen Guide --language 1 --open squadButton --frames 40 --screenshot "$shot" \
    </dev/null || fail "the Guide screen did not run under Xvfb (exit $?)"
[ -f "$shot" ] || fail "the app wrote no screenshot at $shot"
dotnet tools/Fieldwise.PngCheck/bin/Release/net10.0/PngCheck.dll "$shot" || fail "the Guide screenshot looks wrong"

section "Window: Scout screen under Xvfb, screenshot"
shot="$work/scout.png"
FIELDWISE_DATA_DIR=$(mktemp -d -p "$work") timeout 120 \
    dotnet run --project src/Fieldwise -c Release --no-build -- --screen Scout --frames 30 --screenshot "$shot" \
    </dev/null || fail "the Scout screen did not run under Xvfb (exit $?)"
[ -f "$shot" ] || fail "the app wrote no screenshot at $shot"
dotnet tools/Fieldwise.PngCheck/bin/Release/net10.0/PngCheck.dll "$shot" || fail "the Scout screenshot looks wrong"

section "Window: Scout's result list (default search), screenshot"
shot="$work/scout-results.png"
FIELDWISE_DATA_DIR=$(mktemp -d -p "$work") timeout 120 \
    dotnet run --project src/Fieldwise -c Release --no-build -- --screen Scout --open searchByFiltersButton --frames 60 --screenshot "$shot" \
    </dev/null || fail "the Scout search did not run under Xvfb (exit $?)"
[ -f "$shot" ] || fail "the app wrote no screenshot at $shot"
dotnet tools/Fieldwise.PngCheck/bin/Release/net10.0/PngCheck.dll "$shot" || fail "the result list screenshot looks wrong"

section "No display: the app explains and exits with 2"
set +e
out=$(env -u DISPLAY -u WAYLAND_DISPLAY FIELDWISE_DATA_DIR="$(mktemp -d -p "$work")" timeout 60 \
    dotnet run --project src/Fieldwise -c Release --no-build -- --screen Home --frames 5 </dev/null 2>&1)
code=$?
set -e
printf '%s\n' "$out"
[ "$code" -eq 2 ] || fail "without a display the app exited with $code, not 2"
grep -qF "No display found: Fieldwise needs a desktop session, or run it under xvfb-run" <<<"$out" \
    || fail "without a display the app did not print the expected message"
echo "exit code 2 and the message, as expected"

section "Window: ContactUs with a subject chosen, screenshot"
shot="$work/contact-us.png"
FIELDWISE_DATA_DIR=$(mktemp -d -p "$work") timeout 120 \
    dotnet run --project src/Fieldwise -c Release --no-build -- --screen ContactUs --open subjectsDropdown --open subjectsDropdown.option2 --frames 40 --screenshot "$shot" \
    </dev/null || fail "the ContactUs screen did not run under Xvfb (exit $?)"
[ -f "$shot" ] || fail "the app wrote no screenshot at $shot"
dotnet tools/Fieldwise.PngCheck/bin/Release/net10.0/PngCheck.dll "$shot" || fail "the ContactUs screenshot looks wrong"

section "Window: the first screen with its tip, screenshot"
shot="$work/first-screen.png"
FIELDWISE_DATA_DIR=$(mktemp -d -p "$work") timeout 120 \
    dotnet run --project src/Fieldwise -c Release --no-build -- --frames 60 --screenshot "$shot" \
    </dev/null || fail "the first screen did not run under Xvfb (exit $?)"
[ -f "$shot" ] || fail "the app wrote no screenshot at $shot"
dotnet tools/Fieldwise.PngCheck/bin/Release/net10.0/PngCheck.dll "$shot" || fail "the first screen screenshot looks wrong"

section "Window: no GLX on the display: the app explains and exits with 2"
start_xvfb noglx -screen 0 1280x1024x24 -extension GLX
set +e
out=$(DISPLAY=$noglx FIELDWISE_DATA_DIR="$(mktemp -d -p "$work")" timeout 60 \
    dotnet run --project src/Fieldwise -c Release --no-build -- --screen Home --frames 5 </dev/null 2>&1)
code=$?
set -e
printf '%s\n' "$out"
[ "$code" -eq 2 ] || fail "on a display without GLX the app exited with $code, not 2"
grep -qF "No display found: Fieldwise needs a desktop session, or run it under xvfb-run" <<<"$out" \
    || fail "on a display without GLX the app did not print the expected message"
echo "exit code 2 and the message, as expected"

