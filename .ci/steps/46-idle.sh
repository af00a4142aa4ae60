section "Window: a still screen idles (Home, Scout's result list, the tactic panel)"
# Each screen twice at once: as the app runs, and drawn frame after frame (a frame count turns
# idling off). CPU time of each over 10 s, after the screen has stood still for a while.
tick=$(getconf CLK_TCK)
cpu_ticks() { awk '{print $14 + $15}' "/proc/$1/stat"; }
idle_check() {
    local name=$1; shift
    local resting busy t0r t0b t1r t1b
    FIELDWISE_DATA_DIR=$(mktemp -d -p "$work") dotnet src/Fieldwise/bin/Release/net10.0/Fieldwise.dll --strict "$@" \
        </dev/null >/dev/null 2>"$work/idle-$name.err" &
    resting=$!
    cleanup_add "kill $resting 2>/dev/null"
    FIELDWISE_DATA_DIR=$(mktemp -d -p "$work") dotnet src/Fieldwise/bin/Release/net10.0/Fieldwise.dll --strict "$@" --frames 100000000 \
        </dev/null >/dev/null 2>"$work/busy-$name.err" &
    busy=$!
    cleanup_add "kill $busy 2>/dev/null"
    # Start-up, the taps of --open, and then a rest.
    sleep 6
    kill -0 "$resting" 2>/dev/null || { cat "$work/idle-$name.err" >&2; fail "$name: the app stopped"; }
    kill -0 "$busy" 2>/dev/null || { cat "$work/busy-$name.err" >&2; fail "$name: the app drawing continuously stopped"; }
    t0r=$(cpu_ticks "$resting"); t0b=$(cpu_ticks "$busy")
    sleep 10
    t1r=$(cpu_ticks "$resting"); t1b=$(cpu_ticks "$busy")
    kill "$resting" "$busy" 2>/dev/null || true
    wait "$resting" "$busy" 2>/dev/null || true
    local r=$((t1r - t0r)) b=$((t1b - t0b))
    echo "$name: $r CPU ticks resting, $b drawing continuously, over 10 s ($tick ticks a second)"
    # At most 2% of one core, and a small part of the same screen drawn continuously.
    [ $((r * 100)) -le $((2 * 10 * tick)) ] || fail "$name at rest used $r ticks in 10 s, over 2% of one core"
    [ "$b" -gt $((10 * r)) ] || fail "$name at rest used $r ticks against $b drawing continuously"
}
idle_check home --screen Home --guest idlehome
idle_check list --screen Scout --open searchByFiltersButton
idle_check tactic --screen AppTactics --open row
