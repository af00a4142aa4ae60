section "Window: AppTactics list from the store's seed, screenshot"
shot="$work/app-tactics.png"
FIELDWISE_DATA_DIR=$(mktemp -d -p "$work") timeout 120 \
    dotnet run --project src/Fieldwise -c Release --no-build -- --screen AppTactics --frames 40 --screenshot "$shot" \
    </dev/null || fail "the AppTactics screen did not run under Xvfb (exit $?)"
[ -f "$shot" ] || fail "the app wrote no screenshot at $shot"
dotnet tools/Fieldwise.PngCheck/bin/Release/net10.0/PngCheck.dll "$shot" || fail "the AppTactics screenshot looks wrong"

section "Window: the tactic panel showing the first app tactic, screenshot"
shot="$work/app-tactic-panel.png"
FIELDWISE_DATA_DIR=$(mktemp -d -p "$work") timeout 120 \
    dotnet run --project src/Fieldwise -c Release --no-build -- --screen AppTactics --open row --frames 60 --screenshot "$shot" \
    </dev/null || fail "the tactic panel did not run under Xvfb (exit $?)"
[ -f "$shot" ] || fail "the app wrote no screenshot at $shot"
dotnet tools/Fieldwise.PngCheck/bin/Release/net10.0/PngCheck.dll "$shot" || fail "the tactic panel screenshot looks wrong"

