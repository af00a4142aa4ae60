section "Window: Greek, Hebrew, symbols and emoji typed into a field, in English and Russian, screenshots"
# The field keeps what was typed (printed back), and the picture is checked as every screenshot is:
# the glyphs come from fonts baked on demand rather than the start's glyph set.
typed_text='Αθήνα Ωμέγα שלום ★→€ 😀👍 北京'
printed='searchByNameForm="Αθήνα Ωμέγα שלום ★→€ \uD83D\uDE00\uD83D\uDC4D 北京"'
checked_shot typed-glyphs-en 'searchByNameButton="Search"' "$printed" \
    -- --screen Scout --open openSearchByNameButton --type "searchByNameForm=$typed_text" --frames 90
checked_shot typed-glyphs-ru 'searchByNameButton="Найти"' "$printed" \
    -- --screen Scout --language 3 --open openSearchByNameButton --type "searchByNameForm=$typed_text" --frames 90
