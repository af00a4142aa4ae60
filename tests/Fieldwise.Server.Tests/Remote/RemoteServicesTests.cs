/*
 * Runs each test in its own RemoteEnv on the shared PostgreSQL fixture, with one or more
 * RemoteServices clients opened in it. Completions run only inside DeliverCompletions, so SignUp,
 * Write and Read go through Done, which pumps one client until its answer arrives, and waits for
 * events go through Until. Tests about the pump itself use WaitForIdle or CompletionQueued instead
 * and then deliver by hand. Outages are made by taking the database away or stopping the server,
 * and the client in hand is then expected to recover without being opened again.
 */
using Fieldwise.Services;
using Npgsql;
using static Fieldwise.Server.Tests.Remote.RemoteWait;

namespace Fieldwise.Server.Tests.Remote;

/// <summary>The app's remote client against the real server on a throwaway PostgreSQL.</summary>
[Collection(PostgresCollection.Name)]
public sealed class RemoteServicesTests(PostgresFixture pg)
{
    private static int _next;
    /// <summary>
    /// The static counter is shared by the test instances, so it is raised atomically, and the Guid
    /// keeps addresses apart between runs. The first one made is "remote1-", 32 hex digits and the
    /// domain. A repeated address would make a sign-up fail as already in use.
    /// </summary>
    private static string NewEmail() => $"remote{Interlocked.Increment(ref _next)}-{Guid.NewGuid():N}@example.org";

    /// <summary>
    /// The type argument is spelled out because the compiler cannot infer it from a lambda whose
    /// parameter has no type. A refused sign-up comes back as a completion with its Error set, not
    /// as an exception.
    /// </summary>
    private static Completion<IAuthUser> SignUp(RemoteServices c, string email, string password = "secret1") =>
        Done<Completion<IAuthUser>>(c, d => c.Auth.SignUp(email, password, d));

    /// <summary>
    /// Here the declared type of start gives Done its type argument. Callers must look at the
    /// returned completion, since a refused write does not throw.
    /// </summary>
    private static Completion Write(RemoteServices c, Action<Action<Completion>> start) => Done(c, start);

    private static Completion<ITreeSnapshot> Read(RemoteServices c, string path) =>
        Done<Completion<ITreeSnapshot>>(c, d => c.Database.Ref(path).Read(d));

    [Fact]
    public async Task Sign_up_sign_in_and_the_remembered_token_at_the_next_open()
    {
        await using var env = await RemoteEnv.StartAsync(pg);
        string folder = env.NewFolder(), email = NewEmail();
        var a = env.Open(folder);
        Assert.Null(a.Auth.CurrentUser);
        // Stays null unless StateChanged fires. The handler runs in the pump inside SignUp, so the
        // event has to arrive no later than the pass that delivers the completion, as nothing
        // waits for it afterwards.
        IAuthUser changed = null;
        a.Auth.StateChanged += u => changed = u;
        var up = SignUp(a, email);
        Assert.True(up.IsCompletedSuccessfully, up.Error?.Message);
        Assert.Equal(email, up.Result.Email);
        Assert.False(up.Result.IsAnonymous);
        Assert.Equal(up.Result.UserId, a.Auth.CurrentUser.UserId);
        Assert.Equal(up.Result.UserId, changed?.UserId);
        string tokenFile = Path.Combine(folder, RemoteServices.TokenFileName);
        // The mode must be exactly owner read and write (0600), so one extra group or other bit
        // fails. GetUnixFileMode is not supported on Windows, hence the guard.
        if (!OperatingSystem.IsWindows()) Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(tokenFile));

        // The same address again is taken; a wrong password and an unknown address answer alike.
        Assert.Equal(AuthErrorCodes.EmailAlreadyInUse, SignUp(env.Open(), email).Error?.Code);
        // One client makes both refused attempts and then the good one, which shows that a failed
        // sign-in leaves no account behind and does not stop a later sign-in.
        var other = env.Open();
        Assert.Equal(AuthErrorCodes.WrongPassword, Done<Completion<IAuthUser>>(other, d => other.Auth.SignIn(email, "not-it1", d)).Error?.Code);
        Assert.Equal(AuthErrorCodes.WrongPassword, Done<Completion<IAuthUser>>(other, d => other.Auth.SignIn(NewEmail(), "secret1", d)).Error?.Code);
        Assert.Null(other.Auth.CurrentUser);
        var signedIn = Done<Completion<IAuthUser>>(other, d => other.Auth.SignIn(email, "secret1", d));
        Assert.Equal(up.Result.UserId, signedIn.Result?.UserId);

        // The next start knows the account from the remembered token, before any operation.
        a.Dispose();
        // CurrentUser is read with no pump and no wait after this, so Open itself has to settle
        // the remembered token before it returns.
        var again = env.Open(folder);
        Assert.Equal(up.Result.UserId, again.Auth.CurrentUser?.UserId);
        Assert.Equal(email, again.Auth.CurrentUser.Email);
    }

    /// <summary>
    /// A session can end at either side, by its row vanishing from the database or by SignOut in
    /// the client. Each way gets its own folder, so the token file of one cannot influence the
    /// other.
    /// </summary>
    [Fact]
    public async Task A_revoked_token_and_a_signed_out_one_open_with_nobody_signed_in()
    {
        await using var env = await RemoteEnv.StartAsync(pg);
        string revoked = env.NewFolder(), signedOut = env.NewFolder();
        var a = env.Open(revoked);
        Assert.True(SignUp(a, NewEmail()).IsCompletedSuccessfully);
        // Disposing without SignOut leaves the token file in place, which is what makes the
        // reopening below a test of a token the server no longer knows.
        a.Dispose();
        // Deletes every session row, not just this account's. The second account signs up only
        // afterwards, so its session is untouched.
        await using (var db = NpgsqlDataSource.Create(env.ConnectionString))
        await using (var cmd = db.CreateCommand("DELETE FROM sessions"))
            await cmd.ExecuteNonQueryAsync();
        var reopened = env.Open(revoked);
        Assert.Null(reopened.Auth.CurrentUser);
        // A token the server has refused is also removed from disk. Compare the test with the
        // service down at open, where no answer came and the file must stay.
        Assert.False(File.Exists(Path.Combine(revoked, RemoteServices.TokenFileName)));

        var b = env.Open(signedOut);
        Assert.True(SignUp(b, NewEmail()).IsCompletedSuccessfully);
        // Has to be read before SignOut, because the text is written back later to play a kept
        // copy.
        string token = File.ReadAllText(Path.Combine(signedOut, RemoteServices.TokenFileName));
        b.Auth.SignOut();
        Assert.Null(b.Auth.CurrentUser);
        // SignOut takes no callback, so waiting for idle is the way to know that its request to
        // the server has finished before the client is disposed.
        Assert.True(b.WaitForIdle(TimeSpan.FromSeconds(20)));
        b.Dispose();
        // The service ended the session too: the old token opens nothing even if a copy was kept.
        File.WriteAllText(Path.Combine(signedOut, RemoteServices.TokenFileName), token);
        // The file holds the old token again, so an account here would mean that signing out had
        // only cleared the client's side.
        Assert.Null(env.Open(signedOut).Auth.CurrentUser);
    }

    [Fact]
    public async Task A_guest_writes_only_its_own_node()
    {
        await using var env = await RemoteEnv.StartAsync(pg);
        var c = env.Open();
        var guest = Done<Completion<IAuthUser>>(c, d => c.Auth.SignInAnonymously(d));
        Assert.True(guest.IsCompletedSuccessfully, guest.Error?.Message);
        Assert.True(guest.Result.IsAnonymous);
        // A guest's address is an empty string, not null.
        Assert.Equal("", guest.Result.Email);
        // The two writes differ only in the user id within the path, so that alone decides between
        // success and refusal.
        Assert.True(Write(c, d => c.Database.Ref("Users/" + guest.Result.UserId + "/n").Set(1, d)).IsCompletedSuccessfully);
        Assert.Equal(TreeErrorCodes.PermissionDenied, Write(c, d => c.Database.Ref("Users/someone-else/n").Set(1, d)).Error?.Code);
    }

    [Fact]
    public async Task A_finished_operation_wakes_a_resting_frame_loop()
    {
        // A window at rest draws again only when told; a remote completion must tell it, as the
        // embedded store's do, or its answer waits for the next key press.
        await using var env = await RemoteEnv.StartAsync(pg);
        var c = env.Open();
        // Starts at zero, so the wait below can end only through a CompletionQueued event.
        using var woken = new SemaphoreSlim(0);
        c.CompletionQueued += () => woken.Release();
        // Called directly and not through Done, which would pump the queue and take away the very
        // completion whose wake-up and pending count are checked.
        c.Auth.SignInAnonymously(_ => { });
        Assert.True(await woken.WaitAsync(TimeSpan.FromSeconds(30)), "no wake-up came with the completion");
        // The sign-in's account change and its completion wait for the pump, and run there.
        int pending = c.PendingDeliveries;
        Assert.True(pending >= 1);
        // DeliverCompletions returns how many callbacks it ran, so equality means that the pass
        // emptied what was counted as pending.
        Assert.Equal(pending, c.DeliverCompletions());
    }

    [Fact]
    public async Task Writes_and_reads_complete_in_the_order_issued_and_only_through_the_pump()
    {
        await using var env = await RemoteEnv.StartAsync(pg);
        var c = env.Open();
        string uid = SignUp(c, NewEmail()).Result.UserId;
        var me = c.Database.Ref("Users/" + uid + "/list");
        var seen = new List<string>();
        // Records the bare name for a success and name:code for a failure, so the refused key
        // below shows up as "bad:15" in the same list that proves the order.
        void Saw(string what, Completion done) => seen.Add(done.IsCompletedSuccessfully ? what : $"{what}:{done.Error.Code}");
        var dict = new Dictionary<string, object> { ["a"] = "x", ["n"] = 5L, ["names"] = new List<string> { "p", "q" } };
        me.Set(dict, d => Saw("set", d));
        dict["a"] = "changed after the call"; // copied at the call
        // Keys of a merge may be paths: "deep/er" creates a child er under deep. The int 7 is read
        // back below as the long 7.
        me.Update(new Dictionary<string, object> { ["b"] = true, ["deep/er"] = 7 }, d => Saw("update", d));
        // The dot makes this key invalid. The failure must still take its turn between update and
        // read and not jump the queue.
        me.Child("bad.key").Set(1, d => Saw("bad", d));
        ITreeSnapshot first = null, last = null;
        // Issued before the remove, so this snapshot must still hold "a", while the read at the
        // end must not. That shows the operations took effect in order, not just that their
        // callbacks did.
        me.Read(d => { Saw("read", d); first = d.Result; });
        me.Child("a").Remove(d => Saw("remove", d));
        // The key is there at once, before anything has been sent, so it can name the child that
        // the next line writes.
        string pushed = me.Push().Key;
        me.Child(pushed).Set("pushed", d => Saw("push", d));
        me.Read(d => { Saw("read2", d); last = d.Result; });
        // Idle means that the requests are finished, not that their callbacks have run: seven
        // completions are still queued here, which the empty list confirms.
        Assert.True(c.WaitForIdle(TimeSpan.FromSeconds(20)));
        Assert.Empty(seen); // nothing runs outside the frame loop's pump
        c.DeliverCompletions();
        Assert.Equal(["set", "update", "bad:15", "read", "remove", "push", "read2"], seen);
        Assert.Equal("x", first.Child("a").Text);
        Assert.Equal(5L, first.Child("n").Value);
        // A list is stored as children named by index, so "names/1" is its second element, "q".
        Assert.Equal("q", first.Child("names/1").Text);
        Assert.Equal(true, first.Child("b").Value);
        Assert.Equal(7L, first.Child("deep/er").Value);
        Assert.False(last.HasChild("a"));
        Assert.Equal("pushed", last.Child(pushed).Text);
        // Children in the stores' order: whole numbers first, in numeric order.
        Assert.True(Write(c, d => me.Child("order").Set(new Dictionary<string, object> { ["10"] = 1, ["9"] = 1, ["b"] = 1, ["A"] = 1 }, d)).IsCompletedSuccessfully);
        // Written as 10, 9, b, A. Plain text order would put "10" before "9", so this pair is what
        // proves the numeric rule.
        Assert.Equal(["9", "10", "A", "b"], Read(c, me.Path + "/order").Result.Children.Select(ch => ch.Key));
        Assert.True(Write(c, d => me.Remove(d)).IsCompletedSuccessfully);
        // Reading a removed node succeeds with a snapshot whose Exists is false. It is not an
        // error.
        Assert.False(Read(c, me.Path).Result.Exists);
    }

    [Fact]
    public async Task Subscriptions_receive_the_changes_a_second_client_makes()
    {
        await using var env = await RemoteEnv.StartAsync(pg);
        string email = NewEmail();
        var a = env.Open();
        var b = env.Open();
        string uid = SignUp(a, email).Result.UserId;
        // The second client signs in to the same account, since the rules would refuse it the
        // first one's node otherwise.
        Assert.True(Done<Completion<IAuthUser>>(b, d => b.Auth.SignIn(email, "secret1", d)).IsCompletedSuccessfully);
        string node = "Users/" + uid + "/shared";
        var values = new List<string>();
        var children = new List<string>();
        // Turns each event into a word, so that the list shows the order and the number of events
        // as well as the values. A node that does not exist yet still gives one first event,
        // "absent".
        using var valueSub = a.Database.Ref(node + "/v").OnValueChanged(e => values.Add(e.Error != null ? "error" : e.Snapshot.Exists ? e.Snapshot.Text : "absent"));
        using var childSub = a.Database.Ref(node + "/items").OnChildAdded(e => children.Add(e.Snapshot.Key + "=" + e.Snapshot.Child("name").Text));
        // The initial event must be in before the other client writes. Otherwise the first value
        // seen could already be "one" and "absent" would never come. Only the subscriber is pumped
        // here, as Done pumps the writer.
        Until(() => values.Count == 1, a);
        Assert.Equal(["absent"], values);

        Assert.True(Write(b, d => b.Database.Ref(node + "/v").Set("one", d)).IsCompletedSuccessfully);
        Until(() => values.Count == 2, a);
        Assert.True(Write(b, d => b.Database.Ref(node + "/items/k1").Set(new Dictionary<string, object> { ["name"] = "first" }, d)).IsCompletedSuccessfully);
        Assert.True(Write(b, d => b.Database.Ref(node + "/items/k1/name").Set("renamed", d)).IsCompletedSuccessfully); // a change, not a new child
        Assert.True(Write(b, d => b.Database.Ref(node + "/items/k2").Set(new Dictionary<string, object> { ["name"] = "second" }, d)).IsCompletedSuccessfully);
        // k2 is written last, so an event wrongly raised for the rename would come before it and
        // make the lists below differ.
        Until(() => children.Count == 2, a);
        Assert.Equal(["absent", "one"], values);
        Assert.Equal(["k1=first", "k2=second"], children);

        // A refused stream ends with one error event.
        ServiceError refused = null;
        // Subscribing to a node without permission does not throw. The refusal arrives through the
        // pump like any other event, with Error set.
        using var other = a.Database.Ref("Users/someone-else").OnValueChanged(e => refused = e.Error);
        Until(() => refused != null, a);
        Assert.Equal(TreeErrorCodes.PermissionDenied, refused.Code);
    }

    [Fact]
    public async Task A_service_that_goes_away_fails_cleanly_and_the_same_client_recovers()
    {
        await using var env = await RemoteEnv.StartAsync(pg);
        var a = env.Open();
        string uid = SignUp(a, NewEmail()).Result.UserId;
        string node = "Users/" + uid;
        var values = new List<string>();
        using var sub = a.Database.Ref(node + "/v").OnValueChanged(e => values.Add(e.Error != null ? "error " + e.Error.Code : e.Snapshot.Text ?? "absent"));
        Until(() => values.Count == 1, a);

        // The database away mid-write: the merge is refused whole, nothing of it is kept.
        await using (await PostgresFixture.TakeAwayAsync(env.ConnectionString))
        {
            // The block keeps the database away only for this one write, while the HTTP server
            // goes on running.
            var failed = Write(a, d => a.Database.Ref(node).Update(new Dictionary<string, object> { ["x"] = 1, ["y"] = 2 }, d));
            Assert.Equal(TreeErrorCodes.OperationFailed, failed.Error?.Code);
        }
        // Each check of the condition sends a new read, which repeats until the database answers
        // again.
        Until(() => Read(a, node).IsCompletedSuccessfully, a);
        Assert.False(Read(a, node).Result.HasChild("x"));

        // The server itself stopped: operations fail with the failed-operation code and a message.
        await env.StopServerAsync();
        var down = Write(a, d => a.Database.Ref(node + "/v").Set("lost", d));
        Assert.Equal(TreeErrorCodes.OperationFailed, down.Error?.Code);
        Assert.Contains("does not answer", down.Error.Message);
        // The client check fails with the same code as a write, so callers can treat both alike.
        var check = Done<Completion>(a, d => a.Database.CheckClient(d));
        Assert.Equal(TreeErrorCodes.OperationFailed, check.Error?.Code);

        // Back again: the next operation and the open subscription work without a new client.
        await env.StartServerAgainAsync();
        // Waiting for the stream before writing makes the resync carry the unchanged "absent". Had
        // the write gone first, the resync could bring "back" directly and a repeated value would
        // go unnoticed.
        Until(() => env.OpenStreams == 1, a); // the subscription came back by itself, and was sent the value again
        var up = Done<Completion>(a, d => a.Database.CheckClient(d));
        Assert.True(up.IsCompletedSuccessfully, up.Error?.Message);
        Assert.True(Write(a, d => a.Database.Ref(node + "/v").Set("back", d)).IsCompletedSuccessfully);
        // Looks for the value and not for a count, so that a surplus event does not end the wait
        // early and is caught by the comparison of the whole list.
        Until(() => values.Contains("back"), a);
        // The stream was opened again and resynced: the value it had is not raised twice, nor an error.
        Assert.Equal(["absent", "back"], values);
        Assert.Equal(uid, a.Auth.CurrentUser?.UserId);
    }
    [Fact]
    public async Task Reachable_follows_the_service_and_an_account_request_while_it_is_down_fails_as_a_connection_error()
    {
        await using var env = await RemoteEnv.StartAsync(pg);
        var a = env.Open();
        string email = NewEmail(), uid = SignUp(a, email).Result.UserId;
        int changes = 0;
        // This event is raised on the thread that noticed the change and not in the pump, so the
        // counter needs atomic access on both sides.
        a.ReachabilityChanged += () => Interlocked.Increment(ref changes);
        var sub = a.Database.Ref("Users/" + uid + "/v").OnValueChanged(_ => { });
        // The stream has to be open before the server stops, because its breaking is what tells
        // the client without an operation.
        Until(() => env.OpenStreams == 1, a);
        Assert.True(a.Reachable);

        // The open event stream breaks: the client knows before any operation is asked.
        await env.StopServerAsync();
        // The change is told once (the event follows the flag on the thread that saw it).
        Until(() => !a.Reachable && Volatile.Read(ref changes) == 1, a);
        // The same outage has two codes: account requests report NetworkRequestFailed, tree
        // operations report OperationFailed.
        var signIn = Done<Completion<IAuthUser>>(a, d => a.Auth.SignIn(email, "secret1", d));
        Assert.Equal(AuthErrorCodes.NetworkRequestFailed, signIn.Error?.Code);
        var rename = Done<Completion>(a, d => a.Auth.UpdateDisplayName("Kept", d));
        Assert.Equal(AuthErrorCodes.NetworkRequestFailed, rename.Error?.Code);
        var write = Write(a, d => a.Database.Ref("Users/" + uid + "/v").Set(1, d));
        Assert.Equal(TreeErrorCodes.OperationFailed, write.Error?.Code);
        Assert.False(a.Reachable);

        // Back again: the probe notices by itself (no stream left to reconnect), with the same client and no operation.
        sub.Dispose();
        await env.StartServerAgainAsync();
        // Exactly two changes, one down and one up: the three failed requests in between must not
        // have raised the event again.
        Until(() => a.Reachable && Volatile.Read(ref changes) == 2, a);
        Assert.True(Done<Completion<IAuthUser>>(a, d => a.Auth.SignIn(email, "secret1", d)).IsCompletedSuccessfully);
        Assert.True(a.Reachable);
    }

    [Fact]
    public async Task A_service_down_at_open_keeps_the_remembered_account_until_it_answers()
    {
        await using var env = await RemoteEnv.StartAsync(pg);
        string folder = env.NewFolder();
        var a = env.Open(folder);
        string uid = SignUp(a, NewEmail()).Result.UserId;
        // No SignOut, so the token stays in the folder for the next client to find.
        a.Dispose();
        await env.StopServerAsync();
        var b = env.Open(folder);
        Assert.Null(b.Auth.CurrentUser);
        Assert.True(File.Exists(Path.Combine(folder, RemoteServices.TokenFileName))); // not forgotten for a service that did not answer
        IAuthUser changed = null;
        b.Auth.StateChanged += u => changed = u;
        // Asking while the server is down fails but must not give up the token, or the account
        // could not return below.
        Assert.Equal(TreeErrorCodes.OperationFailed, Done<Completion>(b, d => b.Database.CheckClient(d)).Error?.Code);
        Assert.Null(b.Auth.CurrentUser);

        await env.StartServerAgainAsync();
        // The first operation that gets an answer also restores the account, which must be in
        // place by the time this completion is delivered.
        Assert.True(Done<Completion>(b, d => b.Database.CheckClient(d)).IsCompletedSuccessfully);
        Assert.Equal(uid, b.Auth.CurrentUser?.UserId);
        Assert.Equal(uid, changed?.UserId);
        // Writing under the account's own node shows that the restored session is accepted by the
        // server, not just shown by the client.
        Assert.True(Write(b, d => b.Database.Ref("Users/" + uid + "/n").Set(1, d)).IsCompletedSuccessfully);
    }
}
