section "Window: 60 managers pasted into the draw's list, the last one in view, screenshot"
managers=$(for i in $(seq 1 60); do printf 'Manager %02d\n' "$i"; done)
managers=${managers%$'\n'}
# The field holds all 60 lines (printed as JSON, a line feed as \n), and its box shows the end of
# the list, where the caret is, and not its start.
checked_shot draw-60-managers "managerInputForm=\"${managers//$'\n'/\\n}\"" \
    '~managerInputForm:shown="(Manager (1[0-9]|[2-5][0-9])\\n)+Manager 60"' \
    -- --screen Draw --open leagueRow --type "managerInputForm=$managers" --frames 120
