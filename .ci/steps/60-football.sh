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
