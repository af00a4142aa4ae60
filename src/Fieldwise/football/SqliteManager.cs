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
        if (!File.Exists(path))
        {
            MyFunctions.Log("The football database is missing: " + path + ". Searches find nothing until it is back.", 3);
            return;
        }
        try
        {
            var builder = new SqliteConnectionStringBuilder { DataSource = path, Mode = SqliteOpenMode.ReadOnly, Pooling = false };
            var connection = new SqliteConnection(builder.ToString());
            connection.Open();
            idbConnection = connection;
        }
        catch (SqliteException e)
        {
            MyFunctions.Log("The football database could not be opened (" + path + "): " + e.Message, 3);
            idbConnection = null;
        }
    }

    public void DisconnetDB()
    {
        Release();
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
        try
        {
            using SqliteDataReader reader = Run(query.statement, query.parameters);
            while (reader.Read())
            {
                var p = new Player(
                    Text(reader, 0), Text(reader, 1), Text(reader, 2),
                    Int(reader, 9), Int(reader, 4), Int(reader, 5),
                    Int(reader, 8), Int(reader, 6), Int(reader, 7),
                    Int(reader, 13), Text(reader, 14), Int(reader, 15), Text(reader, 16),
                    Text(reader, 10), Number(reader, 11), Text(reader, 12));
                Player.playerList.Add(p.id, p);
            }
            return Player.playerList.Count;
        }
        catch (Exception e) when (IsReadFailure(e))
        {
            MyFunctions.Log($"GetPlayers failed ({query.kind} search): {e.Message}", 3);
            // A half-read result would show as if it were the whole answer.
            Player.playerList.Clear();
            return 0;
        }
        finally
        {
            Release();
        }
    }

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

    public void GetTeams(string leagueId)
    {
        Team.teamList.Clear();
        DrawController.teams.Clear();
        DrawResult.drawResultList.Clear();
        foreach (Team t in ReadTeams(leagueId) ?? new List<Team>())
        {
            Team.teamList.Add(t.teamId, t);
            DrawController.teams.Add(t.name, t);
        }
    }

    /// <summary>A league's teams, richest first, without touching any shared list; null (logged) on failure.</summary>
    public List<Team> ReadTeams(string leagueId)
    {
        var teams = new List<Team>();
        var names = new HashSet<string>(StringComparer.Ordinal);
        var ids = new HashSet<string>(StringComparer.Ordinal);
        try
        {
            using SqliteDataReader reader = Run("SELECT * FROM Teams WHERE leagueId = $p0 ORDER BY teamValue DESC", new object[] { leagueId ?? "" });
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
        catch (Exception e) when (IsReadFailure(e))
        {
            MyFunctions.Log($"GetTeams({leagueId}) failed: {e.Message}", 3);
            return null;
        }
        finally
        {
            Release();
        }
    }

    private SqliteDataReader Run(string statement, IReadOnlyList<object> parameters)
    {
        if (!IsConnected) throw new InvalidOperationException("the football database is not open");
        idbCommand = idbConnection.CreateCommand();
        idbCommand.CommandText = statement;
        for (int i = 0; i < parameters.Count; i++)
        {
            object v = parameters[i];
            SqliteParameter p = v switch
            {
                int n => new SqliteParameter("$p" + i, SqliteType.Integer) { Value = n },
                long n => new SqliteParameter("$p" + i, SqliteType.Integer) { Value = n },
                _ => new SqliteParameter("$p" + i, SqliteType.Text) { Value = v?.ToString() ?? "" },
            };
            idbCommand.Parameters.Add(p);
        }
        iDataReader = idbCommand.ExecuteReader();
        return iDataReader;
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
    private static string Text(SqliteDataReader r, int i)
    {
        object v = r.GetValue(i);
        if (v is string s) return s;
        if (v is DBNull) return "";
        return r.GetString(i);
    }

    private static int Int(SqliteDataReader r, int i)
    {
        object v = r.GetValue(i);
        if (v is long n)
        {
            if (n < int.MinValue || n > int.MaxValue) throw new OverflowException($"column {i} holds {n}, beyond 32 bits");
            return (int)n;
        }
        if (v is DBNull) throw new FormatException($"column {i} is empty");
        return int.Parse(v as string ?? r.GetString(i), NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture);
    }

    // Whole numbers below this are written out exactly in their text, so converting the stored
    // value gives the same float as parsing the text.
    private const double ExactWhole = 1e15;

    private static float Number(SqliteDataReader r, int i)
    {
        object v = r.GetValue(i);
        switch (v)
        {
            case double d when Math.Abs(d) < ExactWhole && d == Math.Floor(d):
                return (float)d;
            case long n when n > -(long)ExactWhole && n < (long)ExactWhole:
                return (float)n;
            case DBNull:
                throw new FormatException($"column {i} is empty");
        }
        return float.Parse(v as string ?? r.GetString(i), NumberStyles.Float, CultureInfo.InvariantCulture);
    }

    protected override void OnDestroy()
    {
        DisconnetDB();
        base.OnDestroy();
    }
}
