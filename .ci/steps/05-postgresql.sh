section "PostgreSQL (the server's tests and the server step start private clusters)"
if command -v initdb >/dev/null 2>&1 && command -v pg_ctl >/dev/null 2>&1; then
    echo "initdb and pg_ctl are on PATH"
elif compgen -G '/usr/lib/postgresql/*/bin/initdb' >/dev/null; then
    echo "initdb and pg_ctl are in $(dirname "$(compgen -G '/usr/lib/postgresql/*/bin/initdb' | sort | tail -n 1)")"
else
    apt_install_missing initdb postgresql
    compgen -G '/usr/lib/postgresql/*/bin/initdb' >/dev/null || fail "postgresql was installed but initdb is not found"
fi
