using Fieldwise.Services;
using static Fieldwise.Tests.Services.ServiceHarness;

namespace Fieldwise.Tests.Services;

/// <summary>
/// Two accounts: Bob holds a record, the user name "bob" and a public tactic "kb"; Alice, signed in,
/// holds the user name "alice". {A} and {B} in a path stand for their user ids.
/// </summary>
public sealed class AccessRuleTests : IDisposable
{
    public const string Seed = """
        {
          "App": { "currentVersion": "1.0", "needToBeUpdatedVersion": 1, "eulaVersion": 1, "privacyPolicyVersion": 1, "serverMaintenance": false },
          "Tactics": { "t1": { "isAccessible": true, "id": "1", "formation": "4-4-2", "owner": "Fieldwise" } },
          "BattleLeague": { "leagueId": "7", "teams": { "0": { "id": "70", "goal": 3 } } },
          "Scout": { "inFormPlayers": { "0": { "id": "900", "amountOfIncrease": 2 } } }
        }
        """;

    private readonly ServiceHarness _h = new(Seed);
    private readonly string _a, _b;

    public AccessRuleTests()
    {
        _b = _h.SignUp("bob@example.com").UserId;
        _h.Ok(d => _h.Db.Ref($"Users/{_b}").Update(Map(("accountInfos/email", "bob@example.com")), d));
        _h.Ok(d => _h.Db.Root("Usernames").Update(Map(("bob", _b)), d));
        var tactic = Map(("/tacticInfos/id", "kb"), ("/tacticInfos/ownerId", _b), ("/tacticInfos/tacticName", "Bob's"), ("formation", "4-3-3 A"));
        _h.Ok(d => _h.Db.Ref("User Tactics/all/kb").Update(tactic, d));
        _h.Ok(d => _h.Db.Ref("User Tactics/public/kb").Update(tactic, d));
        _h.Auth.SignOut();
        _a = _h.SignUp("alice@example.com").UserId;
        _h.Ok(d => _h.Db.Root("Usernames").Update(Map(("alice", _a)), d));
    }

    public void Dispose() => _h.Dispose();

    private string P(string path) => path.Replace("{A}", _a).Replace("{B}", _b);

    private LeafSet Dump()
    {
        LeafSet set = null;
        _h.Services.OnWorker(s => set = s.Read(""));
        Assert.True(_h.Services.WaitForIdle(Patience));
        return set;
    }

    public static TheoryData<string, bool> Reads => new()
    {
        { "App", true }, { "App/serverMaintenance", true }, { "Tactics", true }, { "Tactics/t1/likes", true },
        { "BattleLeague", true }, { "Scout/inFormPlayers", true }, { "User Tactics/public", true }, { "User Tactics/public/kb", true },
        { "Users/{A}", true }, { "Users/{A}/accountInfos", true },
        { "Users", false }, { "Users/{B}", false }, { "Users/{B}/accountInfos/email", false },
        { "User Tactics", false }, { "User Tactics/all", false }, { "User Tactics/all/kb", false }, { "User Tactics/private", false },
        { "Usernames", false }, { "Usernames/bob", false }, { "", false }, { "Elsewhere", false },
    };

    [Theory, MemberData(nameof(Reads))]
    public void Reads_follow_the_rules(string path, bool allowed)
    {
        var c = _h.Do<ITreeSnapshot>(d => _h.Db.Ref(P(path)).Read(d));
        if (allowed) Assert.True(c.IsCompletedSuccessfully, c.Error?.Message);
        else Assert.Equal(TreeErrorCodes.PermissionDenied, c.Error?.Code);
    }

    [Theory, MemberData(nameof(Reads))]
    public void Subscriptions_follow_the_read_rules(string path, bool allowed)
    {
        var events = new List<TreeEvent>();
        _h.Db.Ref(P(path)).OnValueChanged(events.Add);
        _h.Pump();
        var e = Assert.Single(events);
        if (allowed) Assert.Null(e.Error);
        else Assert.Equal(TreeErrorCodes.PermissionDenied, e.Error.Code);
    }

    public static TheoryData<string, string, bool> Writes => new()
    {
        // path written, what is written ("rm" removes; "tactic:X" a user tactic owned by X), allowed
        { "Users/{A}/accountInfos/email", "new@example.com", true },
        { "Users/{A}", "whole record", true },
        { "Users/{A}/myTactics/tactics/k9/tacticInfos/ownerId", "{A}", true },
        { "Users/{B}/accountInfos/email", "x", false },
        { "Users/{B}", "rm", false },
        { "Users", "rm", false },
        { "Users/new-user", "x", false },
        { "Tactics/t1/likes/{A}", "vote", true },
        { "Tactics/t1/dislikes/{A}/voteTimestamp", "5", true },
        { "Tactics/t1/likes/{A}", "rm", true },
        { "Tactics/t1/likes/{B}", "vote", false },
        { "Tactics/t1/likes", "rm", false },
        { "Tactics/t1/id", "99", false },
        { "Tactics/t1", "rm", false },
        { "Tactics/absent/likes/{A}", "vote", false },
        { "App/serverMaintenance", "true", false },
        { "BattleLeague/leagueId", "8", false },
        { "Scout/inFormPlayers/1/id", "901", false },
        { "User Tactics/all/ka", "tactic:{A}", true },
        { "User Tactics/public/ka", "tactic:{A}", true },
        { "User Tactics/private/ka", "tactic:{A}", true },
        { "User Tactics/all/ka", "tactic:{B}", false },
        { "User Tactics/all/ka/tacticInfos/tacticName", "no owner", false },
        { "User Tactics/public/kb/tacticInfos/tacticName", "taken over", false },
        { "User Tactics/public/kb", "tactic:{A}", false },
        { "User Tactics/public/kb", "rm", false },
        { "User Tactics/public/kb/likes/alice", "public vote", true },
        { "User Tactics/public/kb/dislikes/alice", "rm", true },
        { "User Tactics/public/kb/likes/bob", "public vote", false },
        { "User Tactics/public/kb/likes/nobody", "public vote", false },
        { "User Tactics/public/absent/likes/alice", "public vote", false },
        { "User Tactics/all/kb/likes/alice", "public vote", false },
        { "User Tactics/public", "rm", false },
        { "User Tactics/shared/ka", "tactic:{A}", false },
        { "Usernames/alice2", "{A}", true },
        { "Usernames/alice", "{A}", true },
        { "Usernames/bob", "{A}", false },
        { "Usernames/carol", "{B}", false },
        { "Usernames/carol", "whole record", false },
        { "Usernames/alice", "rm", false },
        { "Usernames/carol/x", "{A}", false },
        { "Usernames", "rm", false },
        { "Elsewhere/x", "1", false },
    };

    private object Value(string what) => what switch
    {
        "rm" => null,
        "whole record" => Map(("accountInfos", Map(("email", "a@b.cd"))), ("n", 1)),
        "vote" => Map(("voteTime", "05/03/2026 Thu, 14:07:31"), ("voteTimestamp", 1772719651L)),
        "public vote" => Map(("deviceUniqueIdentifier", "hashed")),
        _ when what.StartsWith("tactic:") => Map(("tacticInfos", Map(("id", "k"), ("ownerId", P(what.Substring(7))))), ("formation", "4-4-2")),
        _ => P(what),
    };

    [Theory, MemberData(nameof(Writes))]
    public void Sets_follow_the_rules_and_a_refused_one_changes_nothing(string path, string what, bool allowed)
    {
        var before = Dump();
        var c = _h.Do(d => _h.Db.Ref(P(path)).Set(Value(what), d));
        if (allowed)
        {
            Assert.True(c.IsCompletedSuccessfully, c.Error?.Message);
            string full = P(path);
            var after = Dump();
            bool present = after.Paths.Take(after.Count).Any(p => p == full || p.StartsWith(full + "/"));
            Assert.Equal(what != "rm", present);
        }
        else
        {
            Assert.Equal(TreeErrorCodes.PermissionDenied, c.Error?.Code);
            Assert.True(Dump().SameAs(before), "a refused write changed the store");
        }
    }

    [Theory, MemberData(nameof(Writes))]
    public void Merges_follow_the_same_rules_and_one_refused_child_changes_nothing_at_all(string path, string what, bool allowed)
    {
        // Written as one child of a merge on the top, beside a child that alone would be allowed.
        var before = Dump();
        string beside = P("Users/{A}/loginInfos/loginCount");
        if (TreePath.Overlaps(beside, P(path))) beside = P("Tactics/t1/dislikes/{A}/voteTime");
        var c = _h.Do(d => _h.Db.Ref("/").Update(Map((P(path), Value(what)), (beside, 7)), d));
        if (allowed) Assert.True(c.IsCompletedSuccessfully, c.Error?.Message);
        else
        {
            Assert.Equal(TreeErrorCodes.PermissionDenied, c.Error?.Code);
            Assert.True(Dump().SameAs(before), "a refused merge changed the store");
        }
    }

    [Fact]
    public void An_owner_may_not_hand_a_tactic_to_another_account()
    {
        _h.Ok(d => _h.Db.Ref("User Tactics/public/ka").Update(Map(("/tacticInfos/ownerId", _a), ("formation", "4-4-2")), d));
        _h.Fails(TreeErrorCodes.PermissionDenied, d => _h.Db.Ref("User Tactics/public/ka").Update(Map(("/tacticInfos/ownerId", _b)), d));
        _h.Fails(TreeErrorCodes.PermissionDenied, d => _h.Db.Ref("User Tactics/public/ka/tacticInfos").Remove(d));
        _h.Ok(d => _h.Db.Ref("User Tactics/public/ka/tacticInfos/tacticName").Set("renamed", d));
        _h.Ok(d => _h.Db.Ref("User Tactics/public/ka").Remove(d));
    }

    [Fact]
    public void Nobody_signed_in_reads_or_writes_nothing()
    {
        _h.Auth.SignOut();
        Assert.Null(_h.Auth.CurrentUser);
        var before = Dump();
        foreach (var path in new[] { "App", "Tactics", "User Tactics/public", $"Users/{_a}" })
            Assert.Equal(TreeErrorCodes.PermissionDenied, _h.Do<ITreeSnapshot>(d => _h.Db.Ref(path).Read(d)).Error?.Code);
        _h.Fails(TreeErrorCodes.PermissionDenied, d => _h.Db.Ref($"Users/{_a}/x").Set(1, d));
        _h.Fails(TreeErrorCodes.PermissionDenied, d => _h.Db.Root("Usernames").Update(Map(("dave", _a)), d));
        Assert.True(Dump().SameAs(before));
    }

    [Fact]
    public void The_rules_follow_the_account_signed_in_when_each_operation_was_issued()
    {
        // Issued back to back without waiting: the write runs as Alice, the sign-out comes after it.
        Completion write = null, late = null;
        _h.Db.Ref($"Users/{_a}/x").Set(1, c => write = c);
        _h.Auth.SignOut();
        _h.Db.Ref($"Users/{_a}/y").Set(1, c => late = c);
        _h.Pump();
        Assert.True(write.IsCompletedSuccessfully);
        Assert.Equal(TreeErrorCodes.PermissionDenied, late.Error?.Code);
    }

    [Fact]
    public void The_seed_is_readable_by_every_signed_in_user()
    {
        var app = _h.Read("App");
        Assert.Equal("False", app.Child("serverMaintenance").Text);
        Assert.Equal("1", app.Child("eulaVersion").Text);
        Assert.Equal("70", _h.Read("BattleLeague").Child("teams/0/id").Text);
        _h.Auth.SignOut();
        _h.Guest();
        Assert.Equal("900", _h.Read("Scout/inFormPlayers/0/id").Text);
    }
}
