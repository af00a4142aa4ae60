using Fieldwise.Services;
using System.Text.Json;
using Npgsql;

namespace Fieldwise.Server.Operators;

/// <summary>The operators' writes on the tree table: whole operator roots, and the purge of a deleted account's data.</summary>
internal static class OperatorTree
{
    public sealed record Root(string Name, IReadOnlyList<Leaf> Leaves);

    /// <summary>The roots the file holds, each with its leaves; a malformed file throws with its position.</summary>
    public static List<Root> ReadFile(string file)
    {
        byte[] bytes;
        try { bytes = File.ReadAllBytes(file); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        { throw new ServiceStartException($"The file {file} cannot be read: {e.Message}", e); }
        var leaves = Seed.Parse(bytes, file);
        // A root written as {} or null is published empty, which its leaves alone cannot tell.
        using var doc = JsonDocument.Parse(bytes, new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip });
        return Seed.Roots.Where(name => doc.RootElement.TryGetProperty(name, out _))
            .Select(name => new Root(name, leaves.Where(l => l.Path == name || l.Path.StartsWith(name + "/", StringComparison.Ordinal)).ToList()))
            .ToList();
    }

    /// <summary>Is this path a user's vote below an app tactic (Tactics/{key}/likes/... or .../dislikes/...)?</summary>
    internal static bool IsVote(string path)
    {
        var parts = path.Split('/');
        return parts.Length >= 3 && parts[0] == "Tactics" && parts[2] is "likes" or "dislikes";
    }

    /// <summary>Replaces one root (locked by the caller) with the file's leaves, keeping the votes of the tactics that stay; returns (written, votes kept).</summary>
    public static async Task<(int Written, int VotesKept)> ReplaceAsync(NpgsqlConnection conn, Root root, CancellationToken ct)
    {
        var leaves = root.Leaves.Where(l => !IsVote(l.Path)).ToList();
        int kept = 0;
        if (root.Name == "Tactics")
        {
            var staying = leaves.Select(l => l.Path.Split('/')).Where(p => p.Length > 1).Select(p => p[1]).Distinct().ToArray();
            await using var c = new NpgsqlCommand(
                $"DELETE FROM {TreeSql.Table} WHERE path IN (SELECT path FROM {TreeSql.Subtree("$1")} t WHERE NOT (split_part(path, '/', 3) IN ('likes', 'dislikes') AND split_part(path, '/', 2) = ANY($2)))", conn);
            c.Parameters.Add(new NpgsqlParameter { Value = root.Name });
            c.Parameters.Add(new NpgsqlParameter { Value = staying });
            await c.ExecuteNonQueryAsync(ct);
            await using var count = new NpgsqlCommand($"SELECT count(DISTINCT split_part(path, '/', 2) || '/' || split_part(path, '/', 3) || '/' || split_part(path, '/', 4)) FROM {TreeSql.Subtree("$1")} t", conn);
            count.Parameters.Add(new NpgsqlParameter { Value = root.Name });
            kept = (int)(long)(await count.ExecuteScalarAsync(ct))!;
        }
        else await TreeSql.DeleteSubtreeAsync(conn, root.Name, ct);
        await TreeSql.InsertAsync(conn, leaves, ct);
        await TreeSql.RecordChangeAsync(conn, root.Name, ct);
        return (leaves.Count, kept);
    }
}
