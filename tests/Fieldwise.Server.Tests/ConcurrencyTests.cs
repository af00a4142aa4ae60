/*
 * Puts the server under parallel writes and checks that the result is one that some serial order
 * could have produced. Each tree test starts its own TreeEnv, sends overlapping requests through
 * TreeClient, waits for all replies and only then reads the stored state. The lock key test needs
 * no server: it pins down the value on which nodes must agree to exclude each other.
 */
using System.Text.Json;

namespace Fieldwise.Server.Tests;

[Collection(PostgresCollection.Name)]
public sealed class ConcurrencyTests(PostgresFixture pg)
{
    // A vote as the app stores it (a bare value is not a vote).
    private static readonly Dictionary<string, object> Vote = new() { ["voteTimestamp"] = 5L };

    /// <summary>
    /// The paths cover an empty string, spaces and slashes, and characters that take two and four
    /// bytes in UTF-8.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("Tactics")]
    [InlineData("User Tactics/public/k-1")]
    [InlineData("Users/u-é/𝄞")]
    public void A_lock_key_is_the_same_on_every_node_whether_kept_or_hashed_again(string path)
    {
        // Nodes exclude each other only if they agree on the key: the first 8 bytes of the path's SHA-256.
        long expected = BitConverter.ToInt64(System.Security.Cryptography.SHA256.HashData(System.Text.Encoding.UTF8.GetBytes(path)), 0);
        Assert.Equal(expected, Fieldwise.Server.Tree.PgTree.LockKey(path));
        // For a non-empty path this is a new string object with the same characters, so the key
        // must depend on the content and not on the instance.
        Assert.Equal(expected, Fieldwise.Server.Tree.PgTree.LockKey(new string(path.AsSpan())));
    }

    [Fact]
    public async Task Two_hundred_accounts_voting_sixteen_at_a_time_leave_one_vote_each_and_exact_counts()
    {
        const int accounts = 200;
        await using var env = await TreeEnv.StartAsync(pg);
        await PostgresFixture.SeedAsync(env.ConnectionString, ("Tactics/T1/name", "Tactic one"));
        var voters = new TreeClient[accounts];
        for (int i = 0; i < accounts; i++)
            voters[i] = new TreeClient(env.Server.Client, await PostgresFixture.AddSessionAsync(env.ConnectionString, "v" + i));

        // Lets at most 16 accounts run at a time; each holds its slot for its whole sequence of
        // writes.
        using var gate = new SemaphoreSlim(16);
        var failures = new System.Collections.Concurrent.ConcurrentBag<string>();
        await Task.WhenAll(Enumerable.Range(0, accounts).Select(async i =>
        {
            await gate.WaitAsync();
            try
            {
                string uid = "v" + i;
                // A like sent twice (a retry) is still one like; odd accounts then change it to a dislike in one merge.
                for (int k = 0; k < 2; k++)
                {
                    var r = await voters[i].Put($"Tactics/T1/likes/{uid}", Vote);
                    if (!r.Ok) failures.Add(r.ToString());
                }
                // The null removes the like and the same merge adds the dislike, so v3 ends up
                // only under dislikes and v4 only under likes.
                if (i % 2 == 1)
                {
                    var r = await voters[i].Patch("Tactics/T1", new Dictionary<string, object> { [$"likes/{uid}"] = null, [$"dislikes/{uid}"] = Vote });
                    if (!r.Ok) failures.Add(r.ToString());
                }
            }
            finally { gate.Release(); }
        }));
        // Refused writes are gathered across the tasks and checked here, so a failure lists them
        // together.
        Assert.Empty(failures);

        using var doc = JsonDocument.Parse(await env.AsMe.Read("Tactics/T1"));
        var likes = doc.RootElement.GetProperty("likes").EnumerateObject().Select(p => p.Name).ToHashSet();
        var dislikes = doc.RootElement.GetProperty("dislikes").EnumerateObject().Select(p => p.Name).ToHashSet();
        // Of 200 accounts the 100 even ones keep their like and the 100 odd ones hold a dislike.
        // The checks below add that no account is in both sets and none is missing.
        Assert.Equal(accounts / 2, likes.Count);
        Assert.Equal(accounts / 2, dislikes.Count);
        Assert.Empty(likes.Intersect(dislikes));
        Assert.Equal(Enumerable.Range(0, accounts).Select(i => "v" + i).ToHashSet(), likes.Union(dislikes).ToHashSet());
        // Drops the leading "v", so "v12" is parsed as 12.
        Assert.All(likes, uid => Assert.True(int.Parse(uid.AsSpan(1)) % 2 == 0));
    }

    [Fact]
    public async Task An_account_claiming_two_user_names_at_once_holds_one()
    {
        // Two names would be two public votes on one tactic.
        await using var env = await TreeEnv.StartAsync(pg);
        // Each round uses a new account and two new names, so the race is repeated 20 times from a
        // clean start.
        for (int round = 0; round < 20; round++)
        {
            string uid = "c" + round;
            var client = new TreeClient(env.Server.Client, await PostgresFixture.AddSessionAsync(env.ConnectionString, uid));
            var claims = await Task.WhenAll(client.Put($"Usernames/first{round}", uid), client.Put($"Usernames/second{round}", uid));
            // Exactly one claim must win: Single fails if both succeed and also if both are
            // refused.
            Assert.Single(claims, r => r.Ok);
            Assert.Single(claims, r => r.Code == Fieldwise.Services.TreeErrorCodes.PermissionDenied);
        }
        string rows = await env.DumpAsync();
        // Checks the stored rows and not just the replies: 20 rounds must leave 20 names.
        Assert.Equal(20, rows.Split('\n').Count(r => r.StartsWith("Usernames/", StringComparison.Ordinal)));
    }

    [Fact]
    public async Task Concurrent_sets_of_one_node_never_mix()
    {
        await using var env = await TreeEnv.StartAsync(pg);
        const string node = "Users/u-me/n";
        // Builds 40 children named after the tag, a0 to a39 or b0 to b39, so the first letter of a
        // key tells which set wrote it.
        Dictionary<string, object> Full(string tag) => Enumerable.Range(0, 40).ToDictionary(i => tag + i, _ => (object)tag);
        for (int round = 0; round < 40; round++)
        {
            // A set of the node against a set of the node, and against a write inside it.
            var writes = new List<Task<TreeReply>>
            {
                env.AsMe.Put(node, Full("a")),
                env.AsMe.Put(node, Full("b")),
                env.AsMe.Put(node + "/c0", new Dictionary<string, object> { ["x"] = "c" }),
            };
            // All three writes must succeed: they may be ordered, but none may be refused.
            foreach (var r in await Task.WhenAll(writes)) Assert.True(r.Ok, r.ToString());
            using var doc = JsonDocument.Parse(await env.AsMe.Read(node));
            var keys = doc.RootElement.EnumerateObject().Select(p => p.Name).ToList();
            // c0 comes from the write inside the node, so it is left out before the first letters
            // are compared. Two different letters would mean that both sets left children behind.
            var tags = keys.Where(k => k != "c0").Select(k => k[0]).Distinct().ToList();
            Assert.Single(tags);
            // Every serial order leaves all 40 keys of one set, plus c0 only when its write came last.
            Assert.Equal(40, keys.Count(k => k != "c0"));
        }
    }
}
