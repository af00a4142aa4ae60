# Shared by .ci/run and its steps (sourced, never run by itself).

section() { printf '\n==== %s ====\n' "$*"; }
fail() { printf 'CI FAILED: %s\n' "$*" >&2; exit 1; }

# cleanup_add CMD: runs CMD (a shell command line) when the script ends, whatever happens; last added, first run.
cleanup_cmds=()
cleanup_add() { cleanup_cmds=("$1" "${cleanup_cmds[@]}"); }
cleanup() {
    local c
    for c in "${cleanup_cmds[@]}"; do eval "$c" || true; done
    for pid in "${xvfb_pids[@]}"; do kill "$pid" 2>/dev/null || true; done
    rm -rf "$work"
}

# apt_install_missing CMD PACKAGE...: installs the Debian packages when the command CMD is missing.
apt_install_missing() {
    local cmd=$1; shift
    if command -v "$cmd" >/dev/null 2>&1; then echo "$cmd is already installed"; return; fi
    local as_root=()
    if [ "$(id -u)" -ne 0 ]; then
        command -v sudo >/dev/null 2>&1 || fail "$cmd is missing and this user cannot install packages (not root, no sudo)"
        as_root=(sudo)
    fi
    "${as_root[@]}" apt-get update
    "${as_root[@]}" env DEBIAN_FRONTEND=noninteractive apt-get install -y "$@"
}

# start_xvfb NAME [Xvfb options...]: starts a virtual display on a free number (the server picks it
# and writes it to a file, so parallel runs cannot race for one), waits until it answers, and sets
# the variable NAME to ":N". The server is stopped when this script ends.
start_xvfb() {
    local var=$1; shift
    local numfile log pid n=""
    numfile=$(mktemp -p "$work") log=$(mktemp -p "$work")
    # -noreset: an X server whose last client leaves resets itself, and a window opened during the
    # reset finds no display; runs one after another leave it without clients between them.
    Xvfb -displayfd 3 -nolisten tcp -noreset "$@" 3>"$numfile" >"$log" 2>&1 &
    pid=$!
    xvfb_pids+=("$pid")
    for _ in $(seq 1 100); do
        n=$(tr -dc '0-9' <"$numfile")
        [ -n "$n" ] && xdpyinfo -display ":$n" >/dev/null 2>&1 && break
        kill -0 "$pid" 2>/dev/null || { cat "$log" >&2; fail "Xvfb stopped before its display answered"; }
        n=""
        sleep 0.1
    done
    [ -n "$n" ] || { cat "$log" >&2; fail "Xvfb's display did not answer within 10 s"; }
    printf -v "$var" ':%s' "$n"
}

# png_check FILE: the screenshot exists and is a sound, non-blank picture.
png_check() {
    [ -f "$1" ] || fail "the app wrote no screenshot at $1"
    dotnet tools/Fieldwise.PngCheck/bin/Release/net10.0/PngCheck.dll "$1" || fail "the screenshot $1 looks wrong"
}

# Mouse buttons reach the app as queued events, so a plain `xdotool click` counts even when its
# press and release fall within one frame; no split (mousedown, sleep, mouseup) is needed.

# wait_window PID ERRFILE: sets wid to the app's window once it appears.
wait_window() {
    local app=$1 err=$2
    wid=""
    for _ in $(seq 1 300); do
        wid=$(xdotool search --name '^Fieldwise$' 2>/dev/null | head -n 1) && [ -n "$wid" ] && break
        kill -0 "$app" 2>/dev/null || break
        sleep 0.1
    done
    [ -n "$wid" ] || { cat "$err" >&2; fail "the app's window did not appear"; }
}

# wait_listening VAR PID LOG: waits until the server PID writes "Listening on URL" to LOG and sets
# the variable VAR to the URL; fails when the server stops first or says nothing within 30 s.
wait_listening() {
    local var=$1 pid=$2 log=$3 url=""
    for _ in $(seq 1 300); do
        url=$(sed -n 's/^Listening on \(http[^ ]*\).*/\1/p' "$log" | head -n 1)
        [ -n "$url" ] && break
        kill -0 "$pid" 2>/dev/null || { cat "$log" >&2; fail "the server stopped before it listened"; }
        sleep 0.1
    done
    [ -n "$url" ] || { cat "$log" >&2; fail "the server did not say where it listens within 30 s"; }
    printf -v "$var" '%s' "$url"
}

# stop_dev_server PID CLUSTER: stops a server started with --dev by its pid (TERM, then KILL after
# 20 s), and then its PostgreSQL cluster by the postmaster's own pid should the server have left it.
stop_dev_server() {
    local pid=$1 cluster=$2
    if [ -n "$pid" ] && kill -0 "$pid" 2>/dev/null; then
        kill -TERM "$pid"
        for _ in $(seq 1 200); do kill -0 "$pid" 2>/dev/null || break; sleep 0.1; done
        kill -KILL "$pid" 2>/dev/null || true
    fi
    if [ -f "$cluster/postmaster.pid" ]; then
        kill -INT "$(head -n 1 "$cluster/postmaster.pid")" 2>/dev/null || true
        for _ in $(seq 1 100); do [ -f "$cluster/postmaster.pid" ] || break; sleep 0.1; done
    fi
}
