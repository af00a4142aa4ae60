using System.Text;
using Microsoft.Data.Sqlite;
using SQLitePCL;

namespace Fieldwise.Services;

/// <summary>The leaves of one read: full paths in store order with their values.</summary>
internal sealed class LeafSet
{
    public string[] Paths = [];
    public LeafKind[] Kinds = [];
    public object[] Values = [];
    public int Count;

    public bool SameAs(LeafSet other)
    {
        if (other == null || other.Count != Count) return false;
        for (int i = 0; i < Count; i++)
            if (Paths[i] != other.Paths[i] || Kinds[i] != other.Kinds[i] || !Values[i].Equals(other.Values[i])) return false;
        return true;
    }
}

/// <summary>
/// The SQLite file behind the services. The tree is kept as one row per leaf, keyed by its full
/// slash path, so a subtree is one range scan of the primary key. Only the worker thread uses it.
/// </summary>
internal sealed class TreeStore : ITreeReader, IDisposable
{
    public const string FileName = "store.db";
    private static readonly byte[] Header = "SQLite format 3\0"u8.ToArray();

    private readonly SqliteConnection _db;
    private readonly Dictionary<string, SqliteCommand> _commands = new();
    private SqliteTransaction _tx;

    public string FilePath { get; }

    private TreeStore(string file, SqliteConnection db) { FilePath = file; _db = db; }

    // The store's tables. A file holding anything else, or these with other columns, is not ours.
    private const string Schema = """
        CREATE TABLE IF NOT EXISTS tree(path TEXT NOT NULL PRIMARY KEY, kind INTEGER NOT NULL, value) WITHOUT ROWID;
        CREATE TABLE IF NOT EXISTS accounts(
            uid TEXT NOT NULL PRIMARY KEY, email TEXT NOT NULL, email_key TEXT UNIQUE,
            anonymous INTEGER NOT NULL, display_name TEXT NOT NULL, created INTEGER NOT NULL,
            pw_algorithm TEXT, pw_iterations INTEGER, pw_salt BLOB, pw_hash BLOB);
        CREATE TABLE IF NOT EXISTS sessions(token_hash BLOB NOT NULL PRIMARY KEY, uid TEXT NOT NULL, created INTEGER NOT NULL);
        CREATE TABLE IF NOT EXISTS reset_tokens(token_hash BLOB NOT NULL PRIMARY KEY, uid TEXT NOT NULL, expires INTEGER NOT NULL);
        CREATE TABLE IF NOT EXISTS sign_in_failures(email_key TEXT NOT NULL, at INTEGER NOT NULL);
        CREATE INDEX IF NOT EXISTS sign_in_failures_by_key ON sign_in_failures(email_key, at);
        """;

    /// <summary>
    /// Opens or creates the store; a file that is not a sound store (or not a file, or not writable)
    /// is left untouched and reported. Every check runs before anything is written, and the files
    /// are owner-only from their first byte.
    /// </summary>
    public static TreeStore Open(string file)
    {
        CheckFiles(file);
        CheckHeader(file);
        CheckReadOnly(file);
        var cs = new SqliteConnectionStringBuilder
        {
            DataSource = file, Mode = SqliteOpenMode.ReadWrite, Pooling = false, DefaultTimeout = DefaultBusySeconds,
        }.ToString();
        var db = new SqliteConnection(cs);
        try
        {
            db.Open();
            // Refused by the file system after all (a read-only mount): every later write would fail.
            if (SQLitePCL.raw.sqlite3_db_readonly(db.Handle, "main") == 1)
                throw new ServiceStartException(ReadOnly(file));
            // SQLite's own wait for a lock that another writer holds, taking turns with it, so that
            // writers on one file queue for each other (the command timeout alone does not cover a
            // transaction's BEGIN).
            Exec(db, $"PRAGMA busy_timeout = {DefaultBusySeconds * 1000}");
            Exec(db, "PRAGMA journal_mode = WAL");
            Exec(db, "PRAGMA synchronous = FULL");
            Exec(db, Schema);
        }
        catch (SqliteException e)
        {
            db.Dispose();
            throw Refusal(file, e);
        }
        catch
        {
            db.Dispose();
            throw;
        }
        return new TreeStore(file, db);
    }

    /// <summary>
    /// The store and its side files must be plain files: a named pipe would hold the start forever.
    /// A missing store is made empty and owner-only here, so the WAL and shared-memory files SQLite
    /// makes beside it take the same mode; existing ones lose any group or other permission.
    /// </summary>
    private static void CheckFiles(string file)
    {
        string[] files = { file, file + "-wal", file + "-shm" };
        foreach (string f in files)
        {
            PathKind kind = StoreFiles.Kind(f);
            if (kind is PathKind.Missing or PathKind.Regular) continue;
            throw new ServiceStartException($"The store file {f} is not a plain file ({(kind == PathKind.Directory ? "a folder" : "a pipe, socket or device")}). It was left as it is; move it away to start with an empty store.");
        }
        bool exists = StoreFiles.Kind(file) == PathKind.Regular;
        if (exists && !StoreFiles.Writable(file)) throw new ServiceStartException(ReadOnly(file));
        foreach (string f in files)
            if (StoreFiles.Kind(f) == PathKind.Regular) StoreFiles.RestrictToOwner(f);
        if (!exists)
            try { StoreFiles.CreateOwnerOnly(file); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            { throw new ServiceStartException($"The store file {file} cannot be made: {e.Message}", e); }
    }

    private static void CheckReadOnly(string file)
    {
        if (new FileInfo(file).Length == 0) return;
        // Read-only, so a file that turns out not to be ours gains nothing: no tables, no WAL switch.
        var cs = new SqliteConnectionStringBuilder { DataSource = file, Mode = SqliteOpenMode.ReadOnly, Pooling = false, DefaultTimeout = DefaultBusySeconds }.ToString();
        using var db = new SqliteConnection(cs);
        try
        {
            db.Open();
            using (var check = db.CreateCommand())
            {
                check.CommandText = "PRAGMA quick_check";
                var result = check.ExecuteScalar() as string;
                if (result != "ok") throw new ServiceStartException(Damaged(file, result ?? "the integrity check failed"));
            }
            var ours = ExpectedColumns.Value;
            var found = Columns(db);
            if (found.Any(t => !ours.TryGetValue(t.Key, out var columns) || columns != t.Value))
                throw new ServiceStartException($"The file {file} is a database of another kind, not a store. It was left as it is; move it away to start with an empty store.");
        }
        catch (SqliteException e) { throw Refusal(file, e); }
    }

    // What a store of ours holds, table by table, as a new store made in memory has it; worked out once.
    private static readonly Lazy<Dictionary<string, string>> ExpectedColumns = new(() =>
    {
        using var db = new SqliteConnection("Data Source=:memory:");
        db.Open();
        Exec(db, Schema);
        return Columns(db);
    });

    /// <summary>
    /// Works out, on any thread, what an existing file is checked against when a store opens, so
    /// that an opening that comes later finds it done (and the database library's statement calls
    /// already set up). Throws what the database library throws.
    /// </summary>
    internal static void PrepareChecks() => _ = ExpectedColumns.Value;

    /// <summary>Each table's columns with their declared types, as one text per table.</summary>
    private static Dictionary<string, string> Columns(SqliteConnection db)
    {
        var tables = new List<string>();
        using (var c = db.CreateCommand())
        {
            c.CommandText = "SELECT name FROM sqlite_master WHERE type = 'table'";
            using var r = c.ExecuteReader();
            while (r.Read()) tables.Add(r.GetString(0));
        }
        var result = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (string t in tables)
        {
            using var c = db.CreateCommand();
            c.CommandText = "SELECT group_concat(name || ' ' || type, ',') FROM pragma_table_info($t)";
            c.Parameters.AddWithValue("$t", t);
            result[t] = c.ExecuteScalar() as string ?? "";
        }
        return result;
    }

    private static ServiceStartException Refusal(string file, SqliteException e) => new(e.SqliteErrorCode switch
    {
        SQLITE_BUSY or SQLITE_LOCKED => $"The store file {file} is in use by another program; close it and start again.",
        SQLITE_READONLY => ReadOnly(file),
        SQLITE_PERM or SQLITE_CANTOPEN or SQLITE_IOERR or SQLITE_FULL =>
            $"The store file {file} cannot be opened for writing: {e.Message}",
        _ => Damaged(file, e.Message),
    }, e);

    private static string ReadOnly(string file) =>
        $"The store file {file} is read-only, so nothing could be saved. Allow writing to it (and its folder), or move it away to start with an empty store.";

    private const int SQLITE_PERM = 3, SQLITE_BUSY = 5, SQLITE_LOCKED = 6, SQLITE_READONLY = 8, SQLITE_IOERR = 10,
        SQLITE_FULL = 13, SQLITE_CANTOPEN = 14;

    private static void CheckHeader(string file)
    {
        if (!File.Exists(file)) return;
        byte[] head = new byte[Header.Length];
        int read;
        try
        {
            using var f = new FileStream(file, FileMode.Open, FileAccess.Read, FileShare.ReadWrite);
            if (f.Length == 0) return; // SQLite makes a new store in an empty file
            read = f.ReadAtLeast(head, head.Length, throwOnEndOfStream: false);
        }
        catch (IOException e) { throw new ServiceStartException($"The store file {file} cannot be read: {e.Message}", e); }
        catch (UnauthorizedAccessException e) { throw new ServiceStartException($"The store file {file} cannot be read: {e.Message}", e); }
        if (read < head.Length || !head.AsSpan().SequenceEqual(Header))
            throw new ServiceStartException(Damaged(file, "it is not a store file"));
    }

    private static string Damaged(string file, string why) =>
        $"The store file {file} is damaged ({why}). It was left as it is; move it away to start with an empty store.";

    private static void Exec(SqliteConnection db, string sql)
    {
        using var c = db.CreateCommand();
        c.CommandText = sql;
        c.ExecuteNonQuery();
    }

    internal SqliteConnection Connection => _db;

    // How long a write waits for other processes that hold the file before it fails: long enough for
    // a queue of busy writers, whose turns SQLite hands out unevenly, to let it through.
    private const int DefaultBusySeconds = 30;
    private int _busySeconds = DefaultBusySeconds;

    public int BusyTimeoutSeconds
    {
        get => _busySeconds;
        set
        {
            _busySeconds = value;
            _db.DefaultTimeout = value;
            foreach (var c in _commands.Values) c.CommandTimeout = value;
            Exec(_db, $"PRAGMA busy_timeout = {value * 1000}");
        }
    }

    /// <summary>A prepared command, kept for reuse; parameters are named $a, $b, ... in order.</summary>
    /// <summary>How many statements were run through <see cref="Command"/> (tests count a read's queries).</summary>
    internal long Statements;

    public const string RangeQuery = "SELECT path, kind, value FROM tree WHERE path >= $a AND path < $b";

    public SqliteCommand Command(string sql, int parameters)
    {
        Statements++;
        if (!_commands.TryGetValue(sql, out var c))
        {
            c = _db.CreateCommand();
            c.CommandText = sql;
            c.CommandTimeout = _busySeconds;
            for (int i = 0; i < parameters; i++) c.Parameters.Add(new SqliteParameter("$" + (char)('a' + i), null));
            _commands[sql] = c;
        }
        c.Transaction = _tx;
        return c;
    }

    public void Begin() => _tx = _db.BeginTransaction(deferred: false);

    public void Commit()
    {
        var tx = _tx;
        _tx = null;
        tx.Commit();
        tx.Dispose();
    }

    public void Rollback()
    {
        var tx = _tx;
        _tx = null;
        if (tx == null) return;
        try { tx.Rollback(); }
        catch (Exception e) when (e is SqliteException or InvalidOperationException) { /* a failed commit has ended it already */ }
        tx.Dispose();
    }

    public bool InTransaction => _tx != null;

    /// <summary>Every leaf at or below <paramref name="path"/>, in store order; one range scan.</summary>
    public LeafSet Read(string path)
    {
        var set = new LeafSet { Paths = new string[16], Kinds = new LeafKind[16], Values = new object[16] };
        var stmt = Prepared(path.Length == 0 ? "SELECT path, kind, value FROM tree" : RangeQuery);
        int n = 0;
        try
        {
            if (path.Length != 0)
            {
                // Numbered in the order they appear in the text: $a, then $b.
                Check(raw.sqlite3_bind_text(stmt, 1, path));
                Check(raw.sqlite3_bind_text(stmt, 2, TreePath.RangeEnd(path)));
            }
            while (Row(stmt))
            {
                string p = raw.sqlite3_column_text(stmt, 0).utf8_to_string();
                // The range also holds siblings such as "a-b" next to "a"; only "a" and "a/..." belong.
                if (path.Length != 0 && p.Length != path.Length && p[path.Length] != '/') continue;
                var kind = (LeafKind)raw.sqlite3_column_int64(stmt, 1);
                object v = ValueOf(stmt, kind, 2);
                if (n == set.Paths.Length)
                {
                    Array.Resize(ref set.Paths, n * 2);
                    Array.Resize(ref set.Kinds, n * 2);
                    Array.Resize(ref set.Values, n * 2);
                }
                set.Paths[n] = p; set.Kinds[n] = kind; set.Values[n] = v;
                n++;
            }
        }
        finally { Done(stmt); }
        set.Count = n;
        return set;
    }

    /// <summary>
    /// Every leaf at or below <paramref name="path"/>, in store order, handed to <paramref name="builder"/>
    /// as it is read (paths relative to <paramref name="path"/>); nothing of the read is kept.
    /// </summary>
    /// <remarks>
    /// A large read (every public tactic) hands over millions of leaves, so this one goes straight
    /// to SQLite: each path is decoded into one reused buffer instead of a string per row, a text
    /// the builder takes as chars is made into no string, short texts that repeat are shared, and
    /// small numbers and flags come boxed once. The rows, their
    /// order and the values handed over are those of a reader on the same query.
    /// </remarks>
    public void ReadLeaves<T>(string path, ITreeLeafBuilder<T> builder)
    {
        Statements++;
        bool whole = path.Length == 0;
        sqlite3_stmt stmt = LeafStatement(whole);
        try
        {
            if (!whole)
            {
                // Only what follows the read's path comes back: a large read decodes half the text.
                // Numbered in the order they first appear in the text: by name, not by place.
                Check(raw.sqlite3_bind_text(stmt, raw.sqlite3_bind_parameter_index(stmt, "$a"), path));
                Check(raw.sqlite3_bind_text(stmt, raw.sqlite3_bind_parameter_index(stmt, "$b"), TreePath.RangeEnd(path)));
                Check(raw.sqlite3_bind_int64(stmt, raw.sqlite3_bind_parameter_index(stmt, "$c"), CodePoints(path) + 1));
            }
            var texts = new TextCache();
            char[] chars = _leafChars;
            while (true)
            {
                int rc = raw.sqlite3_step(stmt);
                if (rc == raw.SQLITE_DONE) break;
                if (rc != raw.SQLITE_ROW) Check(rc);
                int n = Decode(raw.sqlite3_column_blob(stmt, 0), ref chars);
                ReadOnlySpan<char> p = chars.AsSpan(0, n);
                // As in Read: "a-b" beside "a" lies in the range but does not belong.
                if (!whole && p.Length != 0 && p[0] != '/') continue;
                var kind = (LeafKind)raw.sqlite3_column_int64(stmt, 1);
                object value;
                if (kind == LeafKind.Integer) value = Boxed(raw.sqlite3_column_int64(stmt, 2));
                else if (kind == LeafKind.Boolean) value = raw.sqlite3_column_int64(stmt, 2) != 0 ? True : False;
                else
                {
                    // Offered as chars first: a text the builder copies on costs no string.
                    int length = TextChars(stmt, ref chars, n);
                    if (builder.TextLeaf(LeafPath(chars, n, whole), chars.AsSpan(n, length))) continue;
                    value = texts.Get(chars.AsSpan(n, length));
                }
                // The value may have grown the buffer: the path is taken from it again.
                builder.Leaf(LeafPath(chars, n, whole), value);
            }
            _leafChars = chars.Length <= MaxKeptChars ? chars : new char[256];
        }
        finally
        {
            raw.sqlite3_reset(stmt);
            raw.sqlite3_clear_bindings(stmt);
        }
    }

    // Decoding room kept between reads; a read that needed much more gives it back at its end.
    private const int MaxKeptChars = 64 * 1024;
    private char[] _leafChars = new char[256];
    private sqlite3_stmt _leafRange, _leafAll;
    private static readonly object True = true, False = false;
    private static readonly object[] SmallNumbers = Enumerable.Range(-1, 258).Select(i => (object)(long)i).ToArray();

    private static object Boxed(long n) => n >= -1 && n <= 256 ? SmallNumbers[n + 1] : n;

    /// <summary>The path handed over: below the read's own path, or whole for a read of everything.</summary>
    private static ReadOnlySpan<char> LeafPath(char[] chars, int n, bool whole)
        => whole ? chars.AsSpan(0, n) : n == 0 ? ReadOnlySpan<char>.Empty : chars.AsSpan(1, n - 1);

    /// <summary>The text value of the row (column 2), decoded after the path's chars in the same buffer; gives its number of chars.</summary>
    private static int TextChars(sqlite3_stmt stmt, ref char[] chars, int pathLength)
    {
        // A value with no text at all cannot be a text leaf: the read fails as a reader's would.
        if (raw.sqlite3_column_type(stmt, 2) == raw.SQLITE_NULL)
            throw new InvalidOperationException("A stored text leaf holds no value.");
        ReadOnlySpan<byte> utf8 = raw.sqlite3_column_blob(stmt, 2);
        int need = pathLength + Encoding.UTF8.GetMaxCharCount(utf8.Length);
        if (need > chars.Length) Array.Resize(ref chars, Math.Max(need, chars.Length * 2));
        return Encoding.UTF8.GetChars(utf8, chars.AsSpan(pathLength));
    }

    /// <summary>Decodes UTF-8 into the start of <paramref name="chars"/>, growing it when needed; gives the number of chars.</summary>
    private static int Decode(ReadOnlySpan<byte> utf8, ref char[] chars)
    {
        int most = Encoding.UTF8.GetMaxCharCount(utf8.Length);
        if (most > chars.Length) chars = new char[Math.Max(most, chars.Length * 2)];
        return Encoding.UTF8.GetChars(utf8, chars);
    }

    private sqlite3_stmt LeafStatement(bool whole)
    {
        ref sqlite3_stmt stmt = ref whole ? ref _leafAll : ref _leafRange;
        if (stmt == null)
        {
            int rc = raw.sqlite3_prepare_v2(_db.Handle, whole ? "SELECT path, kind, value FROM tree" : LeafRangeQuery, out sqlite3_stmt made);
            if (rc != raw.SQLITE_OK)
            {
                made?.Dispose();
                Check(rc);
            }
            stmt = made;
        }
        return stmt;
    }

    private void Check(int rc)
    {
        if (rc != raw.SQLITE_OK) throw new SqliteException(raw.sqlite3_errmsg(_db.Handle).utf8_to_string(), rc);
    }

    /// <summary>The value of a leaf of <paramref name="kind"/> in column <paramref name="column"/> of the row the statement stands on.</summary>
    private static object ValueOf(sqlite3_stmt stmt, LeafKind kind, int column) => kind switch
    {
        LeafKind.Integer => raw.sqlite3_column_int64(stmt, column),
        LeafKind.Boolean => raw.sqlite3_column_int64(stmt, column) != 0,
        _ => raw.sqlite3_column_type(stmt, column) == raw.SQLITE_NULL
            ? throw new InvalidOperationException("A stored text leaf holds no value.")
            : raw.sqlite3_column_text(stmt, column).utf8_to_string(),
    };

    private const string LeafRangeQuery = "SELECT substr(path, $c), kind, value FROM tree WHERE path >= $a AND path < $b";

    /// <summary>The leaf at exactly <paramref name="path"/>, or null.</summary>
    public object ReadLeaf(string path)
    {
        var stmt = Prepared("SELECT kind, value FROM tree WHERE path = ?1");
        try
        {
            Check(raw.sqlite3_bind_text(stmt, 1, path));
            return Row(stmt) ? ValueOf(stmt, (LeafKind)raw.sqlite3_column_int64(stmt, 0), 1) : null;
        }
        finally { Done(stmt); }
    }

    public bool Exists(string path)
    {
        if (path.Length == 0) return Any(Prepared("SELECT 1 FROM tree LIMIT 1"), null, null);
        return Any(Prepared("SELECT 1 FROM tree WHERE path = ?1"), path, null)
            || Any(Prepared("SELECT 1 FROM tree WHERE path >= ?1 AND path < ?2 LIMIT 1"), TreePath.RangeStart(path), TreePath.RangeEnd(path));
    }

    /// <summary>True when the query, bound to the given texts, gives a row.</summary>
    private bool Any(sqlite3_stmt stmt, string a, string b)
    {
        try
        {
            if (a != null) Check(raw.sqlite3_bind_text(stmt, 1, a));
            if (b != null) Check(raw.sqlite3_bind_text(stmt, 2, b));
            return Row(stmt);
        }
        finally { Done(stmt); }
    }

    public IReadOnlyList<KeyValuePair<string, object>> ReadChildren(string path) => WrittenTargets.ChildrenOf(Read(path), path);

    /// <summary>
    /// Replaces each target node with its leaves (none: removes it). Targets never lie one inside
    /// another. Inside a transaction.
    /// </summary>
    public void Replace(IReadOnlyList<(string Path, List<Leaf> Leaves)> targets)
    {
        // What goes: each target's own row and the range below it, and a leaf above a new node
        // (it would hide it: a node is either a value or a branch). All in a few statements, as
        // one costs about as much again as the rows it removes.
        List<string> keys = new(), below = new();
        HashSet<string> above = null;
        foreach (var (path, leaves) in targets)
        {
            if (path.Length == 0) { Command("DELETE FROM tree", 0).ExecuteNonQuery(); continue; }
            keys.Add(path);
            below.Add(path);
            if (leaves.Count > 0)
                for (int i = path.IndexOf('/'); i >= 0; i = path.IndexOf('/', i + 1))
                    (above ??= new HashSet<string>()).Add(path.Substring(0, i));
        }
        if (above != null) keys.AddRange(above);
        for (int k = 0, r = 0; k < keys.Count || r < below.Count;)
        {
            int nk = Math.Min(keys.Count - k, DeleteBatch), nr = Math.Min(below.Count - r, DeleteBatch);
            var stmt = Prepared(DeleteSql(nk, nr));
            try
            {
                for (int i = 0; i < nk; i++) Check(raw.sqlite3_bind_text(stmt, i + 1, keys[k + i]));
                for (int i = 0; i < nr; i++)
                {
                    // "a/" up to "a0": the rows below "a", never its neighbour "a-b".
                    Check(raw.sqlite3_bind_text(stmt, nk + 2 * i + 1, TreePath.RangeStart(below[r + i])));
                    Check(raw.sqlite3_bind_text(stmt, nk + 2 * i + 2, TreePath.RangeEnd(below[r + i])));
                }
                Run(stmt);
            }
            finally { Done(stmt); }
            k += nk;
            r += nr;
        }
        // Several rows to a statement: running one costs about as much again as the row it inserts.
        int left = 0;
        foreach (var (_, leaves) in targets) left += leaves.Count;
        sqlite3_stmt batch = null;
        int rows = 0, size = 0;
        try
        {
            foreach (var (_, leaves) in targets)
                foreach (var leaf in leaves)
                {
                    if (rows == 0)
                    {
                        size = Math.Min(left, InsertBatch);
                        batch = Prepared(InsertSql[size]);
                    }
                    int at = rows * 3;
                    Check(raw.sqlite3_bind_text(batch, at + 1, leaf.Path));
                    Check(raw.sqlite3_bind_int64(batch, at + 2, (long)leaf.Kind));
                    Check(leaf.Kind switch
                    {
                        LeafKind.Integer => raw.sqlite3_bind_int64(batch, at + 3, (long)leaf.Value),
                        LeafKind.Boolean => raw.sqlite3_bind_int64(batch, at + 3, (bool)leaf.Value ? 1 : 0),
                        _ => raw.sqlite3_bind_text(batch, at + 3, (string)leaf.Value),
                    });
                    left--;
                    if (++rows == size)
                    {
                        var full = batch;
                        batch = null;
                        try { Run(full); }
                        finally { Done(full); }
                        rows = 0;
                    }
                }
        }
        finally
        {
            if (batch != null) Done(batch);
        }
    }

    private const int InsertBatch = 16;
    private const int DeleteBatch = 16;

    private static readonly string[,] Deletes = new string[DeleteBatch + 1, DeleteBatch + 1];

    /// <summary>The delete of <paramref name="keys"/> exact rows and <paramref name="ranges"/> ranges below a node, made once.</summary>
    private static string DeleteSql(int keys, int ranges) => Deletes[keys, ranges] ??= MakeDeleteSql(keys, ranges);

    private static string MakeDeleteSql(int keys, int ranges)
    {
        var terms = new List<string>();
        if (keys > 0) terms.Add("path IN (" + string.Join(",", Enumerable.Range(1, keys).Select(i => $"?{i}")) + ")");
        for (int i = 0; i < ranges; i++) terms.Add($"(path >= ?{keys + 2 * i + 1} AND path < ?{keys + 2 * i + 2})");
        return "DELETE FROM tree WHERE " + string.Join(" OR ", terms);
    }

    // The insert of 1 to InsertBatch rows, three numbered parameters to a row.
    private static readonly string[] InsertSql = Enumerable.Range(0, InsertBatch + 1).Select(n =>
        "INSERT INTO tree(path, kind, value) VALUES" + string.Join(",", Enumerable.Range(0, n).Select(r => $"(?{3 * r + 1}, ?{3 * r + 2}, ?{3 * r + 3})"))).ToArray();

    // The statements of a write and of the rules' reads, prepared once on the connection itself: what a
    // command adds around each run (its parameters found by name, a reader made and closed) costs more
    // than the small statements these are.
    private readonly Dictionary<string, sqlite3_stmt> _prepared = new();

    private sqlite3_stmt Prepared(string sql)
    {
        Statements++;
        if (!_prepared.TryGetValue(sql, out var stmt))
        {
            int rc = raw.sqlite3_prepare_v2(_db.Handle, sql, out stmt);
            if (rc != raw.SQLITE_OK)
            {
                stmt?.Dispose();
                Check(rc);
            }
            _prepared[sql] = stmt;
        }
        return stmt;
    }

    /// <summary>Steps a statement that gives no rows.</summary>
    private void Run(sqlite3_stmt stmt)
    {
        int rc = raw.sqlite3_step(stmt);
        if (rc != raw.SQLITE_DONE) Check(rc == raw.SQLITE_ROW ? raw.SQLITE_MISUSE : rc);
    }

    /// <summary>Steps to the first row: true when there is one.</summary>
    private bool Row(sqlite3_stmt stmt)
    {
        int rc = raw.sqlite3_step(stmt);
        if (rc == raw.SQLITE_ROW) return true;
        if (rc != raw.SQLITE_DONE) Check(rc);
        return false;
    }

    private static void Done(sqlite3_stmt stmt)
    {
        raw.sqlite3_reset(stmt);
        raw.sqlite3_clear_bindings(stmt);
    }

    private static long CodePoints(string s)
    {
        long n = s.Length;
        foreach (char c in s) if (char.IsLowSurrogate(c)) n--;
        return n;
    }

    public void Dispose()
    {
        Rollback();
        _leafRange?.Dispose();
        _leafAll?.Dispose();
        _leafRange = _leafAll = null;
        foreach (var stmt in _prepared.Values) stmt.Dispose();
        _prepared.Clear();
        foreach (var c in _commands.Values) c.Dispose();
        _commands.Clear();
        _db.Dispose();
    }
}
