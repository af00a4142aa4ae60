using System.Globalization;
using Microsoft.Data.Sqlite;
using Mutual;

/// <summary>
/// The local football database: opens the shipped file read-only, runs the queries the screens
/// hand it and turns rows into the records' static collections.
/// </summary>
public class SqliteManager : Singleton<SqliteManager>
{
    public const string FileName = "Database.db";

    public SqliteConnection idbConnection;
    public SqliteDataReader iDataReader;
    public SqliteCommand idbCommand;

    /// <summary>The packaged file; tests point it at a fixture before connecting.</summary>
    public static string DatabasePath = Path.Combine(AppSetup.DataFolder, FileName);

    public bool IsConnected => idbConnection != null && idbConnection.State == System.Data.ConnectionState.Open;

    /// <summary>
    /// The file the open connection reads (the phone's working copy there), or will read once opened
    /// ahead; searches off the frame loop open it again.
    /// </summary>
    public string ConnectedPath { get; private set; }

    /// <summary>(Re)opens the packaged file in place, read-only. A missing file is an error, never a new empty database.</summary>
    public void ConnectDB()
    {
        DisconnetDB();
        string path = DatabasePath;
        if (MyFunctions.isMobile())
        {
            // The phone keeps a working copy in its persistent folder, replaced from the package on every connect.
            string copy = string.Format("{0}/{1}", Runtime.Platform.Device.PersistentDataFolder, FileName);
            if (!File.Exists(copy)) MyFunctions.Log("Database not in Persistent path", 3);
            try
            {
                File.Copy(path, copy, overwrite: true);
                path = copy;
            }
            catch (Exception e) when (e is IOException || e is UnauthorizedAccessException)
            {
                MyFunctions.Log("The database could not be copied to " + copy + ": " + e.Message, 3);
                return;
            }
        }
        if (!Present(path)) return;
        try
        {
            idbConnection = OpenReadOnly(path);
            ConnectedPath = path;
        }
        catch (SqliteException e)
        {
            Unopened(path, e.Message);
            idbConnection = null;
        }
    }

    // Counts the connects and disconnects, so a file opened ahead that arrives after a newer one is let go.
    private int connects;

    /// <summary>
    /// As <see cref="ConnectDB"/>, with the file opened away from the frame loop where the platform
    /// runs work elsewhere: the start-up road's frames do not wait for the open. Its path is known
    /// at once (reads on workers open the file themselves); the connection follows a frame or two later.
    /// </summary>
    public void ConnectAhead()
    {
        if (MyFunctions.isMobile() || Runtime?.Platform?.Work is not Fieldwise.Engine.IBackgroundWork work)
        {
            ConnectDB();
            return;
        }
        DisconnetDB();
        string path = DatabasePath;
        if (!Present(path)) return;
        int ticket = connects;
        ConnectedPath = path;
        // Set on the worker, read once the result is handed back.
        string problem = null;
        work.Run(Runtime, () =>
        {
            try { return OpenReadOnly(path); }
            catch (SqliteException e) { problem = e.Message; return null; }
        }, opened =>
        {
            if (ticket != connects)
            {
                opened?.Dispose();
                return;
            }
            if (opened == null)
            {
                Unopened(path, problem);
                ConnectedPath = null;
                return;
            }
            idbConnection = opened;
        });
    }

    /// <summary>Whether the file is there; a missing one is logged, never made.</summary>
    private static bool Present(string path)
    {
        if (File.Exists(path)) return true;
        MyFunctions.Log("The football database is missing: " + path + ". Searches find nothing until it is back.", 3);
        return false;
    }

    private static void Unopened(string path, string why) => MyFunctions.Log("The football database could not be opened (" + path + "): " + why, 3);

    public void DisconnetDB()
    {
        connects++;
        Release();
        CloseSearchConnections();
        // Also for a file still being opened ahead, which has a path and no connection yet.
        ConnectedPath = null;
        if (idbConnection == null) return;
        try { idbConnection.Dispose(); }
        catch (SqliteException e) { MyFunctions.Log("Closing the football database failed: " + e.Message, 2); }
        idbConnection = null;
    }

    /// <summary>Runs a player query into Player.playerList; the number read, or 0 (logged, list emptied) on any failure.</summary>
    public int GetPlayers(PlayerQuery query)
    {
        Player.playerList.Clear();
        if (query == null)
        {
            MyFunctions.Log("GetPlayers was given no query; nothing was read.", 3);
            return 0;
        }
        var read = new List<Player>();
        try
        {
            if (!IsConnected) throw new InvalidOperationException("the football database is not open");
            // The statement exactly as given, in the file's own row order; a repeated id is a broken file.
            ReadPlayers(idbConnection, query.statement, query.parameters, read, CancellationToken.None);
            foreach (Player p in read) Player.playerList.Add(p.id, p);
            return Player.playerList.Count;
        }
        catch (Exception e) when (IsReadFailure(e))
        {
            MyFunctions.Log($"GetPlayers failed ({query.kind} search): {e.Message}", 3);
            // A half-read result would show as if it were the whole answer.
            Player.playerList.Clear();
            return 0;
        }
    }

    /// <summary>
    /// A player search for a worker thread: opens the file read-only on a connection of its own,
    /// reads the rows into <paramref name="into"/> (emptied first) and gives the number read, or -1
    /// (logged, list emptied) on a failure. A cancelled search stops between rows and gives -1 quietly.
    /// </summary>
    public static int SearchPlayers(string path, PlayerQuery query, List<Player> into, CancellationToken cancel)
    {
        into.Clear();
        if (query == null || string.IsNullOrEmpty(path)) return -1;
        SqliteConnection connection = null;
        int generation = 0;
        try
        {
            connection = TakeSearchConnection(path, out generation);
            using var quiet = new Fieldwise.Engine.QuietAllocation(SearchAllocationRoom);
            PlayerReader.Read(connection, StatementAsRun(query), query.parameters, into, cancel, quiet);
            return into.Count;
        }
        catch (OperationCanceledException)
        {
            into.Clear();
            return -1;
        }
        catch (Exception e) when (IsReadFailure(e))
        {
            MyFunctions.Log($"The {query.kind} search failed: {e.Message}", 3);
            into.Clear();
            // A connection that failed is not kept.
            connection?.Dispose();
            connection = null;
            return -1;
        }
        finally
        {
            if (connection != null) ReturnSearchConnection(path, connection, generation);
        }
    }

    /// <summary>
    /// Room held free of collections while a search reads: a read of every row of the shipped file
    /// allocates about 11 MB, so the window never waits on a collection in its middle.
    /// </summary>
    public const long SearchAllocationRoom = 16L * 1024 * 1024;

    // Idle read-only connections for searches, so a search does not open the file again. Two
    // searches can overlap for a moment (a new one replaces a running one), so each takes its own.
    private static readonly Stack<SqliteConnection> IdleSearchConnections = new();
    private static string _searchPath;
    private static int _searchGeneration;

    private static SqliteConnection TakeSearchConnection(string path, out int generation)
    {
        lock (IdleSearchConnections)
        {
            generation = _searchGeneration;
            if (_searchPath == path && IdleSearchConnections.Count > 0) return IdleSearchConnections.Pop();
        }
        return OpenReadOnly(path);
    }

    /// <summary>
    /// SQLite's own page cache per connection, in KiB. The file is read-only and sits in the system's
    /// file cache anyway, so a large cache only holds a second copy: a wide search filled the default
    /// 2 MB and let its sort grow as far again. A small one reads as fast.
    /// </summary>
    public const int PageCacheKiB = 256;

    /// <summary>Opens the file read-only with the small page cache; the caller owns the connection.</summary>
    internal static SqliteConnection OpenReadOnly(string path)
    {
        var builder = new SqliteConnectionStringBuilder { DataSource = path, Mode = SqliteOpenMode.ReadOnly, Pooling = false };
        var connection = new SqliteConnection(builder.ToString());
        try
        {
            connection.Open();
            using SqliteCommand pragma = connection.CreateCommand();
            pragma.CommandText = "PRAGMA cache_size = -" + PageCacheKiB.ToString(CultureInfo.InvariantCulture);
            pragma.ExecuteNonQuery();
        }
        catch { connection.Dispose(); throw; }
        return connection;
    }

    private static void ReturnSearchConnection(string path, SqliteConnection connection, int generation)
    {
        lock (IdleSearchConnections)
        {
            // One taken before the pool was closed may read a file that has been replaced since.
            if (generation == _searchGeneration && _searchPath == null) _searchPath = path;
            if (generation == _searchGeneration && _searchPath == path && IdleSearchConnections.Count < 2) { IdleSearchConnections.Push(connection); return; }
        }
        connection.Dispose();
    }

    /// <summary>Closes the idle search connections: the file may be replaced or reopened elsewhere.</summary>
    private static void CloseSearchConnections()
    {
        lock (IdleSearchConnections)
        {
            while (IdleSearchConnections.Count > 0) IdleSearchConnections.Pop().Dispose();
            _searchPath = null;
            _searchGeneration++;
        }
    }

    /// <summary>
    /// The statement as it is run: the same rows, highest main quality first, which is how every
    /// player list opens, so the list never sorts them again. The order is written with a unary
    /// plus where walking the (statMain, age) index would look up every row one by one: a plain
    /// scan and one sort are several times faster there. A filter over most qualities and no
    /// nationality or league is read the same way; a narrow one keeps the index for range and order.
    /// </summary>
    public static string StatementAsRun(PlayerQuery query)
    {
        string sql = query.statement;
        const string byQuality = " ORDER BY statMain DESC";
        if (sql.EndsWith(byQuality, StringComparison.Ordinal)) return sql[..^byQuality.Length] + " ORDER BY +statMain DESC";
        if (sql.Contains(" ORDER BY ", StringComparison.Ordinal)) return sql;
        if (query.kind == PlayerQuery.Kind.Filter)
        {
            bool narrow = query.parameters.Count >= 4 && query.parameters[2] is int low && query.parameters[3] is int high
                && high - low < WideQualitySpan;
            bool keyed = sql.Contains("nationalityId = ", StringComparison.Ordinal) || sql.Contains("leagueId = ", StringComparison.Ordinal);
            if (narrow || keyed) return sql + byQuality;
            const string from = "SELECT * FROM Scout WHERE ";
            if (sql.StartsWith(from, StringComparison.Ordinal))
                return "SELECT * FROM Scout NOT INDEXED WHERE " + sql[from.Length..] + byQuality;
        }
        return sql + " ORDER BY +statMain DESC";
    }

    /// <summary>Quality spans from this wide read most of the table, where a scan beats the index.</summary>
    public const int WideQualitySpan = 30;

    /// <summary>Reads a player query on a connection: one record per row, nothing boxed or copied, repeated texts shared.</summary>
    public static void ReadPlayers(SqliteConnection connection, string statement, IReadOnlyList<object> parameters, List<Player> into,
        CancellationToken cancel)
        => PlayerReader.Read(connection, statement, parameters, into, cancel);

    public void GetLeagues()
    {
        League.leagueList.Clear();
        DrawController.leagues.Clear();
        try
        {
            using SqliteDataReader reader = Run("SELECT * FROM Leagues", Array.Empty<object>());
            while (reader.Read())
            {
                var l = new League(Text(reader, 0), Text(reader, 1), Int(reader, 3), Int(reader, 4), Int(reader, 2));
                League.leagueList.Add(l.id, l);
                DrawController.leagues.Add(l.id, l);
            }
        }
        catch (Exception e) when (IsReadFailure(e))
        {
            MyFunctions.Log("GetLeagues failed: " + e.Message, 3);
            League.leagueList.Clear();
            DrawController.leagues.Clear();
        }
        finally
        {
            Release();
        }
    }

    /// <summary>Reads a league's teams, highest value first; false (logged, maps emptied) when the read failed.</summary>
    public bool GetTeams(string leagueId)
    {
        Team.teamList.Clear();
        DrawController.teams.Clear();
        DrawResult.drawResultList.Clear();
        List<Team> read = ReadTeams(leagueId);
        if (read == null) return false;
        foreach (Team t in read)
        {
            Team.teamList.Add(t.teamId, t);
            DrawController.teams.Add(t.name, t);
        }
        return true;
    }

    private const string TeamsStatement = "SELECT * FROM Teams WHERE leagueId = $p0 ORDER BY teamValue DESC";

    /// <summary>A league's teams, richest first, without touching any shared list; null (logged) on failure.</summary>
    public List<Team> ReadTeams(string leagueId)
    {
        try
        {
            return TeamRows(Run(TeamsStatement, new object[] { leagueId ?? "" }));
        }
        catch (Exception e) when (IsReadFailure(e))
        {
            MyFunctions.Log(TeamsFailure(leagueId, e), 3);
            return null;
        }
        finally
        {
            Release();
        }
    }

    /// <summary>
    /// The same read for a worker thread, on a connection of its own to the file at
    /// <paramref name="path"/>; null on failure, with the text to log in <paramref name="failure"/>.
    /// </summary>
    public static List<Team> ReadTeams(string path, string leagueId, out string failure)
    {
        failure = null;
        SqliteConnection connection = null;
        int generation = 0;
        try
        {
            if (string.IsNullOrEmpty(path)) throw new InvalidOperationException("the football database is not open");
            connection = TakeSearchConnection(path, out generation);
            using SqliteCommand command = connection.CreateCommand();
            command.CommandText = TeamsStatement;
            Bind(command, new object[] { leagueId ?? "" });
            using SqliteDataReader reader = command.ExecuteReader();
            return TeamRows(reader);
        }
        catch (Exception e) when (IsReadFailure(e))
        {
            failure = TeamsFailure(leagueId, e);
            // A connection that failed is not kept.
            connection?.Dispose();
            connection = null;
            return null;
        }
        finally
        {
            if (connection != null) ReturnSearchConnection(path, connection, generation);
        }
    }

    private static string TeamsFailure(string leagueId, Exception e) => $"GetTeams({leagueId}) failed: {e.Message}";

    private static List<Team> TeamRows(SqliteDataReader reader)
    {
        var teams = new List<Team>();
        var names = new HashSet<string>(StringComparer.Ordinal);
        var ids = new HashSet<string>(StringComparer.Ordinal);
        while (reader.Read())
        {
            var t = new Team(Text(reader, 1), Text(reader, 2), Int(reader, 4), Int(reader, 5), Text(reader, 6),
                Int(reader, 7), Text(reader, 3), Text(reader, 0));
            // The shared lists are keyed by id and by name; a repeat is as wrong here as there.
            if (!ids.Add(t.teamId) || !names.Add(t.name)) throw new ArgumentException($"team {t.teamId} ({t.name}) appears twice");
            teams.Add(t);
        }
        return teams;
    }

    private SqliteDataReader Run(string statement, IReadOnlyList<object> parameters)
    {
        if (!IsConnected) throw new InvalidOperationException("the football database is not open");
        idbCommand = idbConnection.CreateCommand();
        idbCommand.CommandText = statement;
        Bind(idbCommand, parameters);
        iDataReader = idbCommand.ExecuteReader();
        return iDataReader;
    }

    private static void Bind(SqliteCommand command, IReadOnlyList<object> parameters)
    {
        for (int i = 0; i < parameters.Count; i++)
        {
            object v = parameters[i];
            SqliteParameter p = v switch
            {
                int n => new SqliteParameter("$p" + i, SqliteType.Integer) { Value = n },
                long n => new SqliteParameter("$p" + i, SqliteType.Integer) { Value = n },
                _ => new SqliteParameter("$p" + i, SqliteType.Text) { Value = v?.ToString() ?? "" },
            };
            command.Parameters.Add(p);
        }
    }

    private void Release()
    {
        iDataReader?.Dispose();
        iDataReader = null;
        idbCommand?.Dispose();
        idbCommand = null;
    }

    private static bool IsReadFailure(Exception e)
        => e is SqliteException || e is InvalidOperationException || e is FormatException || e is OverflowException
           || e is ArgumentException || e is InvalidCastException || e is IndexOutOfRangeException;

    // A cell means its text form, parsed with the invariant culture, so a German or Turkish system
    // reads the same numbers. An integer cell already holds that number and skips the text round
    // trip; every other storage goes through the text as before, so a fraction, a word or a NULL in
    // an integer column still fails and a number means what its text says.
    // The storage class of each cell (for a non-NULL cell GetFieldType reports the cell's own) is asked first, so the common case is read with its typed
    // getter (nothing boxed) and the unusual ones still mean what their text says.
    private static string Text(SqliteDataReader r, int i)
    {
        return r.IsDBNull(i) ? "" : r.GetString(i);
    }

    private static int Int(SqliteDataReader r, int i)
    {
        if (r.IsDBNull(i)) throw new FormatException($"column {i} is empty");
        Type t = r.GetFieldType(i);
        if (t == typeof(long))
        {
            long n = r.GetInt64(i);
            if (n < int.MinValue || n > int.MaxValue) throw new OverflowException($"column {i} holds {n}, beyond 32 bits");
            return (int)n;
        }
        return int.Parse(r.GetString(i), NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture);
    }

    // Whole numbers below this are written out exactly in their text, so converting the stored
    // value gives the same float as parsing the text.
    private const double ExactWhole = 1e15;

    private static float Number(SqliteDataReader r, int i)
    {
        if (r.IsDBNull(i)) throw new FormatException($"column {i} is empty");
        Type t = r.GetFieldType(i);
        if (t == typeof(double))
        {
            double d = r.GetDouble(i);
            if (Math.Abs(d) < ExactWhole && d == Math.Floor(d)) return (float)d;
        }
        else if (t == typeof(long))
        {
            long n = r.GetInt64(i);
            if (n > -(long)ExactWhole && n < (long)ExactWhole) return n;
        }
        return float.Parse(r.GetString(i), NumberStyles.Float, CultureInfo.InvariantCulture);
    }

    protected override void OnDestroy()
    {
        DisconnetDB();
        base.OnDestroy();
    }
}
