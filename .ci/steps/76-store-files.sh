section "Window: a named pipe in place of store.db stops the start at once with the store's message (exit 1)"
# Opening a pipe would wait for a writer for ever: the path's kind is checked first.
pipe_data=$(mktemp -d -p "$work")
mkfifo "$pipe_data/store.db"
set +e
FIELDWISE_DATA_DIR=$pipe_data timeout 60 dotnet run --project src/Fieldwise -c Release --no-build -- --strict --frames 30 \
    </dev/null >"$work/store-pipe.out" 2>"$work/store-pipe.err"
code=$?
set -e
cat "$work/store-pipe.err"
[ "$code" -ne 124 ] || fail "the app hung on a pipe as store.db"
[ "$code" -eq 1 ] || fail "with a pipe as store.db the app exited with $code, not 1"
grep -qF "error: The store file $pipe_data/store.db is not a plain file" "$work/store-pipe.err" \
    || fail "the app did not name the store file and say what is wrong with it"
[ -p "$pipe_data/store.db" ] || fail "the pipe was not left as it was"
echo "exit 1 with the store's message, the pipe left as it was"
