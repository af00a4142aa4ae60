using Fieldwise.Server.Operators;
using Npgsql;

namespace Fieldwise.Server.Tests.Operators;

/// <summary>Reads tree rows directly, to see exactly what a write left.</summary>
public static class TreeRows
{
    /// <summary>Every path at or below the prefix, in key order, as "path=value".</summary>
    public static async Task<List<string>> UnderAsync(NpgsqlDataSource db, string prefix)
    {
        var rows = new List<string>();
        await using var c = db.CreateCommand($"SELECT path, value FROM {TreeSql.Subtree("$1")} t ORDER BY path");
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
