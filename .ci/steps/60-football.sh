section "Window: Leagues overview with a team's list open, screenshot"
shot="$work/leagues-team.png"
FIELDWISE_DATA_DIR=$(mktemp -d -p "$work") timeout 120 \
    dotnet run --project src/Fieldwise -c Release --no-build -- --screen LeaguesOverview --open leagueRow --frames 90 --screenshot "$shot" \
    </dev/null || fail "the leagues overview did not run under Xvfb (exit $?)"
[ -f "$shot" ] || fail "the app wrote no screenshot at $shot"
dotnet tools/Fieldwise.PngCheck/bin/Release/net10.0/PngCheck.dll "$shot" || fail "the leagues overview screenshot looks wrong"

section "Window: a player card (league, team, player), screenshot"
shot="$work/player-card.png"
FIELDWISE_DATA_DIR=$(mktemp -d -p "$work") timeout 120 \
    dotnet run --project src/Fieldwise -c Release --no-build -- --screen LeaguesOverview --open leagueRow --open teamRow --open playerRow --frames 150 --screenshot "$shot" \
    </dev/null || fail "the player card did not run under Xvfb (exit $?)"
[ -f "$shot" ] || fail "the app wrote no screenshot at $shot"
dotnet tools/Fieldwise.PngCheck/bin/Release/net10.0/PngCheck.dll "$shot" || fail "the player card screenshot looks wrong"

section "Window: the battle league, screenshot"
shot="$work/battle-league.png"
FIELDWISE_DATA_DIR=$(mktemp -d -p "$work") timeout 120 \
    dotnet run --project src/Fieldwise -c Release --no-build -- --screen BattleLeague --frames 40 --screenshot "$shot" \
    </dev/null || fail "the battle league did not run under Xvfb (exit $?)"
[ -f "$shot" ] || fail "the app wrote no screenshot at $shot"
dotnet tools/Fieldwise.PngCheck/bin/Release/net10.0/PngCheck.dll "$shot" || fail "the battle league screenshot looks wrong"

section "Window: a draw with three managers typed in, screenshot"
shot="$work/draw-result.png"
FIELDWISE_DATA_DIR=$(mktemp -d -p "$work") timeout 120 \
    dotnet run --project src/Fieldwise -c Release --no-build -- --screen Draw --open leagueRow \
    --type $'managerInputForm=Ana\nBora\nCem' --open legacyDrawButton --frames 150 --screenshot "$shot" \
    </dev/null || fail "the draw did not run under Xvfb (exit $?)"
[ -f "$shot" ] || fail "the app wrote no screenshot at $shot"
dotnet tools/Fieldwise.PngCheck/bin/Release/net10.0/PngCheck.dll "$shot" || fail "the draw result screenshot looks wrong"

