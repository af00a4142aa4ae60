using System.Globalization;
using System.Runtime.InteropServices;
using System.Text;
using Microsoft.Data.Sqlite;
using SQLitePCL;

/// <summary>
/// Reads Scout rows into players straight from SQLite's statement: each cell by its storage class,
/// nothing boxed, and the texts that repeat from row to row (team, nationality, league, value
/// text) shared instead of made again for every player. A cell means what its text says, parsed
/// with the invariant culture: an integer cell is taken as it is, and a fraction, a word or a NULL
/// where a number belongs fails the read.
/// </summary>
internal static class PlayerReader
{
    private const int Id = 0, ShortName = 1, FullName = 2, Position = 4, SpecificPosition = 5, Attack = 6, Defence = 7,
        Main = 8, Age = 9, Team = 10, Value = 11, EstimatedValue = 12, NationalityId = 13, NationalityName = 14,
        LeagueId = 15, LeagueName = 16, Columns = 17;

    // Kept per thread between searches, so the repeated texts are made once, not once per search.
    // Bounded, as it outlives the search: the few hundred teams, leagues and value texts fit many times over.
    [ThreadStatic] private static NameTable _pool;

    /// <summary>
    /// Rows read before a read counts as large and holds collections off for the rest of it: a
    /// small search never pays the full collection that entering costs.
    /// </summary>
    public const int QuietFromRow = 4096;

    public static void Read(SqliteConnection connection, string statement, IReadOnlyList<object> parameters, List<Player> into,
        CancellationToken cancel, Fieldwise.Engine.QuietAllocation quiet = null)
    {
        sqlite3 db = connection.Handle ?? throw new InvalidOperationException("the football database is not open");
        int rc = raw.sqlite3_prepare_v2(db, statement, out sqlite3_stmt stmt);
        using (stmt)
        {
            SqliteException.ThrowExceptionForRC(rc, db);
            if (raw.sqlite3_column_count(stmt) < Columns)
                throw new InvalidOperationException($"the player query gives {raw.sqlite3_column_count(stmt)} columns, not {Columns}");
            Bind(stmt, db, parameters);
            NameTable pool = _pool ??= new NameTable(maxEntries: 20_000);
            // Names repeat as well (a wide read holds three rows for every short name), but far too
            // many differ to keep from search to search: they are shared within this read only.
            var names = new NameTable();
            int n = 0;
            while (true)
            {
                rc = raw.sqlite3_step(stmt);
                if (rc == raw.SQLITE_DONE) break;
                if (rc != raw.SQLITE_ROW) SqliteException.ThrowExceptionForRC(rc, db);
                if ((++n & 255) == 0) cancel.ThrowIfCancellationRequested();
                if (n == QuietFromRow) quiet?.Enter();
                into.Add(new Player(
                    IdOf(stmt), names.Text(stmt, ShortName), names.Text(stmt, FullName),
                    Int(stmt, Age), Int(stmt, Position), Int(stmt, SpecificPosition),
                    Int(stmt, Main), Int(stmt, Attack), Int(stmt, Defence),
                    Int(stmt, NationalityId), pool.Text(stmt, NationalityName), Int(stmt, LeagueId), pool.Text(stmt, LeagueName),
                    pool.Text(stmt, Team), Number(stmt, Value), pool.Text(stmt, EstimatedValue)));
            }
        }
        cancel.ThrowIfCancellationRequested();
    }

    private static void Bind(sqlite3_stmt stmt, sqlite3 db, IReadOnlyList<object> parameters)
    {
        for (int i = 0; i < parameters.Count; i++)
        {
            int at = raw.sqlite3_bind_parameter_index(stmt, "$p" + i.ToString(CultureInfo.InvariantCulture));
            if (at <= 0) continue;
            object v = parameters[i];
            int rc = v switch
            {
                int k => raw.sqlite3_bind_int64(stmt, at, k),
                long k => raw.sqlite3_bind_int64(stmt, at, k),
                _ => raw.sqlite3_bind_text(stmt, at, v?.ToString() ?? ""),
            };
            SqliteException.ThrowExceptionForRC(rc, db);
        }
    }

    // An id is read from the cell's bytes: a numeric one is kept as its number without a string.
    private static PlayerId IdOf(sqlite3_stmt stmt)
    {
        if (raw.sqlite3_column_type(stmt, Id) == raw.SQLITE_NULL) return PlayerId.Of("");
        return PlayerId.Of(raw.sqlite3_column_blob(stmt, Id));
    }

    private static int Int(sqlite3_stmt stmt, int i)
    {
        int type = raw.sqlite3_column_type(stmt, i);
        if (type == raw.SQLITE_INTEGER)
        {
            long n = raw.sqlite3_column_int64(stmt, i);
            if (n < int.MinValue || n > int.MaxValue) throw new OverflowException($"column {i} holds {n}, beyond 32 bits");
            return (int)n;
        }
        if (type == raw.SQLITE_NULL) throw new FormatException($"column {i} is empty");
        return int.Parse(CellText(stmt, i), NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture);
    }

    // Whole numbers below this are written out exactly in their text, so converting the stored
    // value gives the same float as parsing the text.
    private const double ExactWhole = 1e15;

    private static float Number(sqlite3_stmt stmt, int i)
    {
        int type = raw.sqlite3_column_type(stmt, i);
        if (type == raw.SQLITE_FLOAT)
        {
            double d = raw.sqlite3_column_double(stmt, i);
            if (Math.Abs(d) < ExactWhole && d == Math.Floor(d)) return (float)d;
        }
        else if (type == raw.SQLITE_INTEGER)
        {
            long n = raw.sqlite3_column_int64(stmt, i);
            if (n > -(long)ExactWhole && n < (long)ExactWhole) return n;
        }
        else if (type == raw.SQLITE_NULL) throw new FormatException($"column {i} is empty");
        return float.Parse(CellText(stmt, i), NumberStyles.Float, CultureInfo.InvariantCulture);
    }

    /// <summary>The cell as SQLite writes it out as text (a number cell becomes its decimal text).</summary>
    private static string CellText(sqlite3_stmt stmt, int i) => raw.sqlite3_column_text(stmt, i).utf8_to_string() ?? "";

    /// <summary>
    /// Texts seen before, found by their characters so a repeat costs no new string: an open table
    /// of the strings alone, so sharing a name costs less than the copy it saves. One serves a read's
    /// names; a bounded one, kept between searches, the texts that repeat across them.
    /// </summary>
    internal sealed class NameTable
    {
        private readonly int _maxEntries;
        private string[] _slots = new string[1024];
        private int _count;
        private char[] _chars = new char[256];

        /// <param name="maxEntries">Past this many texts the table starts empty again.</param>
        public NameTable(int maxEntries = int.MaxValue) { _maxEntries = maxEntries; }

        /// <summary>The distinct texts held.</summary>
        public int Count => _count;

        public string Text(sqlite3_stmt stmt, int i)
        {
            if (raw.sqlite3_column_type(stmt, i) == raw.SQLITE_NULL) return "";
            return Text(raw.sqlite3_column_blob(stmt, i));
        }

        public string Text(ReadOnlySpan<byte> utf8)
        {
            if (utf8.Length == 0) return "";
            if (_chars.Length < utf8.Length) _chars = new char[utf8.Length * 2];
            int n = Encoding.UTF8.GetChars(utf8, _chars);
            ReadOnlySpan<char> chars = _chars.AsSpan(0, n);
            int mask = _slots.Length - 1;
            int at = string.GetHashCode(chars) & mask;
            while (_slots[at] is string known)
            {
                if (chars.SequenceEqual(known)) return known;
                at = (at + 1) & mask;
            }
            string s = new string(chars);
            if (_count >= _maxEntries)
            {
                Array.Clear(_slots);
                _count = 0;
                at = string.GetHashCode(chars) & mask;
            }
            _slots[at] = s;
            // At most three quarters full, so a probe ends soon on an empty slot.
            if (++_count * 4 > _slots.Length * 3) Grow();
            return s;
        }

        private void Grow()
        {
            string[] old = _slots;
            _slots = new string[old.Length * 2];
            int mask = _slots.Length - 1;
            foreach (string s in old)
            {
                if (s == null) continue;
                int at = string.GetHashCode(s.AsSpan()) & mask;
                while (_slots[at] != null) at = (at + 1) & mask;
                _slots[at] = s;
            }
        }
    }
}
