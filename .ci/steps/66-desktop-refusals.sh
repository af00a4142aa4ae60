section "Window: a desktop that cannot open the mail draft or the file manager, pop-ups, screenshots"
# A stand-in for xdg-open that answers as it does when nothing takes the address (exit code 3).
refusing=$(mktemp -d -p "$work")
printf '#!/bin/sh\nexit 3\n' >"$refusing/xdg-open"
chmod +x "$refusing/xdg-open"
PATH="$refusing:$PATH" checked_shot contact-mail-refused 'mailProblemPopUpPanelTitle="No mail app opened"' \
    'mailProblemPopUpPanelDetail="support@fieldwise.app"' \
    -- --screen ContactUs --open subjectsDropdown --open subjectsDropdown.option2 --type 'mailForm=Hello there' \
    --open sendMailButton --frames 120
PATH="$refusing:$PATH" checked_shot share-refused-ru 'shareProblemPopUpPanelTitle="Не удалось поделиться"' \
    '~shareProblemPopUpPanelDetail="/.*/cache/temprorary\.png"' \
    -- --language 3 --screen LeaguesOverview --open leagueRow --open teamRow --open playerRow --open sharePlayerButton --frames 240
