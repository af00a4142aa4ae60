using Fieldwise.Services;
using Microsoft.Data.Sqlite;
using static Fieldwise.Tests.Services.ServiceHarness;

namespace Fieldwise.Tests.Services;

/// <summary>
/// Alice and Bob each hold a user name and a public tactic and have voted on each other's tactic and
/// on the app tactic t1; Alice also keeps a private one. Deleting Alice takes all of hers and nothing of Bob's.
/// </summary>
public sealed class AccountPurgeTests : IDisposable
{
    private readonly ServiceHarness _h = new(AccessRuleTests.Seed);
    private readonly string _a, _b;

    public AccountPurgeTests()
    {
        _b = Account("bob@example.com", "bob", "kb");
        _h.Auth.SignOut();
        _a = Account("alice@example.com", "alice", "ka");
        Vote("kb", "alice");
        _h.Auth.SignOut();
        SignIn("bob@example.com");
        Vote("ka", "bob");
        _h.Auth.SignOut();
        SignIn("alice@example.com");
    }

    public void Dispose() => _h.Dispose();

    private string Account(string email, string name, string key)
    {
        string uid = _h.SignUp(email).UserId;
        _h.Ok(d => _h.Db.Root("Usernames").Update(Map((name, uid)), d));
        _h.Ok(d => _h.Db.Ref($"Users/{uid}/accountInfos/username").Set(name, d));
        _h.Ok(d => _h.Db.Ref("").Update(AccessRuleTests.Save(uid, name, key, "public"), d));
        _h.Ok(d => _h.Db.Ref($"Tactics/t1/likes/{uid}").Update(Map(("voteTimestamp", 5L)), d));
        return uid;
    }

    private void SignIn(string email) => Assert.True(_h.Do<IAuthUser>(d => _h.Auth.SignIn(email, "secret1", d)).IsCompletedSuccessfully);

    private void Vote(string key, string name) =>
        _h.Ok(d => _h.Db.Ref($"User Tactics/public/{key}/likes/{name}").Update(Map(("deviceUniqueIdentifier", "x")), d));

    private List<string> Paths()
    {
        LeafSet set = null;
        _h.Services.OnWorker(s => set = s.Read(""));
        Assert.True(_h.Services.WaitForIdle(Patience));
        return set.Paths.Take(set.Count).ToList();
    }

    private void MarkAndDelete()
    {
        _h.Ok(d => _h.Db.Ref($"Users/{_a}/accountStatus").Update(Map(("isActive", false)), d));
        _h.Ok(d => _h.Auth.DeleteUser(d));
    }

    [Fact]
    public void A_deleted_account_leaves_no_record_name_tactic_or_vote_and_the_others_keep_theirs()
    {
        var before = Paths();
        MarkAndDelete();
        var after = Paths();
        var removed = before.Except(after).ToList();
        Assert.DoesNotContain(after, p => p.Contains(_a) || p.Contains("/ka") || p.EndsWith("/alice") || p.Contains("/alice/"));
        // Bob's vote on Alice's tactic went with the tactic; everything else removed was Alice's.
        Assert.All(removed, p => Assert.True(p.Contains(_a) || p.Contains("/ka") || p.Contains("alice"), p));
        Assert.Contains($"User Tactics/public/kb/tacticInfos/ownerId", after);
        Assert.Contains($"Tactics/t1/likes/{_b}/voteTimestamp", after);
        Assert.Contains("Usernames/bob", after);
        // The name is free for a new account.
        string carol = _h.SignUp("carol@example.com").UserId;
        _h.Ok(d => _h.Db.Root("Usernames").Update(Map(("alice", carol)), d));
    }

    [Fact]
    public void A_marked_record_whose_account_is_gone_is_purged_at_the_next_start_and_one_still_held_is_kept()
    {
        _h.Ok(d => _h.Db.Ref($"Users/{_a}/accountStatus").Update(Map(("isActive", false)), d));
        _h.Auth.SignOut();
        SignIn("bob@example.com");
        _h.Ok(d => _h.Db.Ref($"Users/{_b}/accountStatus").Update(Map(("isActive", false)), d));
        _h.Services.Dispose();
        // Alice's account was deleted by a version that left her data behind; Bob's account still exists.
        using (var c = new SqliteConnection($"Data Source={Path.Combine(_h.Folder, TreeStore.FileName)};Pooling=False"))
        {
            c.Open();
            using var cmd = c.CreateCommand();
            cmd.CommandText = "DELETE FROM accounts WHERE uid = $u";
            cmd.Parameters.AddWithValue("$u", _a);
            cmd.ExecuteNonQuery();
        }
        _h.Restart();
        var after = Paths();
        Assert.DoesNotContain(after, p => p.Contains(_a) || p.Contains("/ka") || p == "Usernames/alice");
        Assert.Contains($"Users/{_b}/accountStatus/isActive", after);
        Assert.Contains("User Tactics/public/kb/tacticInfos/id", after);
    }
}
