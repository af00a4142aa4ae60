section "Window: AppTactics list from the store's seed, screenshot"
checked_shot app-tactics 'titleText="App Tactics"' -- --screen AppTactics --frames 40

section "Window: the tactic panel showing the first app tactic, screenshot"
# The panel is filled only once the row was tapped: the highest number first, by the app.
checked_shot app-tactic-panel 'tacticIdHeaderText="#14"' 'tacticOwnerHeaderText="Fieldwise"' -- --screen AppTactics --open row --frames 60
