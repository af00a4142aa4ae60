/*
 * Runs concurrent writers against a server while its process, or the database backends working for
 * it, are being killed, then reads the tree table directly and compares what is stored with what
 * was acknowledged. StreamSavesAsync fills a shared bag with the ids whose reply was Ok; each test
 * ends it through a flag and awaits it before handing the bag to CheckAsync. CheckAsync asks that
 * acknowledged ids exist and that every stored id is complete. Save builds the patch both sides
 * rely on, so its paths and values must change together with those checks.
 */
using System.Collections.Concurrent;
using System.Text.Json;
using Npgsql;

namespace Fieldwise.Server.Tests;

/// <summary>
/// Acknowledged writes survive a killed server and a killed database backend, and a merge is never
/// half applied. Each write is a tactic save from the top of the tree: the user's list entry and
/// the public tactic, in two roots.
/// </summary>
[Collection(PostgresCollection.Name)]
public sealed class DurabilityTests(PostgresFixture pg)
{
    /// <summary>
    /// The number goes into both roots so that the halves can be matched later: Save("b-0-3", 3)
    /// writes 3 as the list entry and 3 again under tacticInfos/n, beside formation values p0 to
    /// p10.
    /// </summary>
    private static Dictionary<string, object> Save(string id, int n) => new()
    {
        [$"Users/{TreeEnv.Me}/tactics/{id}"] = (long)n,
        [$"User Tactics/public/{id}"] = new Dictionary<string, object>
        {
            ["tacticInfos"] = new Dictionary<string, object> { ["ownerId"] = TreeEnv.Me, ["n"] = (long)n },
            ["formation"] = Enumerable.Range(0, 11).Select(k => (object)$"p{k}").ToArray(),
        },
    };

    /// <summary>Writers send saves until told to stop or until one fails; returns the ids acknowledged.</summary>
    private static Task StreamSavesAsync(TreeClient client, ConcurrentBag<string> acked, string trial, int writers, Func<bool> stop, bool stopOnFailure)
    {
        // Each writer sends its next save only after the last one is answered. The id joins trial,
        // writer and counter, so "k3-2-15" is the sixteenth save of writer 2 in trial 3, and ids
        // stay distinct although the trials share one database.
        return Task.WhenAll(Enumerable.Range(0, writers).Select(w => Task.Run(async () =>
        {
            for (int i = 0; !stop(); i++)
            {
                string id = $"{trial}-{w}-{i}";
                TreeReply r;
                // An exception leaves the outcome open, since the commit may have happened before
                // the reply was lost. Such an id is not recorded, yet CheckAsync may still find it
                // and then requires it to be whole.
                try { r = await client.Patch("", Save(id, i)); }
                catch (HttpRequestException) { if (stopOnFailure) return; continue; }
                catch (TaskCanceledException) { if (stopOnFailure) return; continue; }
                if (r.Ok) acked.Add(id);
                else if (stopOnFailure) return;
            }
        })));
    }

    /// <summary>Every acknowledged save is there whole, and no save is there in part.</summary>
    private static async Task CheckAsync(string connectionString, IEnumerable<string> acked)
    {
        await using var conn = new NpgsqlConnection(connectionString);
        await conn.OpenAsync();
        var rows = new Dictionary<string, string>(StringComparer.Ordinal);
        await using (var cmd = new NpgsqlCommand("SELECT path, value FROM tree", conn))
        await using (var r = await cmd.ExecuteReaderAsync())
            while (await r.ReadAsync()) rows[r.GetString(0)] = r.GetString(1);
        // Ids are gathered from both roots, so a save that left only one half is examined too. The
        // id is segment 3 of "Users/u-me/tactics/b-0-3" and segment 2 of "User
        // Tactics/public/b-0-3/formation/0"; the set folds a tactic's many rows into one id.
        var ids = rows.Keys.Where(p => p.StartsWith($"Users/{TreeEnv.Me}/tactics/", StringComparison.Ordinal)).Select(p => p.Split('/')[3])
            .Concat(rows.Keys.Where(p => p.StartsWith("User Tactics/public/", StringComparison.Ordinal)).Select(p => p.Split('/')[2]))
            .ToHashSet();
        foreach (var id in acked) Assert.Contains(id, ids);
        foreach (var id in ids)
        {
            Assert.True(rows.TryGetValue($"Users/{TreeEnv.Me}/tactics/{id}", out var n), $"save {id} is half applied (no list entry)");
            // A missing row gives null here, which differs from the list entry and fails just as a
            // wrong number would.
            Assert.Equal(n, rows.GetValueOrDefault($"User Tactics/public/{id}/tacticInfos/n"));
            for (int k = 0; k < 11; k++) Assert.Equal($"p{k}", rows.GetValueOrDefault($"User Tactics/public/{id}/formation/{k}"));
        }
    }

    [Fact]
    public async Task Acknowledged_writes_survive_a_SIGKILLed_server_and_none_is_half_applied()
    {
        string cs = pg.CreateDatabase();
        string token = null;
        var all = new List<string>();
        // The fixed seed gives the same series of delays in each run, between 20 and 219 ms once
        // added to the base.
        var random = new Random(7);
        for (int trial = 0; trial < 20; trial++)
        {
            using var server = await ServerProcess.StartAsync(cs);
            // One session serves all the trials, because it is kept in the database, which
            // outlives each killed server.
            token ??= await PostgresFixture.AddSessionAsync(cs, TreeEnv.Me);
            var client = new TreeClient(server.Client, token);
            bool killed = false;
            var acked = new ConcurrentBag<string>();
            var saves = StreamSavesAsync(client, acked, "k" + trial, writers: 4, () => Volatile.Read(ref killed), stopOnFailure: true);
            // Killed mid-stream: once writes are being acknowledged, at a moment that differs from trial to trial.
            for (int wait = 0; acked.IsEmpty && wait < 1000; wait++) await Task.Delay(10);
            Assert.False(acked.IsEmpty, "no write was acknowledged within 10 s");
            await Task.Delay(20 + random.Next(200));
            server.Kill();
            // Set after the kill, so that writers are still sending when the process dies.
            // Awaiting them next makes sure no id is added to the bag after it has been copied.
            Volatile.Write(ref killed, true);
            await saves;
            all.AddRange(acked);
        }
        using var last = await ServerProcess.StartAsync(cs);
        await CheckAsync(cs, all);
        // And the restarted server reads them back.
        var read = await new TreeClient(last.Client, token).Read($"Users/{TreeEnv.Me}/tactics");
        using var doc = JsonDocument.Parse(read);
        // There may be more entries than acknowledged ids, as a save can commit without its reply
        // arriving.
        Assert.True(doc.RootElement.EnumerateObject().Count() >= all.Count);
    }

    [Fact]
    public async Task Acknowledged_writes_survive_killed_database_backends_and_the_server_keeps_serving()
    {
        await using var env = await TreeEnv.StartAsync(pg);
        bool done = false;
        var acked = new ConcurrentBag<string>();
        // Failures are expected while backends are dying, so writers go on with the next id
        // instead of stopping.
        var saves = StreamSavesAsync(env.AsMe, acked, "b", writers: 4, () => Volatile.Read(ref done), stopOnFailure: false);
        int killedBackends = 0;
        // Without pooling this connection is really closed at the end of the block.
        await using (var admin = new NpgsqlConnection(new NpgsqlConnectionStringBuilder(env.ConnectionString) { Pooling = false }.ConnectionString))
        {
            await admin.OpenAsync();
            var until = DateTime.UtcNow.AddSeconds(20);
            while (killedBackends < 20 && DateTime.UtcNow < until)
            {
                // Backends that are not idle are in a statement or an open transaction, which is
                // where a merge could be cut in half. The count is the number of backends
                // signalled in this pass, so the total may go past 20.
                await using var cmd = new NpgsqlCommand(
                    "SELECT count(pg_terminate_backend(pid)) FROM pg_stat_activity WHERE datname = current_database() AND application_name = 'fieldwise-server' AND state <> 'idle' AND pid <> pg_backend_pid()", admin);
                killedBackends += (int)(long)await cmd.ExecuteScalarAsync();
                await Task.Delay(15);
            }
        }
        Volatile.Write(ref done, true);
        await saves;
        // Guards against passing without having disturbed enough writes, for instance when the 20
        // seconds ran out first.
        Assert.True(killedBackends >= 20, $"only {killedBackends} write backends were caught");
        Assert.NotEmpty(acked);
        await CheckAsync(env.ConnectionString, acked);
        Assert.True((await env.AsMe.Patch("", Save("after", 1))).Ok);
        Assert.Equal(System.Net.HttpStatusCode.OK, (await env.Server.Client.GetAsync("/health")).StatusCode);
    }
}
