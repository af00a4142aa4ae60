/*
 * Gives the data tests plain SQL access to a SQLite file and a scratch folder to write such files
 * in. Db opens one connection for its lifetime, and its query methods build their commands through
 * Command, which binds arguments by position. A Db on a file inside a TempFolder must be disposed
 * before the folder, or the open file can block the delete.
 */
using Microsoft.Data.Sqlite;

namespace Fieldwise.Tests.Data;

/// <summary>A read-only look into a database file for the tests.</summary>
internal sealed class Db : IDisposable
{
    private readonly SqliteConnection _connection;

    public Db(string path)
    {
        if (!File.Exists(path)) throw new FileNotFoundException("No database file.", path);
        // Without pooling, Dispose really closes the file. A pooled connection would keep the
        // handle open, and the temp folder might not be removable.
        var builder = new SqliteConnectionStringBuilder { DataSource = path, Mode = SqliteOpenMode.ReadOnly, Pooling = false };
        _connection = new SqliteConnection(builder.ToString());
        _connection.Open();
    }

    public List<object[]> Rows(string sql, params object[] args)
    {
        using var command = Command(sql, args);
        using var reader = command.ExecuteReader();
        var rows = new List<object[]>();
        while (reader.Read())
        {
            // A new array per row is needed because GetValues overwrites the one it is given.
            var row = new object[reader.FieldCount];
            reader.GetValues(row);
            rows.Add(row);
        }
        return rows;
    }

    public long Long(string sql, params object[] args)
    {
        // A query that returns no row gives null, which converts to 0, while an SQL NULL throws.
        using var command = Command(sql, args);
        return Convert.ToInt64(command.ExecuteScalar());
    }

    public List<string> Strings(string sql, params object[] args) => Rows(sql, args).Select(r => Convert.ToString(r[0])).ToList();

    /// <summary>Every row of every table as text, in table order: equal dumps mean equal data.</summary>
    public string Dump()
    {
        var sb = new System.Text.StringBuilder();
        // Rowid order makes the dump depend on insertion order too, so the same rows written in
        // another order count as different.
        foreach (string table in new[] { "Leagues", "Teams", "Scout" })
            foreach (var row in Rows($"SELECT * FROM {table} ORDER BY rowid"))
                sb.Append(table).Append('|').AppendJoin('|', row).Append('\n');
        return sb.ToString();
    }

    private SqliteCommand Command(string sql, object[] args)
    {
        var command = _connection.CreateCommand();
        command.CommandText = sql;
        // Placeholders count from 1: args[0] is $1 and args[1] is $2. One placeholder may appear
        // several times in the SQL.
        for (int i = 0; i < args.Length; i++) command.Parameters.AddWithValue("$" + (i + 1), args[i]);
        return command;
    }

    public void Dispose() => _connection.Dispose();
}

/// <summary>A folder under the system temp folder, removed afterwards.</summary>
internal sealed class TempFolder : IDisposable
{
    /// <summary>
    /// The property hides the Path class inside this type, hence the full names. The GUID keeps
    /// tests that run at the same time apart.
    /// </summary>
    public string Path { get; } = System.IO.Path.Combine(System.IO.Path.GetTempPath(), "fieldwise-data-" + Guid.NewGuid().ToString("N"));

    public TempFolder() => Directory.CreateDirectory(Path);

    public string File(string name) => System.IO.Path.Combine(Path, name);

    public void Dispose()
    {
        // A file still in use leaves the folder behind instead of failing the test.
        try { Directory.Delete(Path, recursive: true); }
        catch (IOException) { }
    }
}
