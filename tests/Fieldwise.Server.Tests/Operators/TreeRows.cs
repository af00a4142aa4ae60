using Npgsql;

namespace Fieldwise.Server.Tests.Operators;

/// <summary>Writes and reads tree rows directly, to set up a tree and to see exactly what a write left.</summary>
public static class TreeRows
{
    /// <summary>Leaves as (path, value): a string is text, a long a whole number, a bool a boolean.</summary>
    public static async Task PutAsync(NpgsqlDataSource db, params (string Path, object Value)[] leaves)
    {
        foreach (var (path, value) in leaves)
        {
            await using var c = db.CreateCommand("INSERT INTO tree(path, kind, value) VALUES($1, $2, $3) ON CONFLICT (path) DO UPDATE SET kind = excluded.kind, value = excluded.value");
            c.Parameters.Add(new NpgsqlParameter { Value = path });
            c.Parameters.Add(new NpgsqlParameter { Value = (short)(value switch { long => 1, bool => 2, _ => 0 }) });
            c.Parameters.Add(new NpgsqlParameter { Value = value switch { bool b => b ? "1" : "0", long n => n.ToString(), _ => (string)value } });
            await c.ExecuteNonQueryAsync();
        }
    }

    /// <summary>Every path at or below the prefix, in key order, as "path=value".</summary>
    public static async Task<List<string>> UnderAsync(NpgsqlDataSource db, string prefix)
    {
        var rows = new List<string>();
        await using var c = db.CreateCommand("SELECT path, value FROM tree WHERE path = $1 OR (path >= $1 || '/' AND path < $1 || '0') ORDER BY path");
        c.Parameters.Add(new NpgsqlParameter { Value = prefix });
        await using var r = await c.ExecuteReaderAsync();
        while (await r.ReadAsync()) rows.Add(r.GetString(0) + "=" + r.GetString(1));
        return rows;
    }

    public static async Task ClearAsync(NpgsqlDataSource db)
    {
        await using var c = db.CreateCommand("DELETE FROM tree");
        await c.ExecuteNonQueryAsync();
    }
}
