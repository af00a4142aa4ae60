/*
 * Checks leaf reads by the remote client in two ways. The first tests open a Pair, a real server
 * with its client beside an embedded store, write the same tree to both and compare leaves,
 * records, error codes and cancelling. The later ones point a client at a small fake service whose
 * body is fixed, to pin how JSON becomes ordered leaves and how broken answers fail. Reads are
 * asynchronous: Done waits for a remote completion and Embedded for an embedded one, so each test
 * reads as a plain sequence.
 */
using System.Net;
using System.Text.Json;
using Fieldwise.Services;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting;
using Microsoft.AspNetCore.Http;
using Microsoft.Extensions.Logging;
using static Fieldwise.Server.Tests.Remote.RemoteWait;

namespace Fieldwise.Server.Tests.Remote;

/// <summary>A leaf read of the hosted service against the embedded store's for the same tree, its errors and its cancelling.</summary>
[Collection(PostgresCollection.Name)]
public sealed class RemoteLeafReadTests(PostgresFixture pg)
{
    /// <summary>Every leaf as "path=value", in the order handed over, with where it was built.</summary>
    private sealed class LeafLog : ITreeLeafBuilder<(List<string> leaves, int thread)>
    {
        private readonly List<string> _leaves = new();
        /// <summary>
        /// The type name is part of the text because the number 1 and the text "1" would otherwise
        /// look alike. The span is copied into the string here, as it cannot be kept after the
        /// call.
        /// </summary>
        public void Leaf(ReadOnlySpan<char> path, object value) => _leaves.Add($"{path}={value} ({value.GetType().Name})");
        /// <summary>
        /// Reports the thread that finishes the build, which the tests compare with their own.
        /// </summary>
        public (List<string>, int) Finish() => (_leaves, Environment.CurrentManagedThreadId);
    }

    /// <summary>
    /// Builds one tactic node. Passing a text for tactic replaces the number 2 and makes the node
    /// malformed; likes: 3 adds voter0 to voter2, while 0 leaves the likes node out altogether. The
    /// quotes and the line break in the description have to survive JSON escaping.
    /// </summary>
    private static Dictionary<string, object> Tactic(string name, int likes = 0, bool dislike = false, string tactic = null)
    {
        var votes = new Dictionary<string, object>();
        for (int v = 0; v < likes; v++) votes["voter" + v] = new Dictionary<string, object> { ["deviceUniqueIdentifier"] = "h" + v };
        var node = new Dictionary<string, object>
        {
            ["tacticInfos"] = new Dictionary<string, object>
            {
                ["id"] = name, ["tacticName"] = "Tactic " + name, ["tacticDescription"] = "About \"" + name + "\"\nsecond line",
                ["ownerId"] = "uid-" + name, ["ownerUsername"] = "owner-" + name, ["uploadDate"] = "05/03/2024 Tue, 14:07:58", ["isPublic"] = true,
            },
            ["againstWhom"] = "101010", ["formation"] = "4-3-3 A", ["lines"] = "012", ["marking"] = 1, ["offsideTrap"] = false,
            ["pressingStyleTempo"] = "40-50-60",
        };
        node["tactic"] = tactic ?? (object)2;
        if (likes > 0) node["likes"] = votes;
        if (dislike) node["dislikes"] = new Dictionary<string, object> { ["voterX"] = new Dictionary<string, object> { ["deviceUniqueIdentifier"] = "hx" } };
        return node;
    }

    /// <summary>
    /// Trees written to both stores. In "keys that sort apart", the keys run k, k-x, k0, but as
    /// whole paths k-x/ comes before k/ and k/ before k0/, because '-' sorts before '/' and '/'
    /// before '0'. The clef and U+E000 also swap places: by UTF-16 units the clef's surrogate D834
    /// comes first, by code point it comes last.
    /// </summary>
    public static TheoryData<string, object> Trees() => new()
    {
        { "tactics with votes", new Dictionary<string, object> { ["t1"] = Tactic("t1", likes: 3, dislike: true), ["t2"] = Tactic("t2"), ["t0"] = Tactic("t0", likes: 1) } },
        {
            "malformed nodes among good ones",
            new Dictionary<string, object>
            {
                ["good"] = Tactic("good", likes: 2),
                ["a text for a number"] = Tactic("bad", tactic: "three"),
                ["no infos"] = new Dictionary<string, object> { ["formation"] = "4-4-2 A", ["tactic"] = 1 },
                ["a bare value"] = "not a tactic",
                ["zz"] = Tactic("zz"),
            }
        },
        {
            // Keys whose order as whole paths differs from their order as keys, and from the children's order.
            "keys that sort apart",
            new Dictionary<string, object>
            {
                ["k"] = Tactic("k"), ["k-x"] = Tactic("k-x"), ["k0"] = Tactic("k0"), ["K"] = Tactic("K"),
                ["\u00e9t\u00e9"] = Tactic("\u00e9t\u00e9"), ["\uE000"] = Tactic("private use"), ["\U0001D11E clef"] = Tactic("clef"),
                ["list"] = Enumerable.Range(0, 12).Select(i => "item " + i).ToList(),
                ["q\"uo\\te"] = new Dictionary<string, object> { ["sp ace"] = "line\nbreak \U0001F600", ["n"] = long.MinValue, ["m"] = long.MaxValue },
            }
        },
        { "a single value at the node", "just text" },
        { "a number at the node", 42L },
    };

    private sealed class Pair : IAsyncDisposable
    {
        public RemoteEnv Env;
        public RemoteServices Remote;
        public EmbeddedServices Embedded;
        public string RemoteUid, EmbeddedUid, Folder;

        public async ValueTask DisposeAsync()
        {
            // The embedded store is closed before its folder is deleted. Remote is not disposed
            // here because Env disposes the clients it opened.
            Embedded?.Dispose();
            if (Env != null) await Env.DisposeAsync();
            try { Directory.Delete(Folder, true); } catch (IOException) { }
        }
    }

    private async Task<Pair> OpenAsync()
    {
        var p = new Pair { Env = await RemoteEnv.StartAsync(pg), Folder = Directory.CreateTempSubdirectory("fieldwise-embedded-").FullName };
        p.Remote = p.Env.Open();
        // Both sides sign in because the tests write below Users/ and the signed-in uid. The uids
        // differ between the stores, so each side's paths are built from its own.
        p.RemoteUid = Done<Completion<IAuthUser>>(p.Remote, d => p.Remote.Auth.SignInAnonymously(d)).Result.UserId;
        p.Embedded = EmbeddedServices.Open(new ServiceOptions { DataFolder = p.Folder, PasswordIterations = 1_000 });
        p.EmbeddedUid = Embedded(p.Embedded, (Action<Completion<IAuthUser>> d) => p.Embedded.Auth.SignInAnonymously(d)).Result.UserId;
        return p;
    }

    private static T Embedded<T>(EmbeddedServices s, Action<Action<T>> start) where T : Completion
    {
        // The callback runs only when completions are delivered, so the store must be idle first:
        // delivering earlier could miss the result and return null.
        T result = null;
        start(c => result = c);
        Assert.True(s.WaitForIdle(TimeSpan.FromSeconds(30)));
        s.DeliverCompletions();
        return result;
    }

    [Theory]
    [MemberData(nameof(Trees))]
    public async Task A_leaf_read_hands_over_the_same_leaves_and_records_as_the_embedded_store(string name, object tree)
    {
        await using var p = await OpenAsync();
        // Leaf paths are relative to this node and the tactics carry made-up owner ids, so the
        // differing uids never reach the compared values.
        ITreeRef remote = p.Remote.Database.Ref($"Users/{p.RemoteUid}/t"), embedded = p.Embedded.Database.Ref($"Users/{p.EmbeddedUid}/t");
        var written = Done<Completion>(p.Remote, d => remote.Set(tree, d));
        Assert.True(written.IsCompletedSuccessfully, written.Error?.Message);
        Assert.True(Embedded<Completion>(p.Embedded, d => embedded.Set(tree, d)).IsCompletedSuccessfully, name);

        var fromRemote = Done<Completion<(List<string> leaves, int thread)>>(p.Remote, d => remote.ReadLeaves(() => new LeafLog(), d));
        var fromEmbedded = Embedded<Completion<(List<string> leaves, int thread)>>(p.Embedded, d => embedded.ReadLeaves(() => new LeafLog(), d));
        Assert.True(fromRemote.IsCompletedSuccessfully, fromRemote.Error?.Message);
        // Two empty lists would be equal too, so the comparison below counts only if there is
        // something to compare.
        Assert.NotEmpty(fromEmbedded.Result.leaves);
        Assert.Equal(fromEmbedded.Result.leaves, fromRemote.Result.leaves);
        // Built on the worker, not on the thread that pumps the completions.
        Assert.NotEqual(Environment.CurrentManagedThreadId, fromRemote.Result.thread);

        // The app's records of a tactic load, and the nodes it leaves out with their reasons.
        var recordsRemote = Done<Completion<TacticLoad<UserTactic>>>(p.Remote,
            d => remote.ReadLeaves(DatabaseManager.PublicTacticsBuilder, d)).Result;
        var recordsEmbedded = Embedded<Completion<TacticLoad<UserTactic>>>(p.Embedded,
            d => embedded.ReadLeaves(DatabaseManager.PublicTacticsBuilder, d)).Result;
        Assert.Equal(recordsEmbedded.skipped, recordsRemote.skipped);
        Assert.Equal(recordsEmbedded.records.Keys, recordsRemote.records.Keys);
        // The serializer skips public fields by default; without this option records that differ
        // only in a field would compare as equal.
        var fields = new JsonSerializerOptions { IncludeFields = true };
        Assert.Equal(recordsEmbedded.records.Values.Select(r => JsonSerializer.Serialize(r, fields)), recordsRemote.records.Values.Select(r => JsonSerializer.Serialize(r, fields)));
        if (name == "malformed nodes among good ones")
        {
            // Agreement alone would pass if both sides dropped the same good node, so this case is
            // pinned. Skipped are the text for a number, the node without tacticInfos and the bare
            // value.
            Assert.Equal(["good", "zz"], recordsRemote.records.Keys);
            Assert.Equal(3, recordsRemote.skipped.Count);
        }
    }

    [Fact]
    public async Task A_prepared_read_is_made_on_the_worker_and_a_refused_one_prepares_nothing()
    {
        await using var p = await OpenAsync();
        ITreeRef node = p.Remote.Database.Ref($"Users/{p.RemoteUid}/t");
        Assert.True(Done<Completion>(p.Remote, d => node.Set(Tactic("t1"), d)).IsCompletedSuccessfully);
        var made = Done<Completion<(string formation, int thread)>>(p.Remote,
            d => node.ReadPrepared(s => (s.Child("formation").Text, Environment.CurrentManagedThreadId), d));
        Assert.True(made.IsCompletedSuccessfully, made.Error?.Message);
        Assert.Equal("4-3-3 A", made.Result.formation);
        Assert.NotEqual(Environment.CurrentManagedThreadId, made.Result.thread);

        // The flag is set only inside the preparing function, so it stays false only if a refused
        // read never calls it.
        bool prepared = false;
        var refused = Done<Completion<int>>(p.Remote, d => p.Remote.Database.Ref("Users/somebody-else/t").ReadPrepared(_ => { prepared = true; return 1; }, d));
        Assert.False(refused.IsCompletedSuccessfully);
        Assert.False(prepared);
    }

    [Fact]
    public async Task An_absent_node_a_refused_read_and_a_bad_path_answer_as_the_embedded_store_does()
    {
        await using var p = await OpenAsync();
        // Each path is a function of the uid, since the same case must be asked under a different
        // uid on each side.
        var cases = new (string what, Func<string, string> path)[]
        {
            ("absent", uid => $"Users/{uid}/nothing here"),
            ("another user's node", _ => "Users/somebody-else/t"),
            ("a forbidden key", uid => $"Users/{uid}/a.b"),
        };
        foreach (var (what, path) in cases)
        {
            var remote = Done<Completion<(List<string> leaves, int thread)>>(p.Remote, d => p.Remote.Database.Ref(path(p.RemoteUid)).ReadLeaves(() => new LeafLog(), d));
            var embedded = Embedded<Completion<(List<string> leaves, int thread)>>(p.Embedded, d => p.Embedded.Database.Ref(path(p.EmbeddedUid)).ReadLeaves(() => new LeafLog(), d));
            Assert.True(embedded.IsCompletedSuccessfully == remote.IsCompletedSuccessfully, what);
            // When both reads succeed both errors are null and compare as equal, so this line
            // holds for the absent node as well.
            Assert.Equal(embedded.Error?.Code, remote.Error?.Code);
            if (remote.IsCompletedSuccessfully) Assert.Empty(remote.Result.leaves);
        }
    }

    [Fact]
    public async Task A_service_gone_fails_the_read_and_a_read_after_closing_completes_as_cancelled()
    {
        await using var p = await OpenAsync();
        var node = p.Remote.Database.Ref($"Users/{p.RemoteUid}/t");
        Assert.True(Done<Completion>(p.Remote, d => node.Set(Tactic("t1"), d)).IsCompletedSuccessfully);
        await p.Env.StopServerAsync();
        var down = Done<Completion<(List<string> leaves, int thread)>>(p.Remote, d => node.ReadLeaves(() => new LeafLog(), d));
        Assert.False(down.IsCompletedSuccessfully);
        // A service that is down is an error and not a cancelling; only closing the client,
        // further down, gives IsCanceled.
        Assert.False(down.IsCanceled);
        Assert.Equal(TreeErrorCodes.OperationFailed, down.Error.Code);

        await p.Env.StartServerAgainAsync();
        // The restarted server listens on the same port over the same database, so the same client
        // and node reference work again without a new sign-in.
        var back = Done<Completion<(List<string> leaves, int thread)>>(p.Remote, d => node.ReadLeaves(() => new LeafLog(), d));
        Assert.True(back.IsCompletedSuccessfully, back.Error?.Message);
        Assert.NotEmpty(back.Result.leaves);

        p.Remote.Dispose();
        bool built = false;
        // The completion must still arrive after Dispose, and the builder factory must not be
        // called at all.
        var closed = Done<Completion<int>>(p.Remote, d => node.ReadLeaves(() => { built = true; return new Count(); }, d));
        Assert.True(closed.IsCanceled);
        Assert.False(built);
    }

    private sealed class Count : ITreeLeafBuilder<int>
    {
        private int _n;
        public void Leaf(ReadOnlySpan<char> path, object value) => _n++;
        public int Finish() => _n;
    }

    /// <summary>A stand-in for the service on loopback that answers every tree read with <paramref name="answer"/>.</summary>
    private static async Task<WebApplication> FakeServiceAsync(Func<HttpContext, Task> answer)
    {
        var builder = WebApplication.CreateBuilder();
        // Port 0 lets the system choose a free port, so the real address is known only after
        // StartAsync; ReadFrom takes it from Urls.
        builder.WebHost.UseUrls("http://127.0.0.1:0");
        builder.Logging.ClearProviders();
        var app = builder.Build();
        app.MapGet("/health", () => "{}");
        app.MapGet("/v1/tree/{**path}", answer);
        await app.StartAsync();
        return app;
    }

    private static Completion<T> ReadFrom<T>(WebApplication service, Func<ITreeLeafBuilder<T>> builder)
    {
        string folder = Directory.CreateTempSubdirectory("fieldwise-remote").FullName;
        try
        {
            // The client is disposed on leaving the try block, before finally deletes the folder
            // it uses. The path read is arbitrary, as the fake service gives one answer for all.
            using var client = RemoteServices.Open(new ServiceOptions { DataFolder = folder }, new Uri(service.Urls.First()));
            return Done<Completion<T>>(client, d => client.Database.Ref("Public/x").ReadLeaves(builder, d));
        }
        finally { Directory.Delete(folder, true); }
    }

    /// <summary>
    /// Each row is a name, a JSON body and the leaves expected from it. Paths sort by character, so
    /// 10 comes before 9 and k-x before k/a. A null in a list yields no leaf but keeps its index: q
    /// stays at 2. 18446744073709551616 is 2^64, too large for an Int64, so it is left out like
    /// 1.5, and an empty object has no leaves. A value alone has an empty path, hence "=alone".
    /// </summary>
    public static TheoryData<string, string, string[]> Answers()
    {
        string longText = new('x', 200_000);
        // Padding to four digits makes text order equal number order, so the expected leaves can
        // be listed as generated.
        var many = Enumerable.Range(0, 3000).ToDictionary(i => "key number " + i.ToString("D4"), i => (object)i);
        return new()
        {
            // Members out of path order are put in it; numbers that are not whole ones and nulls hold no leaf.
            { "out of order", """{"b":1,"a":{"y":"t","x":true},"10":3,"9":4,"k-x":"d","k":{"a":false}}""",
              ["10=3 (Int64)", "9=4 (Int64)", "a/x=True (Boolean)", "a/y=t (String)", "b=1 (Int64)", "k-x=d (String)", "k/a=False (Boolean)"] },
            { "a list", """["p",null,"q",{"r":2}]""", ["0=p (String)", "2=q (String)", "3/r=2 (Int64)"] },
            { "what the tree cannot hold", """{"n":1.5,"big":18446744073709551616,"z":null,"s":"\u00e9\n\"","e":{}}""", ["s=\u00e9\n\" (String)"] },
            { "a value alone", "\"alone\"", ["=alone (String)"] },
            { "nothing", "null", [] },
            { "a text longer than the read buffer", $$"""{"t":"{{longText}}"}""", [$"t={longText} (String)"] },
            { "leaves across many buffers", JsonSerializer.Serialize(many), many.Select(kv => $"{kv.Key}={kv.Value} (Int64)").ToArray() },
        };
    }

    [Theory]
    [MemberData(nameof(Answers))]
    public async Task The_answer_is_parsed_into_leaves_in_path_order(string name, string body, string[] expected)
    {
        await using var service = await FakeServiceAsync(async c =>
        {
            c.Response.ContentType = "application/json";
            // In small pieces, so tokens are split between reads.
            byte[] bytes = System.Text.Encoding.UTF8.GetBytes(body);
            // The long text makes a body of 200,008 bytes, sent as 28 pieces of 7000 and one of
            // 4008. The flush sends each piece on its own instead of letting them gather in the
            // server's buffer.
            for (int i = 0; i < bytes.Length; i += 7000)
            {
                await c.Response.Body.WriteAsync(bytes.AsMemory(i, Math.Min(7000, bytes.Length - i)));
                await c.Response.Body.FlushAsync();
            }
        });
        var read = ReadFrom(service, () => new LeafLog());
        Assert.True(read.IsCompletedSuccessfully, $"{name}: {read.Error?.Message}");
        Assert.Equal(expected, read.Result.leaves);
    }

    /// <summary>Answers that are not whole trees: each fails the read with the service's error, and nothing is built.</summary>
    [Theory]
    [InlineData("{\"a\":{\"b\":\"c\"}", false)]      // cut off before the end
    [InlineData("{\"a\": tru", false)]
    [InlineData("", false)]
    [InlineData("{\"a\":1}{\"b\":2}", false)]         // two trees
    [InlineData("{\"a\":1}", true)]                  // the answer then breaks off
    public async Task A_broken_answer_fails_the_read_cleanly(string body, bool thenAbort)
    {
        // The first four bodies arrive completely and must fail in parsing. The last is valid JSON
        // by itself, so only the broken connection can fail it: a reader that stopped at the
        // closing brace would wrongly succeed.
        await using var service = await FakeServiceAsync(async c =>
        {
            c.Response.ContentType = "application/json";
            await c.Response.WriteAsync(body);
            if (thenAbort)
            {
                // Sent in chunks with no last one, so the client sees the connection break mid-answer.
                await c.Response.Body.FlushAsync();
                c.Abort();
            }
        });
        bool finished = false;
        var read = ReadFrom(service, () => new Finishing(() => finished = true));
        Assert.False(read.IsCompletedSuccessfully, body);
        Assert.Equal(TreeErrorCodes.OperationFailed, read.Error.Code);
        // Leaves may have been handed over before the fault showed, but Finish must not run, so no
        // partial result can come out.
        Assert.False(finished);
    }

    /// <summary>
    /// Ignores the leaves and reports only that Finish was called.
    /// </summary>
    private sealed class Finishing(Action finished) : ITreeLeafBuilder<int>
    {
        public void Leaf(ReadOnlySpan<char> path, object value) { }
        public int Finish() { finished(); return 0; }
    }
}
