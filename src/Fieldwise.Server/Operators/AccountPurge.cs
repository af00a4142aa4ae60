using Fieldwise.Server.Accounts;
using Npgsql;

namespace Fieldwise.Server.Operators;

/// <summary>
/// Removes what deleted accounts left in the tree: the record, the user-name claim, the user's
/// tactics in every list and the votes the user cast. An account counts as deleted when it was
/// deleted over the API, or when its record carries the app's deletion mark (accountStatus/isActive
/// false) and the account itself is gone. Runs periodically; a failed round is logged and the next
/// one tries again, so the job never stops the host.
/// </summary>
public sealed class AccountPurge(NpgsqlDataSource db, AccountStore accounts, AccountOptions options, ILogger<AccountPurge> log) : BackgroundService
{
    protected override async Task ExecuteAsync(CancellationToken stop)
    {
        while (!stop.IsCancellationRequested)
        {
            try
            {
                int purged = await PurgeAsync(stop);
                if (purged > 0) log.LogInformation("Purged the data of {Count} deleted accounts.", purged);
                await accounts.ForgetStaleAsync(stop);
            }
            catch (OperationCanceledException) when (stop.IsCancellationRequested) { break; }
            catch (Exception e) { log.LogWarning("The purge of deleted accounts failed; it runs again later: {Error}", e.Message); }
            try { await Task.Delay(options.PurgeInterval, stop); } catch (OperationCanceledException) { break; }
        }
    }

    /// <summary>One round: every deleted account's data, each account in its own transaction. Returns how many were purged.</summary>
    public async Task<int> PurgeAsync(CancellationToken ct = default)
    {
        var uids = new List<string>();
        await using (var c = db.CreateCommand(
            $"""
            SELECT uid FROM deleted_accounts
            UNION
            SELECT split_part(t.path, '/', 2) FROM {TreeSql.Subtree("'Users'")} t
             WHERE t.path LIKE 'Users/%/accountStatus/isActive'
               AND {TreeSql.IsFalse("t")}
               AND NOT EXISTS (SELECT 1 FROM accounts a WHERE a.uid = split_part(t.path, '/', 2))
            """))
        await using (var r = await c.ExecuteReaderAsync(ct))
            while (await r.ReadAsync(ct)) uids.Add(r.GetString(0));
        foreach (var uid in uids) await PurgeOneAsync(uid, ct);
        return uids.Count;
    }

    private async Task PurgeOneAsync(string uid, CancellationToken ct)
    {
        await using var conn = await db.OpenConnectionAsync(ct);
        await using var tx = await conn.BeginTransactionAsync(ct);
        string record = "Users/" + uid;
        string username = await TreeSql.ReadTextAsync(conn, record + "/accountInfos/username", ct);
        var removed = new List<string> { record };
        // The user's name claims (normally one), found by the uid they hold.
        removed.AddRange(await TreeSql.PathsAsync(conn,
            $"SELECT path FROM {TreeSql.Subtree("'Usernames'")} t WHERE {TreeSql.TextIs("$1")}", ct, uid));
        // The user's tactics in all, public and private: the node whose tacticInfos/ownerId is the uid.
        removed.AddRange((await TreeSql.PathsAsync(conn,
            $"SELECT path FROM {TreeSql.Subtree("'User Tactics'")} t WHERE path LIKE 'User Tactics/%/%/tacticInfos/ownerId' AND {TreeSql.TextIs("$1")}", ct, uid))
            .Select(p => p[..p.LastIndexOf("/tacticInfos/ownerId", StringComparison.Ordinal)]));
        // Votes on app tactics are keyed by the uid, votes on public tactics by the user name.
        removed.AddRange(await TreeSql.PathsAsync(conn,
            $"SELECT DISTINCT array_to_string((string_to_array(path, '/'))[1:4], '/') FROM {TreeSql.Subtree("'Tactics'")} t WHERE split_part(path, '/', 3) IN ('likes', 'dislikes') AND split_part(path, '/', 4) = $1", ct, uid));
        if (!string.IsNullOrEmpty(username))
            removed.AddRange(await TreeSql.PathsAsync(conn,
                $"SELECT DISTINCT array_to_string((string_to_array(path, '/'))[1:5], '/') FROM {TreeSql.Subtree("'User Tactics/public'")} t WHERE split_part(path, '/', 4) IN ('likes', 'dislikes') AND split_part(path, '/', 5) = $1", ct, username));
        var paths = removed.Distinct().ToList();
        await TreeSql.LockAsync(conn, paths, ct);
        foreach (var path in paths)
        {
            await TreeSql.DeleteSubtreeAsync(conn, path, ct);
            await TreeSql.RecordChangeAsync(conn, path, ct);
        }
        await using (var c = new NpgsqlCommand("DELETE FROM deleted_accounts WHERE uid = $1", conn))
        {
            c.Parameters.Add(new NpgsqlParameter { Value = uid });
            await c.ExecuteNonQueryAsync(ct);
        }
        await tx.CommitAsync(ct);
    }
}
