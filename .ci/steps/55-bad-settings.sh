section "Window: a named pipe, then a folder, in place of settings.json: one warning, exit 0, then a clean start"
# CI runs as root, so an unreadable file cannot be made with permissions; a pipe (which must not be
# opened: that would wait for ever) and a folder stand in for it.
for kind in pipe folder; do
    data=$(mktemp -d -p "$work")
    if [ "$kind" = pipe ]; then mkfifo "$data/settings.json"; else mkdir "$data/settings.json"; fi
    for start in first second; do
        set +e
        err=$(FIELDWISE_DATA_DIR="$data" XDG_CACHE_HOME="$data/cache" timeout 120 \
            dotnet run --project src/Fieldwise -c Release --no-build -- --strict --screen Home --frames 10 --print-text homeTitle \
            </dev/null 2>&1 >"$data/home.out")
        code=$?
        set -e
        printf '%s start with a %s: exit %s\n%s\n' "$start" "$kind" "$code" "$err"
        [ "$code" -eq 0 ] || { fail "with a $kind as settings.json the app exited with $code, not 0 ($start start)"; }
        grep -qxF 'homeTitle="Home"' "$data/home.out" || fail "with a $kind as settings.json Home did not show ($start start)"
        warnings=$(grep -c '^warning: The settings file' <<<"$err" || true)
        if [ "$start" = first ]; then
            [ "$warnings" -eq 1 ] || { fail "with a $kind as settings.json the app gave $warnings settings warnings, not 1"; }
            [ -e "$data/settings.json.bad" ] && { [ ! -e "$data/settings.json" ] || [ -f "$data/settings.json" ]; } \
                || { fail "the $kind was not moved aside to settings.json.bad"; }
        else
            [ -z "$err" ] || { fail "the start after the $kind was moved aside wrote to stderr"; }
        fi
    done
done
echo "one warning, exit 0, moved aside, and a clean next start, as expected"

