section "Window: Home screen under Xvfb, 30 frames, screenshot"
checked_shot home 'homeTitle="Home"' -- --screen Home --frames 30

section "Window: Guide with a topic open, in Turkish, screenshot"
checked_shot guide-tr 'titleText="Rehber"' 'informingTitleText="Kadro"' -- --screen Guide --language 1 --open squadButton --frames 40

section "Window: Scout screen under Xvfb, screenshot"
checked_shot scout 'titleText="Scout"' 'searchByFiltersButton="Search"' -- --screen Scout --frames 30

section "Window: Scout's result list (default search), screenshot"
# The first row is the best player of the default search (highest quality first).
checked_shot scout-results 'playerRow="A. Molina"' -- --screen Scout --open searchByFiltersButton --frames 90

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
checked_shot contact-us 'titleText="Contact Us"' 'subjectsDropdown="Suggestion"' \
    -- --screen ContactUs --open subjectsDropdown --open subjectsDropdown.option2 --frames 40

section "Window: the first screen with its tip, screenshot"
checked_shot first-screen 'tipTitle="Did you know?"' 'versionText="v 1.0.80"' -- --frames 60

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

section "Window: Leagues overview with a team's list open, screenshot"
checked_shot leagues-team 'titleText="Leagues"' 'squadValueText="€21.7M"' -- --screen LeaguesOverview --open leagueRow --frames 90

section "Window: a player card (league, team, player), screenshot"
# The row is tapped: the card shows the player's full name and its buttons.
checked_shot player-card 'playerNameText="Driton Kelmendi"' 'sharePlayerButton="Share"' 'likeButton="Like"' \
    -- --screen LeaguesOverview --open leagueRow --open teamRow --open playerRow --frames 150

section "Window: the battle league, screenshot"
checked_shot battle-league 'titleText="Battle League"' 'squadValueText="€466.6M"' -- --screen BattleLeague --frames 40

section "Window: a draw with three managers typed in, screenshot"
checked_shot draw-result 'titleText="Draw"' 'managerInputForm="Ana\nBora\nCem"' '~managerText="(Ana|Bora|Cem|Unnamed User)"' \
    -- --screen Draw --open leagueRow --type $'managerInputForm=Ana\nBora\nCem' --open legacyDrawButton --frames 150
