section "Window: a double click on the wide result list's name header ends sorted by name, lowest first"
# Every player (ages and qualities 1 to 99): a list long enough to be sorted off the frame loop.
# The scripted runs tap the header once (highest first) and twice (lowest first), each tap after
# the one before it is shown; the real double click sends its second press while the first sort
# still runs, and must end where two taps end, not where one does.
wide=(--screen Scout --open qualityHeaderButton --type qualityMinForm=1 --type qualityMaxForm=99
    --open ageHeaderButton --type ageMinForm=1 --type ageMaxForm=99 --open searchByFiltersButton)
checked_shot sort-name-once 'qualityHeaderText="1 - 99"' 'ageHeaderText="1 - 99"' \
    -- "${wide[@]}" --open sortByNameButton --print-text nameText --frames 300
checked_shot sort-name-twice 'qualityHeaderText="1 - 99"' 'ageHeaderText="1 - 99"' \
    -- "${wide[@]}" --open sortByNameButton --open sortByNameButton --print-text nameText --frames 300
once=$(grep '^nameText=' "$work/sort-name-once.out")
twice=$(grep '^nameText=' "$work/sort-name-twice.out")
[ -n "$once" ] && [ "$once" != "$twice" ] || fail "one and two taps on the name header show the same first row ($once)"

shot="$work/sort-name-double-click.png"
double=$(mktemp -d -p "$work")
FIELDWISE_DATA_DIR=$double timeout 120 \
    dotnet run --project src/Fieldwise -c Release --no-build -- --strict "${wide[@]}" --frames 900 \
    --print-text nameText --print-text qualityHeaderText --screenshot "$shot" \
    </dev/null >"$work/sort-double.out" 2>"$work/sort-double.err" &
app=$!
cleanup_add "kill $app 2>/dev/null"
wait_window "$app" "$work/sort-double.err"
# The typed filters and the search take a few seconds; the list then stands for several more.
sleep 7
# The name header, in window pixels (half the canvas units): two clicks 60 ms apart.
xdotool mousemove --window "$wid" 82 141 click --repeat 2 --delay 60 1
set +e
wait "$app"
code=$?
set -e
cat "$work/sort-double.out"
[ "$code" -eq 0 ] || { cat "$work/sort-double.err" >&2; fail "the app exited with $code"; }
grep -qxF 'qualityHeaderText="1 - 99"' "$work/sort-double.out" || fail "the double-click run did not search every player"
shown=$(grep '^nameText=' "$work/sort-double.out")
[ "$shown" = "$twice" ] || fail "a double click on the name header shows $shown first, not $twice as two taps do (one tap shows $once)"
png_check "$shot"
echo "double click: $shown first, as after two taps"
