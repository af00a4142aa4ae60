using Fieldwise.Server.Tree;
using Fieldwise.Services;
using Npgsql;

namespace Fieldwise.Server.Operators;

/// <summary>The pieces of SQL on the tree table that the operators' writes share.</summary>
internal static class TreeSql
{
    public const string Table = "tree";

    /// <summary>
    /// The rows of the node at the path given by the SQL expression and of everything below it, as a
    /// table to select from: the node's key and the range below it as two plain ranges of the key, each
    /// an index scan (one condition with OR can be planned as a scan of the whole table).
    /// </summary>
    public static string Subtree(string pathExpr) =>
        $"(SELECT * FROM {Table} WHERE path = {pathExpr} UNION ALL SELECT * FROM {Table} WHERE path >= {pathExpr} || '/' AND path < {pathExpr} || '0')";

    /// <summary>
    /// Deletes every row in the ranges from <paramref name="starts"/>[i] (inclusive) to
    /// <paramref name="ends"/>[i] (exclusive) but those of the paths in <paramref name="kept"/>, each range an index scan.
    /// </summary>
    public static NpgsqlBatchCommand DeleteRangesCommand(string[] starts, string[] ends, string[] kept = null)
    {
        var c = new NpgsqlBatchCommand($"DELETE FROM {Table} t USING unnest($1::text[], $2::text[]) AS r(lo, hi) WHERE t.path >= r.lo AND t.path < r.hi AND t.path <> ALL($3)");
        c.Parameters.Add(new NpgsqlParameter<string[]> { TypedValue = starts });
        c.Parameters.Add(new NpgsqlParameter<string[]> { TypedValue = ends });
        c.Parameters.Add(new NpgsqlParameter<string[]> { TypedValue = kept ?? [] });
        return c;
    }
    public static string IsFalse(string alias) => $"{alias}.kind = 2 AND {alias}.value = '0'";
    public static string TextIs(string valueExpr) => $"kind = 0 AND value = {valueExpr}";

    /// <summary>
    /// Locks the nodes as the tree's own writes do: each node exclusively, its ancestors shared, all
    /// keys in one ascending order, so an operator write and a user's write of one node take turns
    /// and never deadlock.
    /// </summary>
    public static async Task LockAsync(NpgsqlConnection conn, IEnumerable<string> paths, CancellationToken ct)
    {
        await using var batch = new NpgsqlBatch(conn) { BatchCommands = { PgTree.LockCommand(PgTree.LockKeys(paths)) } };
        await batch.ExecuteNonQueryAsync(ct);
    }

    public static async Task DeleteSubtreeAsync(NpgsqlConnection conn, string path, CancellationToken ct)
    {
        await using var batch = new NpgsqlBatch(conn);
        if (path.Length == 0) batch.BatchCommands.Add(new NpgsqlBatchCommand($"DELETE FROM {Table}"));
        else
        {
            batch.BatchCommands.Add(new NpgsqlBatchCommand($"DELETE FROM {Table} WHERE path = $1") { Parameters = { new NpgsqlParameter<string> { TypedValue = path } } });
            batch.BatchCommands.Add(DeleteRangesCommand([TreePath.RangeStart(path)], [TreePath.RangeEnd(path)]));
        }
        await batch.ExecuteNonQueryAsync(ct);
    }

    public static async Task InsertAsync(NpgsqlConnection conn, IReadOnlyList<Leaf> leaves, CancellationToken ct)
    {
        if (leaves.Count == 0) return;
        await using var c = new NpgsqlCommand($"INSERT INTO {Table}(path, kind, value) SELECT * FROM unnest($1::text[], $2::smallint[], $3::text[])", conn);
        c.Parameters.Add(new NpgsqlParameter { Value = leaves.Select(l => l.Path).ToArray() });
        c.Parameters.Add(new NpgsqlParameter { Value = leaves.Select(l => (short)l.Kind).ToArray() });
        c.Parameters.Add(new NpgsqlParameter { Value = leaves.Select(PgTree.Encode).ToArray() });
        await c.ExecuteNonQueryAsync(ct);
    }

    /// <summary>Records the paths of $1 (a text array) as changed by the transaction, for every node's event streams.</summary>
    public const string RecordChanges = "INSERT INTO tree_changes(paths) VALUES ($1::text[])";

    public static async Task RecordChangeAsync(NpgsqlConnection conn, string path, CancellationToken ct)
    {
        await using var c = new NpgsqlCommand(RecordChanges, conn);
        c.Parameters.Add(new NpgsqlParameter<string[]> { TypedValue = [path] });
        await c.ExecuteNonQueryAsync(ct);
    }

    public static async Task<string> ReadTextAsync(NpgsqlConnection conn, string path, CancellationToken ct)
    {
        await using var c = new NpgsqlCommand($"SELECT value FROM {Table} WHERE path = $1", conn);
        c.Parameters.Add(new NpgsqlParameter { Value = path });
        return await c.ExecuteScalarAsync(ct) as string;
    }

    public static async Task<List<string>> PathsAsync(NpgsqlConnection conn, string sql, CancellationToken ct, string arg)
    {
        var paths = new List<string>();
        await using var c = new NpgsqlCommand(sql, conn);
        c.Parameters.Add(new NpgsqlParameter { Value = arg });
        await using var r = await c.ExecuteReaderAsync(ct);
        while (await r.ReadAsync(ct)) paths.Add(r.GetString(0));
        return paths;
    }
}
