/*
 * Runs the purge of deleted accounts against a real server and checks by exact tree rows what goes
 * and what stays. Populated signs up a guest and seeds its rows, the tests delete accounts over
 * the API or leave only a mark, then PurgeAsync is called directly and its count of accounts
 * purged is compared. Everything reads back what is left under the four roots the tests seed. The
 * last test uses no server: it starts the job itself over an unreachable database to see that its
 * loop outlives a failure.
 */
using Fieldwise.Server.Accounts;
using Fieldwise.Server.Operators;
using Fieldwise.Server.Tests.Accounts;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Logging;
using Npgsql;

namespace Fieldwise.Server.Tests.Operators;

/// <summary>The purge of deleted accounts: everything of theirs leaves the tree, nobody else's data does.</summary>
[Collection(PostgresCollection.Name)]
public sealed class PurgeTests(PostgresFixture pg) : IAsyncLifetime
{
    private string _db;
    private AccountServer _server;

    public async Task InitializeAsync()
    {
        // xUnit makes a new instance of the class for each test, so _db starts as null and every
        // test gets a database of its own.
        _server = await AccountServer.StartAsync(_db ??= pg.CreateDatabase(), new Dictionary<string, string> { ["Accounts:MaxGuestsPerAddress"] = "1000" });
        // Emptied once the server is up, so the rows compared later are the ones a test seeded and
        // the purge left.
        await TreeRows.ClearAsync(_server.Db);
    }
    public async Task DisposeAsync() => await _server.DisposeAsync();

    private AccountPurge Purge => _server.App.Services.GetRequiredService<AccountPurge>();

    /// <summary>An account with a record, a claimed name, a tactic in every list, votes on an app tactic and on another's public tactic.</summary>
    private async Task<string> Populated(string name, bool marked)
    {
        var api = new AuthApi(_server.Client());
        string uid = (await api.Guest()).Uid;
        // The two accounts are always alpha and bravo, so each can vote on the other's tactic
        // whichever is populated first.
        string other = name == "alpha" ? "bravo" : "alpha";
        // Votes on app tactics are keyed by uid, votes on users' tactics by name, so the purge has
        // to find both. The second Populated call writes the two mutual votes again; SeedAsync
        // overwrites on a duplicate path, so that does no harm.
        await PostgresFixture.SeedAsync(_db,
            ($"Users/{uid}/accountInfos/username", name), ($"Users/{uid}/accountStatus/isActive", !marked),
            ($"Usernames/{name}", uid),
            ($"User Tactics/all/{name}-k/tacticInfos/ownerId", uid), ($"User Tactics/all/{name}-k/formation", "4-4-2"),
            ($"User Tactics/public/{name}-k/tacticInfos/ownerId", uid), ($"User Tactics/public/{name}-k/likes/{other}/deviceUniqueIdentifier", "d"),
            ($"User Tactics/private/{name}-p/tacticInfos/ownerId", uid),
            ($"Tactics/t1/likes/{uid}/voteTimestamp", 1L), ($"Tactics/t2/dislikes/{uid}/voteTimestamp", 2L),
            ($"User Tactics/public/{other}-k/likes/{name}/deviceUniqueIdentifier", "d"));
        // Only a marked account gets the timestamp, beside isActive=0 from the rows above.
        if (marked) await PostgresFixture.SeedAsync(_db, ($"Users/{uid}/accountInfos/deleteAccountTimestamp", 99L));
        return api.Token;
    }

    private async Task<List<string>> Everything()
    {
        var all = new List<string>();
        foreach (var root in new[] { "Tactics", "User Tactics", "Usernames", "Users" }) all.AddRange(await TreeRows.UnderAsync(_server.Db, root));
        return all;
    }

    [Fact]
    public async Task A_deleted_account_leaves_nothing_behind_and_the_others_keep_everything()
    {
        string alphaToken = await Populated("alpha", marked: true);
        string bravoToken = await Populated("bravo", marked: false);
        var alpha = new AuthApi(_server.Client()) { Token = alphaToken };
        // Both uids are asked for while the accounts still exist, as alpha is deleted on the next
        // line.
        string alphaUid = (await alpha.Me()).Uid, bravoUid = (await new AuthApi(_server.Client()) { Token = bravoToken }.Me()).Uid;
        Assert.Null((await alpha.Delete()).Code);

        // One account is counted, however many rows of it are removed.
        Assert.Equal(1, await Purge.PurgeAsync());
        var left = await Everything();
        Assert.DoesNotContain(left, p => p.Contains(alphaUid) || p.Contains("alpha"));
        // Bravo's like on alpha-k went with that tactic, and alpha's like on bravo-k went as
        // alpha's own vote, so no like by name remains. The sort is ordinal to make the order
        // independent of the database's collation.
        Assert.Equal(
        [
            $"Tactics/t1/likes/{bravoUid}/voteTimestamp=1",
            $"Tactics/t2/dislikes/{bravoUid}/voteTimestamp=2",
            "User Tactics/all/bravo-k/formation=4-4-2",
            $"User Tactics/all/bravo-k/tacticInfos/ownerId={bravoUid}",
            $"User Tactics/private/bravo-p/tacticInfos/ownerId={bravoUid}",
            $"User Tactics/public/bravo-k/tacticInfos/ownerId={bravoUid}",
            $"Usernames/bravo={bravoUid}",
            $"Users/{bravoUid}/accountInfos/username=bravo",
            $"Users/{bravoUid}/accountStatus/isActive=1",
        ], left.OrderBy(p => p, StringComparer.Ordinal).ToList());
        // A second round finds nothing, since the first also removed the account's row from
        // deleted_accounts.
        Assert.Equal(0, await Purge.PurgeAsync());
        Assert.Equal(0L, (long)await _server.SqlAsync("SELECT count(*) FROM deleted_accounts"));
    }

    [Fact]
    public async Task A_mark_whose_account_still_exists_waits_and_a_deletion_without_the_mark_is_purged_all_the_same()
    {
        string markedToken = await Populated("alpha", marked: true);
        string unmarkedToken = await Populated("bravo", marked: false);
        // The record is marked but the account's own deletion has not happened (it may still fail and be undone).
        Assert.Equal(0, await Purge.PurgeAsync());
        // Deleted over the API while the app's mark never arrived.
        Assert.Null((await new AuthApi(_server.Client()) { Token = unmarkedToken }.Delete()).Code);
        Assert.Equal(1, await Purge.PurgeAsync());
        var left = await Everything();
        Assert.Contains("Usernames/alpha=" + (await new AuthApi(_server.Client()) { Token = markedToken }.Me()).Uid, left);
        Assert.DoesNotContain(left, p => p.Contains("bravo"));
    }

    [Fact]
    public async Task A_mark_left_by_an_account_deleted_elsewhere_is_purged()
    {
        // Neither uid has an account. Only gone1 is inactive, so it alone is purged; its record
        // holds no username, so ghost can be found only by the uid stored as its value. gone2
        // shows that a missing account without a mark is not enough.
        await PostgresFixture.SeedAsync(_db, ("Users/gone1/accountStatus/isActive", false), ("Usernames/ghost", "gone1"), ("Users/gone2/accountStatus/isActive", true));
        Assert.Equal(1, await Purge.PurgeAsync());
        Assert.Equal(["Users/gone2/accountStatus/isActive=1"], await Everything());
    }

    [Fact]
    public async Task A_failing_round_is_logged_and_the_job_keeps_running()
    {
        // A database that is not there: every round fails.
        await using var nowhere = NpgsqlDataSource.Create("Host=127.0.0.1;Port=1;Username=x;Timeout=1");
        var options = new AccountOptions { PurgeInterval = TimeSpan.FromMilliseconds(50) };
        var log = new CapturedLog();
        var store = new AccountStore(nowhere, new PasswordWork(options), options, TimeProvider.System);
        using var logs = LoggerFactory.Create(b => b.AddProvider(log));
        using var job = new AccountPurge(nowhere, store, options, logs.CreateLogger<AccountPurge>());
        await job.StartAsync(CancellationToken.None);
        // Two logged failures are needed: the first shows only that the error was caught, the
        // second that another round followed. The deadline ends the wait after ten seconds if the
        // loop has died.
        var deadline = DateTime.UtcNow.AddSeconds(10);
        while (log.Lines.Count(l => l.Contains("purge of deleted accounts failed")) < 2 && DateTime.UtcNow < deadline) await Task.Delay(50);
        Assert.True(log.Lines.Count(l => l.Contains("purge of deleted accounts failed")) >= 2, "the job stopped after a failure");
        // ExecuteTask is the background loop, so it must still be running before the stop is asked
        // for.
        Assert.False(job.ExecuteTask!.IsCompleted);
        await job.StopAsync(CancellationToken.None);
    }
}
