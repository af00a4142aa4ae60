/*
 * Exercises the publish command from its command line to its effect on stored rows and open
 * streams. InitializeAsync starts a server and seeds a small tree; the tests then write a JSON
 * file, run the command in process against the server's database and compare rows as "path=value"
 * text. As the command is given the database and not the HTTP client, whatever a stream receives
 * has passed through the database to the server. The push tests cover delivery, recovery after the
 * listening connection is killed, and the limits on arguments.
 */
using System.Net.ServerSentEvents;
using Fieldwise.Server.Operators;
using Fieldwise.Server.Tests.Accounts;
using Fieldwise.Services;

namespace Fieldwise.Server.Tests.Operators;

/// <summary>`publish FILE.json`: the operator roots in one transaction, the users' votes kept, open streams told.</summary>
[Collection(PostgresCollection.Name)]
public sealed class PublishTests(PostgresFixture pg) : IAsyncLifetime
{
    private string _db;
    private AccountServer _server;
    private string _dir;

    public async Task InitializeAsync()
    {
        _server = await AccountServer.StartAsync(_db ??= pg.CreateDatabase());
        _dir = Directory.CreateTempSubdirectory("fieldwise-publish").FullName;
        // Cleared before seeding, so that the exact row lists expected below hold only the seeded
        // values.
        await TreeRows.ClearAsync(_server.Db);
        // Tactic t1 has votes from two users and stays in the published file, while t2 has one
        // vote and is left out. The differing timestamps show which votes were kept, and the Users
        // row shows that user data is not touched.
        await PostgresFixture.SeedAsync(_db,
            ("App/currentVersion", "1.0"), ("App/serverMaintenance", false), ("App/needToBeUpdatedVersion", 1L),
            ("BattleLeague/leagueId", "L1"),
            ("Scout/inFormPlayers/0/id", "p1"),
            ("Tactics/t1/id", "1"), ("Tactics/t1/isAccessible", true),
            ("Tactics/t1/likes/u1/voteTimestamp", 100L), ("Tactics/t1/dislikes/u2/voteTimestamp", 200L),
            ("Tactics/t2/id", "2"), ("Tactics/t2/likes/u3/voteTimestamp", 300L),
            ("Users/u1/accountStatus/isActive", true));
    }

    public async Task DisposeAsync()
    {
        await _server.DisposeAsync();
        Directory.Delete(_dir, true);
    }

    /// <summary>
    /// This method's name hides System.IO.File within the class, hence the full name in its body. A
    /// fresh file name for each call keeps several publishes in one test apart.
    /// </summary>
    private string File(string json)
    {
        string path = Path.Combine(_dir, Guid.NewGuid().ToString("N") + ".json");
        System.IO.File.WriteAllText(path, json);
        return path;
    }

    /// <summary>
    /// Either argument may be null: a file alone replaces roots, a push alone only sends the
    /// message.
    /// </summary>
    private Task<string> Publish(string file, string push = null) =>
        PublishCommand.RunAsync(_server.Db, new PublishCommand.Request(file, push, "Operators"));

    [Fact]
    public async Task The_roots_in_the_file_are_replaced_the_others_stay_and_the_votes_of_staying_tactics_are_kept()
    {
        // The file carries a vote by "forged" under t1. Votes belong to the users, so this one
        // must not be stored, and the two seeded for t1 must come through.
        string report = await Publish(File("""
            {
              "App": { "currentVersion": "2.0", "serverMaintenance": true, "needToBeUpdatedVersion": 7 },
              "Tactics": { "t1": { "id": "1", "isAccessible": false, "likes": { "forged": { "voteTimestamp": 1 } } } }
            }
            """));
        // The two values are id and isAccessible of t1, as the forged vote is not counted. The two
        // votes are the like by u1 and the dislike by u2; the vote on t2 goes with its tactic.
        Assert.Contains("Tactics: 2 values written, 2 votes kept", report);
        // Booleans are stored as 1 and 0, so true appears here as "1".
        Assert.Equal(["App/currentVersion=2.0", "App/needToBeUpdatedVersion=7", "App/serverMaintenance=1"], await TreeRows.UnderAsync(_server.Db, "App"));
        // t2 is gone with its votes: a node of votes alone would end the app's load of the tactics.
        Assert.Equal(
            ["Tactics/t1/dislikes/u2/voteTimestamp=200", "Tactics/t1/id=1", "Tactics/t1/isAccessible=0", "Tactics/t1/likes/u1/voteTimestamp=100"],
            await TreeRows.UnderAsync(_server.Db, "Tactics"));
        Assert.Equal(["BattleLeague/leagueId=L1"], await TreeRows.UnderAsync(_server.Db, "BattleLeague"));
        Assert.Equal(["Scout/inFormPlayers/0/id=p1"], await TreeRows.UnderAsync(_server.Db, "Scout"));
        Assert.Equal(["Users/u1/accountStatus/isActive=1"], await TreeRows.UnderAsync(_server.Db, "Users"));
    }

    [Fact]
    public async Task A_root_given_empty_is_emptied()
    {
        // An empty object names the root and so clears it, unlike a root missing from the file,
        // which is left as it was.
        await Publish(File("""{ "Scout": {} }"""));
        Assert.Empty(await TreeRows.UnderAsync(_server.Db, "Scout"));
        Assert.Equal(3, (await TreeRows.UnderAsync(_server.Db, "App")).Count);
    }

    /// <summary>
    /// Three of the cases hold a valid new App version ahead of the faulty part, so a command that
    /// wrote roots while still reading the file would leave "3.0" behind.
    /// </summary>
    [Theory]
    [InlineData("""{ "App": { "currentVersion": "3.0" }, "Users": { "u1": { "x": "y" } } }""", "Users")]
    [InlineData("""{ "App": { "currentVersion": "3.0", "bad.key": 1 } }""", "line 1")]
    [InlineData("""{ "App": { "currentVersion": 1.5 } }""", "whole numbers")]
    [InlineData("""{ "App": { "currentVersion": "3.0" """, "malformed")]
    public async Task A_bad_file_changes_nothing_and_says_where(string json, string said)
    {
        var before = await AllRows();
        var e = await Assert.ThrowsAsync<ServiceStartException>(() => Publish(File(json)));
        Assert.Contains(said, e.Message);
        Assert.Equal(before, await AllRows());
        // Spells the rows out as well, since comparing before with after alone would also hold for
        // two empty lists.
        Assert.Equal(["App/currentVersion=1.0", "App/needToBeUpdatedVersion=1", "App/serverMaintenance=0"], await TreeRows.UnderAsync(_server.Db, "App"));
    }

    /// <summary>
    /// Reads the roots in a fixed order, which makes two calls comparable item by item. A root not
    /// named here would go unnoticed.
    /// </summary>
    private async Task<List<string>> AllRows()
    {
        var all = new List<string>();
        foreach (var root in new[] { "App", "BattleLeague", "Scout", "Tactics", "Users" }) all.AddRange(await TreeRows.UnderAsync(_server.Db, root));
        return all;
    }

    [Fact]
    public async Task Open_streams_of_signed_in_users_see_the_published_values()
    {
        var api = new AuthApi(_server.Client());
        await api.Guest();
        var open = new List<IDisposable>();
        // Opens a value stream as the guest and consumes its first event, so that the next
        // MoveNextAsync waits for what the publish causes.
        async Task<IAsyncEnumerator<SseItem<string>>> Open(string path)
        {
            var http = _server.Client();
            http.DefaultRequestHeaders.Authorization = new System.Net.Http.Headers.AuthenticationHeaderValue("Bearer", api.Token);
            var body = await http.GetStreamAsync("/v1/events/" + path + "?kind=value");
            // Hanging up is what ends a stream on the server.
            open.Add(body);
            open.Add(http);
            var events = SseParser.Create(body).EnumerateAsync().GetAsyncEnumerator();
            Assert.True(await events.MoveNextAsync());
            return events;
        }
        var app = await Open("App/serverMaintenance");
        var tactic = await Open("Tactics/t1");
        Assert.Equal("false", app.Current.Data);
        await Publish(File("""{ "App": { "serverMaintenance": true }, "Tactics": { "t1": { "id": "1", "isAccessible": false } } }"""));
        foreach (var events in new[] { app, tactic })
        {
            var next = events.MoveNextAsync().AsTask();
            // The read is raced against a delay of five seconds, so a stream that sends nothing
            // fails the test instead of hanging it.
            Assert.Same(next, await Task.WhenAny(next, Task.Delay(TimeSpan.FromSeconds(5))));
        }
        Assert.Equal("true", app.Current.Data);
        // The published file has no likes for t1, so their presence in the event shows that the
        // kept votes are part of what streams see.
        Assert.Contains("\"likes\"", tactic.Current.Data);
        Assert.Contains("\"isAccessible\":false", tactic.Current.Data);
        await app.DisposeAsync();
        await tactic.DisposeAsync();
        open.ForEach(d => d.Dispose());
    }

    [Fact]
    public async Task A_push_reaches_every_open_push_stream_and_a_signed_in_user_stays_signed_in()
    {
        var api = new AuthApi(_server.Client());
        await api.Guest();
        var streams = new List<(HttpClient, Stream, IAsyncEnumerator<SseItem<string>>)>();
        for (int i = 0; i < 3; i++)
        {
            // The push streams are opened without a token; the signed-in guest uses a separate
            // client.
            var http = _server.Client();
            var body = await http.GetStreamAsync("/v1/push");
            var events = SseParser.Create(body).EnumerateAsync().GetAsyncEnumerator();
            // Waiting for the "open" event on each stream makes sure it is established before the
            // push goes out, as a missed push is not sent again.
            Assert.True(await events.MoveNextAsync());
            Assert.Equal("open", events.Current.EventType);
            streams.Add((http, body, events));
        }
        string report = await Publish(null, "New tactics are in: have a look!");
        Assert.Contains("push message", report);
        foreach (var (http, body, events) in streams)
        {
            var next = events.MoveNextAsync().AsTask();
            Assert.Same(next, await Task.WhenAny(next, Task.Delay(TimeSpan.FromSeconds(5))));
            Assert.Equal("push", events.Current.EventType);
            Assert.Equal("""{"from":"Operators","body":"New tactics are in: have a look!"}""", events.Current.Data);
            await events.DisposeAsync();
            body.Dispose();
            http.Dispose();
        }
        // The guest's token must still be accepted after the push; a null code means the request
        // was not refused.
        Assert.Null((await api.Me()).Code);
    }

    [Fact]
    public async Task Pushes_reach_the_streams_again_after_the_listening_connection_is_killed()
    {
        using var http = _server.Client();
        await using var body = await http.GetStreamAsync("/v1/push");
        var events = SseParser.Create(body).EnumerateAsync().GetAsyncEnumerator();
        Assert.True(await events.MoveNextAsync());
        await using (var admin = new Npgsql.NpgsqlConnection(_db))
        {
            await admin.OpenAsync();
            // The query column shows a connection's latest statement, so an idle listener is found
            // by its LISTEN. The pattern is anchored at the start and this backend is excluded, so
            // the statement cannot match itself. Expecting exactly 1 proves that the listener was
            // found.
            await using var kill = new Npgsql.NpgsqlCommand("SELECT count(pg_terminate_backend(pid)) FROM pg_stat_activity WHERE query LIKE 'LISTEN fieldwise_push%' AND pid <> pg_backend_pid()", admin);
            Assert.Equal(1L, (long)(await kill.ExecuteScalarAsync())!);
        }
        // Pushes sent while the listener is away are not replayed: send until one arrives, for a bounded time.
        var next = events.MoveNextAsync().AsTask();
        var deadline = DateTime.UtcNow.AddSeconds(15);
        while (!next.IsCompleted && DateTime.UtcNow < deadline)
        {
            await Publish(null, "are you there?");
            await Task.WhenAny(next, Task.Delay(200));
        }
        // A completed read can also yield false when the stream has ended, so both completion and
        // the result are checked.
        Assert.True(next.IsCompletedSuccessfully && next.Result, "no push arrived after the listener was killed");
        Assert.Equal("push", events.Current.EventType);
        Assert.Equal(System.Net.HttpStatusCode.OK, (await _server.Client().GetAsync("/health")).StatusCode);
        await events.DisposeAsync();
    }

    /// <summary>
    /// A case with an error text expects no request at all; the others expect exact values. Without
    /// --push-from the sender is "Fieldwise", and a push made only of spaces is refused as empty.
    /// </summary>
    [Theory]
    [InlineData(new[] { "roots.json" }, "roots.json", null, "Fieldwise", null)]
    [InlineData(new[] { "roots.json", "--push", "Hello", "--push-from", "Team" }, "roots.json", "Hello", "Team", null)]
    [InlineData(new[] { "--push", "Hi" }, null, "Hi", "Fieldwise", null)]
    [InlineData(new[] { "roots.json", "--pusj", "Hi" }, null, null, null, "does not know the option --pusj")]
    [InlineData(new string[0], null, null, null, "Name a JSON file")]
    [InlineData(new[] { "a.json", "b.json" }, null, null, null, "Only one file")]
    [InlineData(new[] { "--push" }, null, null, null, "needs a value")]
    [InlineData(new[] { "--push", "  " }, null, null, null, "empty")]
    public void The_command_line_names_a_file_a_push_or_both(string[] args, string file, string push, string from, string error)
    {
        var r = PublishCommand.Parse(args, out string why);
        if (error != null)
        {
            Assert.Null(r);
            Assert.Contains(error, why);
            return;
        }
        // Relies on Request comparing by value, as Parse returns a separate instance.
        Assert.Equal(new PublishCommand.Request(file, push, from), r);
    }

    [Fact]
    public void A_push_too_long_for_a_notification_is_refused_before_anything_is_sent()
    {
        // The letter takes two bytes in UTF-8, so 4000 of them make 8000 bytes, while a PostgreSQL
        // notification must stay below 8000 by default. A limit counted in characters would let
        // this text through.
        Assert.Null(PublishCommand.Parse(["--push", new string('é', 4000)], out string why));
        Assert.Contains("too long", why);
    }
}
