/*
 * Sends single requests as a chosen account to a freshly seeded tree and compares the outcome with
 * the rules. Reads and Writes are tables of cases, and each row runs in its own TreeEnv, so rows
 * cannot affect one another. SeedAsync fixes the starting state that the rows rely on, such as who
 * holds which user name and which votes exist. For writes the whole tree is dumped before and
 * after, so a refusal must also leave no trace.
 */
using System.Net;
using Fieldwise.Services;

namespace Fieldwise.Server.Tests;

/// <summary>Every access rule both ways, over HTTP, on one published state of the tree.</summary>
[Collection(PostgresCollection.Name)]
public sealed class RulesTests(PostgresFixture pg)
{
    // Each account holds its user name in its record and one saved tactic (the other's private
    // tactic is the other account's second, under a raised limit).
    private static async Task SeedAsync(TreeEnv env) => await PostgresFixture.SeedAsync(env.ConnectionString,
        new (string, object)[]
        {
            ("App/version", 3L),
            ("Scout/inForm/0", "p1"),
            ("BattleLeague/teams/0/name", "Reds"),
            ("Tactics/T1/name", "Tactic one"),
            ("Usernames/mename", TreeEnv.Me),
            ("Usernames/othername", TreeEnv.Other),
            ("Users/u-other/name", "O"),
            ("Users/u-other/accountInfos/username", "othername"),
            ("Users/u-me/name", "Me0"),
            ("Users/u-me/accountInfos/username", "mename"),
            ("Secret/x", "hidden"),
        }
        .Concat(StoredTactic.Leaves(TreeEnv.Other, "othername", "theirs"))
        .Concat(StoredTactic.Leaves(TreeEnv.Other, "othername", "theirsPrivate", isPublic: false))
        .Concat(StoredTactic.Leaves(TreeEnv.Me, "mename", "mine"))
        .Concat([("Users/u-other/myTactics/addedTacticsCount", 2L), ("Users/u-other/myTactics/addableTacticsLimit", 2L)])
        .Concat([("Tactics/T1/dislikes/u-other/voteTimestamp", 5L), ("User Tactics/public/mine/dislikes/othername/deviceUniqueIdentifier", "d")])
        .ToArray());

    /// <summary>
    /// The shape a vote under Tactics must have, where votes are keyed by user id. The row with an
    /// extra field and the one with a text timestamp are refused. The instance is shared by many
    /// rows, so nothing may change it.
    /// </summary>
    private static readonly Dictionary<string, object> Vote = new() { ["voteTimestamp"] = 5L };
    /// <summary>
    /// The shape for votes under User Tactics, which are keyed by user name and not by user id:
    /// "likes/mename", not "likes/u-me".
    /// </summary>
    private static readonly Dictionary<string, object> PublicVote = new() { ["deviceUniqueIdentifier"] = "d" };

    /// <summary>
    /// Builds a bare tactic with just an owner and a name. Each row that uses it expects a refusal,
    /// even with the caller as owner, because a tactic put there on its own lacks the other parts
    /// that sharing one writes.
    /// </summary>
    private static Dictionary<string, object> Owned(string owner) =>
        new() { ["tacticInfos"] = new Dictionary<string, object> { ["ownerId"] = owner, ["name"] = "N" } };

    /// <summary>
    /// Permission on a child does not extend to its parent: "User Tactics/public" may be read but
    /// "User Tactics" may not, and the same goes for "Users/u-me" and "Users". The empty path is
    /// the root, which would expose everything and is refused.
    /// </summary>
    public static TheoryData<string, string, bool> Reads() => new()
    {
        // who, path, allowed
        { "me", "App", true },
        { "me", "Tactics/T1", true },
        { "me", "BattleLeague", true },
        { "me", "Scout/inForm", true },
        { "me", "User Tactics/public", true },
        { "me", "User Tactics/private/theirsPrivate", false },
        { "me", "User Tactics", false },
        { "me", "Users/u-me", true },
        { "me", "Users/u-other", false },
        { "me", "Users", false },
        { "me", "Usernames/mename", false },
        { "me", "Secret", false },
        { "me", "", false },
        { "nobody", "App", false },
        { "nobody", "Tactics/T1", false },
    };

    [Theory]
    [MemberData(nameof(Reads))]
    public async Task A_read_is_allowed_only_where_the_rules_allow_it(string who, string path, bool allowed)
    {
        await using var env = await TreeEnv.StartAsync(pg);
        await SeedAsync(env);
        // The name picks the session: "me" and "other" are the seeded accounts, and "nobody" sends
        // its requests without a valid one.
        var r = await env.Client(who).Get(path);
        if (allowed) Assert.True(r.Ok, r.ToString());
        else
        {
            Assert.Equal(TreeErrorCodes.PermissionDenied, r.Code);
            // The error code is the same for both, so only the HTTP status tells a caller without
            // an account (401) from one without the right (403).
            Assert.Equal(who == "nobody" ? HttpStatusCode.Unauthorized : HttpStatusCode.Forbidden, r.Status);
        }
    }

    /// <summary>
    /// Rows depend on the seed. "other" already dislikes T1, so a like alone is refused, while a
    /// PATCH that sets the dislike to null and adds the like passes: one account holds at most one
    /// of the two, judged on the state after the whole request. PATCH keys are paths below the
    /// given path, and null in one removes that child. In a DELETE row the value is unused.
    /// </summary>
    public static TheoryData<string, string, string, object, bool> Writes() => new()
    {
        // who, method, path, value, allowed
        { "me", "PUT", "Users/u-me/name", "Me", true },
        { "me", "PATCH", "Users/u-me", new Dictionary<string, object> { ["a/b"] = 1L }, true },
        { "me", "DELETE", "Users/u-me/name", null, true },
        // The whole record would take the own copy of a shared tactic, which the limit counts.
        { "me", "DELETE", "Users/u-me", null, false },
        { "me", "PUT", "Users/u-other/name", "hijack", false },
        { "me", "PUT", "Users", "all", false },
        { "nobody", "PUT", "Users/u-me/name", "x", false },
        { "me", "PUT", "App/version", 4L, false },
        { "me", "PUT", "Scout/inForm/0", "p2", false },
        { "me", "PUT", "Secret/x", "y", false },
        { "me", "PUT", "Tactics/T1/likes/u-me", Vote, true },
        { "me", "PUT", "Tactics/T1/dislikes/u-me", Vote, true },
        { "me", "PUT", "Tactics/T1/likes/u-me", true, false },
        { "me", "PUT", "Tactics/T1/likes/u-me", new Dictionary<string, object> { ["voteTimestamp"] = 5L, ["extra"] = "x" }, false },
        { "me", "PUT", "Tactics/T1/likes/u-me", new Dictionary<string, object> { ["voteTimestamp"] = "soon" }, false },
        { "me", "PATCH", "Tactics/T1", new Dictionary<string, object> { ["likes/u-me"] = Vote, ["dislikes/u-me"] = null }, true },
        { "me", "PATCH", "Tactics/T1", new Dictionary<string, object> { ["likes/u-me"] = Vote, ["dislikes/u-me/voteTimestamp"] = true }, false },
        { "me", "PATCH", "Tactics/T1", new Dictionary<string, object> { ["likes/u-me"] = Vote, ["dislikes/u-me"] = Vote }, false },
        { "other", "PUT", "Tactics/T1/likes/u-other", Vote, false },
        { "other", "PUT", "Tactics/T1/dislikes/u-other/voteTimestamp", 6L, true },
        { "other", "PATCH", "Tactics/T1", new Dictionary<string, object> { ["dislikes/u-other"] = null, ["likes/u-other"] = Vote }, true },
        { "me", "PUT", "Tactics/T1/likes/u-other", true, false },
        { "me", "PUT", "Tactics/NOPE/likes/u-me", true, false },
        { "me", "PUT", "Tactics/T1/name", "renamed", false },
        { "me", "PUT", "Tactics/T1/likes", new Dictionary<string, object> { ["u-me"] = true }, false },
        { "me", "PUT", "Usernames/newname", "u-me", false },
        { "me", "PUT", "Usernames/mename", "u-me", true },
        { "me", "PUT", "Usernames/othername", "u-me", false },
        { "me", "PUT", "Usernames/newname", "u-other", false },
        { "me", "DELETE", "Usernames/mename", null, false },
        { "me", "PUT", "Usernames/newname/x", "u-me", false },
        { "me", "PUT", "User Tactics/public/new", Owned("u-me"), false },
        { "me", "PUT", "User Tactics/all/new", Owned("u-me"), false },
        { "other", "PATCH", "", StoredTactic.Save("u-other", "othername", "new"), false },
        { "me", "PATCH", "", StoredTactic.Save("u-me", "othername", "new"), false },
        { "me", "PUT", "User Tactics/public/new", Owned("u-other"), false },
        { "me", "PUT", "User Tactics/public/new", new Dictionary<string, object> { ["name"] = "no owner" }, false },
        { "me", "PUT", "User Tactics/public/mine/tacticInfos/tacticName", "renamed", true },
        { "me", "PUT", "User Tactics/public/mine/tacticInfos/name", "renamed", false },
        { "me", "DELETE", "User Tactics/public/mine", null, true },
        { "me", "DELETE", "Users/u-me/myTactics/tactics/mine", null, false },
        { "me", "PUT", "User Tactics/public/mine/tacticInfos/ownerId", "u-other", false },
        { "me", "PUT", "User Tactics/public/theirs/tacticInfos/name", "renamed", false },
        { "me", "DELETE", "User Tactics/public/theirs", null, false },
        { "me", "PUT", "User Tactics/public/theirs/likes/mename", PublicVote, true },
        { "me", "PUT", "User Tactics/public/theirs/dislikes/mename", PublicVote, true },
        { "me", "PATCH", "User Tactics/public/theirs", new Dictionary<string, object> { ["likes/mename"] = PublicVote, ["dislikes/mename"] = PublicVote }, false },
        { "other", "PUT", "User Tactics/public/mine/likes/othername", PublicVote, false },
        { "other", "PATCH", "User Tactics/public/mine", new Dictionary<string, object> { ["dislikes/othername"] = null, ["likes/othername"] = PublicVote }, true },
        { "me", "PUT", "User Tactics/public/theirs/likes/mename", true, false },
        { "me", "PUT", "User Tactics/public/theirs/likes/othername", PublicVote, false },
        { "me", "PUT", "User Tactics/public/nothere/likes/mename", PublicVote, false },
        { "me", "PUT", "User Tactics/private/theirsPrivate/likes/mename", PublicVote, false },
        { "me", "PUT", "User Tactics/elsewhere/new", Owned("u-me"), false },
        { "me", "PUT", "User Tactics/public", "x", false },
        { "me", "POST", "Users/u-me/list", "pushed", true },
        { "me", "POST", "Users/u-other/list", "pushed", false },
    };

    [Theory]
    [MemberData(nameof(Writes))]
    public async Task A_write_is_applied_only_where_the_rules_allow_it(string who, string method, string path, object value, bool allowed)
    {
        await using var env = await TreeEnv.StartAsync(pg);
        await SeedAsync(env);
        // Taken after seeding and before the request, so that any difference comes from the
        // request alone.
        string before = await env.DumpAsync();
        var c = env.Client(who);
        // Whatever is not PUT, PATCH or POST is sent as DELETE, so a mistyped method in a row
        // would delete.
        var r = method switch
        {
            "PUT" => await c.Put(path, value),
            "PATCH" => await c.Patch(path, value),
            "POST" => await c.Post(path, value),
            _ => await c.Delete(path),
        };
        string after = await env.DumpAsync();
        if (allowed)
        {
            Assert.True(r.Ok, r.ToString());
            // Writing a value that is stored already (a user name claimed again) changes nothing.
            bool rewrite = value is string text && before.Split('\n').Contains($"{path}=0:{text}");
            // The dump has one line per leaf, for text in the form path=0:text. Claiming
            // "Usernames/mename" for "u-me" looks for "Usernames/mename=0:u-me", finds it in the
            // seed and skips the check. Any other allowed write has to leave a visible change.
            if (!rewrite) Assert.NotEqual(before, after);
        }
        else
        {
            Assert.Equal(TreeErrorCodes.PermissionDenied, r.Code);
            Assert.Equal(who == "nobody" ? HttpStatusCode.Unauthorized : HttpStatusCode.Forbidden, r.Status);
            // Matters most for PATCH, where one key may be allowed and another not: the allowed
            // part must not be stored either.
            Assert.Equal(before, after);
        }
    }

    /// <summary>
    /// The refused names all resemble the held "mename": by letter case, a zero-width space, a
    /// Cyrillic letter that looks like e, a plain space, and a full-width m. "freshname" goes
    /// through the same request and passes, which shows that the others fail because of the name
    /// and not the account or the form of the request.
    /// </summary>
    [Theory]
    [InlineData("MeName", false)]
    [InlineData("mena\u200Bme", false)]
    [InlineData("m\u0435name", false)]
    [InlineData("me name", false)]
    [InlineData("\uFF4Dename", false)]
    [InlineData("freshname", true)]
    public async Task A_new_claim_takes_no_name_that_could_pass_for_another(string name, bool allowed)
    {
        // Written past the app, by an account that holds no name yet, while "mename" is held.
        await using var env = await TreeEnv.StartAsync(pg);
        await SeedAsync(env);
        // "u-new" has a session but no record in the seed, so a refusal cannot come from the
        // account already holding a name.
        var nameless = new TreeClient(env.Server.Client, await PostgresFixture.AddSessionAsync(env.ConnectionString, "u-new"));
        string before = await env.DumpAsync();
        // Patched at the root because the claim and the account's record lie in different branches
        // and have to agree within one request. The keys are therefore full paths.
        var r = await nameless.Patch("", new Dictionary<string, object> { ["Usernames/" + name] = "u-new", ["Users/u-new/accountInfos/username"] = name });
        if (allowed) Assert.True(r.Ok, r.ToString());
        else
        {
            Assert.Equal(TreeErrorCodes.PermissionDenied, r.Code);
            // Neither half may remain after a refusal, or the name would be held without an
            // account that uses it, or the reverse.
            Assert.Equal(before, await env.DumpAsync());
        }
    }

    [Fact]
    public async Task A_forged_or_ended_token_is_nobody()
    {
        await using var env = await TreeEnv.StartAsync(pg);
        // No session has this token. The write below is one that "me" is allowed to make, so the
        // token is the only possible reason for the refusal.
        var forged = new TreeClient(env.Server.Client, "not-a-session");
        var r = await forged.Put("Users/u-me/name", "x");
        // An unknown token is answered like a missing account, with 401 and not 403.
        Assert.Equal(HttpStatusCode.Unauthorized, r.Status);
        Assert.Equal(TreeErrorCodes.PermissionDenied, r.Code);
    }
}
