/*
 * Checks the embedded authentication service through a ServiceHarness: sign-up, sign-in, guests,
 * sessions, throttling, re-authentication, account changes and deletion. A test usually starts an
 * operation through Code or the harness, which returns its completion, and then compares the error
 * code, the current user or the stored rows. State that should outlive the process is checked by
 * restarting the harness on the same store, and anything that depends on time by advancing the
 * harness clock. Many tests must sign out between steps, because sign-up leaves the new account
 * signed in.
 */
using System.Text;
using Fieldwise.Services;
using Microsoft.Data.Sqlite;

namespace Fieldwise.Tests.Services;

public sealed class AuthServiceTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test case, so every case gets its own
    /// harness and no accounts, sessions or failure counts carry over from another.
    /// </summary>
    private readonly ServiceHarness _h = new();

    public void Dispose() => _h.Dispose();

    /// <summary>
    /// Gives the error code of a finished operation, or null when it succeeded, so
    /// Assert.Null(Code(...)) reads as "this worked". The two overloads differ only in the
    /// completion type; the compiler picks one by which callback the called service method accepts.
    /// </summary>
    private int? Code(Action<Action<Completion<IAuthUser>>> start) => _h.Do(start).Error?.Code;
    private int? Code(Action<Action<Completion>> start) => _h.Do(start).Error?.Code;

    public static TheoryData<string, string, int> SignUpErrors => new()
    {
        { "", "secret1", AuthErrorCodes.MissingEmail },
        { null, "secret1", AuthErrorCodes.MissingEmail },
        { "ada@example.com", "", AuthErrorCodes.MissingPassword },
        { "ada@example.com", null, AuthErrorCodes.MissingPassword },
        { "ada", "secret1", AuthErrorCodes.InvalidEmail },
        { "ada@", "secret1", AuthErrorCodes.InvalidEmail },
        { "@example.com", "secret1", AuthErrorCodes.InvalidEmail },
        { "ada@example", "secret1", AuthErrorCodes.InvalidEmail },
        { "ada@@example.com", "secret1", AuthErrorCodes.InvalidEmail },
        { "ada\u200B@example.com", "secret1", AuthErrorCodes.InvalidEmail },
        { "ada@example.com", "😀😀😀", AuthErrorCodes.WeakPassword },
        { " Taken@example.com ", "secret1", AuthErrorCodes.EmailAlreadyInUse },
        { "ta\u212Aen@example.com", "secret1", AuthErrorCodes.EmailAlreadyInUse },
        { "ada@example.com\r\nBcc: x@y.z", "secret1", AuthErrorCodes.InvalidEmail },
        { "ada@example..com", "secret1", AuthErrorCodes.InvalidEmail },
        { "ada@example.com", "12345", AuthErrorCodes.WeakPassword },
        { "taken@example.com", "secret1", AuthErrorCodes.EmailAlreadyInUse },
        { "TAKEN@Example.COM", "secret1", AuthErrorCodes.EmailAlreadyInUse },
    };

    [Theory, MemberData(nameof(SignUpErrors))]
    public void Sign_up_refuses_with_the_code_of_the_fault(string email, string password, int code)
    {
        // The account exists for every row, though only the rows expecting EmailAlreadyInUse need
        // it. Signing out afterwards matters to all of them: otherwise the final check for no
        // current user would fail on this account, not on the refused one.
        _h.SignUp("taken@example.com");
        _h.Auth.SignOut();
        Assert.Equal(code, Code(d => _h.Auth.SignUp(email, password, d)));
        Assert.Null(_h.Auth.CurrentUser);
    }

    [Fact]
    public void Sign_up_signs_in_with_a_new_id_and_the_e_mail_as_typed()
    {
        IAuthUser changed = null;
        // Subscribed before the sign-up, so the handler catches the change that the sign-up itself
        // raises.
        _h.Auth.StateChanged += u => changed = u;
        var user = _h.SignUp("Ada.Lovelace@Example.com", "123456");
        // Same, not Equal: the completion, CurrentUser and the StateChanged event must all hand
        // out one and the same object.
        Assert.Same(user, _h.Auth.CurrentUser);
        Assert.Same(user, changed);
        // The address keeps its capitals here, although the key that finds the account is
        // lower-cased.
        Assert.Equal("Ada.Lovelace@Example.com", user.Email);
        Assert.False(user.IsAnonymous);
        // The creation time comes from the harness clock, in whole seconds, so it can be compared
        // exactly.
        Assert.Equal(_h.Clock.Now.ToUnixTimeSeconds(), user.CreatedUnixSeconds);
        Assert.Matches("^[A-Za-z0-9]{28}$", user.UserId);
        // The id becomes a path segment, as in Users/{id}, so it must also be acceptable as a tree
        // key; CheckKey answers null for it.
        Assert.Null(TreePath.CheckKey(user.UserId));
    }

    [Fact]
    public void The_current_user_changes_only_when_the_completion_is_delivered()
    {
        Completion<IAuthUser> done = null;
        // Called directly instead of through the harness helper, so that finishing the work and
        // delivering the completion stay two separate steps.
        _h.Auth.SignUp("ada@example.com", "secret1", c => done = c);
        Assert.True(_h.Services.WaitForIdle(ServiceHarness.Patience));
        // The work is finished by now, yet nobody is signed in: the current user changes in
        // DeliverCompletions, not when the worker is done. Code that reads CurrentUser between
        // deliveries therefore doesn't see it change under it.
        Assert.Null(_h.Auth.CurrentUser);
        _h.Services.DeliverCompletions();
        Assert.NotNull(done);
        Assert.Equal(done.Result.UserId, _h.Auth.CurrentUser.UserId);
    }

    /// <summary>
    /// An address with no account gives the same code as a wrong password. The last two rows differ
    /// from "secret1" only in letter case and by a missing last character, so near matches are
    /// refused as well.
    /// </summary>
    public static TheoryData<string, string, int> SignInErrors => new()
    {
        { "", "secret1", AuthErrorCodes.MissingEmail },
        { "ada@example.com", "", AuthErrorCodes.MissingPassword },
        { "ada.example.com", "secret1", AuthErrorCodes.InvalidEmail },
        { "nobody@example.com", "secret1", AuthErrorCodes.WrongPassword },
        { "ada@example.com", "Secret1", AuthErrorCodes.WrongPassword },
        { "ada@example.com", "secret", AuthErrorCodes.WrongPassword },
    };

    [Theory, MemberData(nameof(SignInErrors))]
    public void Sign_in_refuses_with_the_code_of_the_fault(string email, string password, int code)
    {
        _h.SignUp("ada@example.com", "secret1");
        _h.Auth.SignOut();
        Assert.Equal(code, Code(d => _h.Auth.SignIn(email, password, d)));
        Assert.Null(_h.Auth.CurrentUser);
    }

    [Fact]
    public void Sign_in_finds_the_account_whatever_the_letter_case_of_the_e_mail()
    {
        var id = _h.SignUp("ada@example.com", "secret1").UserId;
        _h.Auth.SignOut();
        var c = _h.Do<IAuthUser>(d => _h.Auth.SignIn("ADA@example.COM", "secret1", d));
        Assert.Equal(id, c.Result.UserId);
        Assert.Equal(id, _h.Auth.CurrentUser.UserId);
        // Surrounding spaces and compatibility forms reach the same account.
        foreach (var typed in new[] { "  ada@example.com ", "ａｄａ@example.com" })
        {
            _h.Auth.SignOut();
            Assert.Equal(id, _h.Do<IAuthUser>(d => _h.Auth.SignIn(typed, "secret1", d)).Result?.UserId);
        }
    }

    /// <summary>
    /// Uses up the allowed failures for one address, then shows that the hold applies to that
    /// address alone and ends with the window.
    /// </summary>
    [Fact]
    public void Repeated_wrong_passwords_hold_sign_in_back_until_the_window_passes()
    {
        _h.SignUp("ada@example.com", "secret1");
        _h.Auth.SignOut();
        for (int i = 0; i < EmbeddedAuth.MaxFailures; i++)
            Assert.Equal(AuthErrorCodes.WrongPassword, Code(d => _h.Auth.SignIn("ada@example.com", "wrong-" + i, d)));
        // Even the right password is held back now, and other e-mails are not.
        Assert.Equal(AuthErrorCodes.TooManyRequests, Code(d => _h.Auth.SignIn("ada@example.com", "secret1", d)));
        // The count belongs to the normalised address, so changing the letter case doesn't get a
        // fresh set of attempts.
        Assert.Equal(AuthErrorCodes.TooManyRequests, Code(d => _h.Auth.SignIn("ADA@example.com", "secret1", d)));
        // No account exists for bea, so WrongPassword here means that the attempt was examined and
        // not held back.
        Assert.Equal(AuthErrorCodes.WrongPassword, Code(d => _h.Auth.SignIn("bea@example.com", "secret1", d)));
        // Advancing by exactly the window is enough; the hold is already over at its end, not one
        // tick later.
        _h.Clock.Advance(EmbeddedAuth.FailureWindow);
        Assert.Null(Code(d => _h.Auth.SignIn("ada@example.com", "secret1", d)));
        // A success clears the count.
        _h.Auth.SignOut();
        // One new failure followed by the right password must succeed: the earlier run of failures
        // no longer weighs on the account.
        Assert.Equal(AuthErrorCodes.WrongPassword, Code(d => _h.Auth.SignIn("ada@example.com", "wrong", d)));
        Assert.Null(Code(d => _h.Auth.SignIn("ada@example.com", "secret1", d)));
    }

    /// <summary>
    /// Spreads the failures over a first run, a restarted one and a second open instance. With a
    /// limit of N these add N-2, 1 and 1, so the limit is reached only if all three write to one
    /// stored count.
    /// </summary>
    [Fact]
    public void Wrong_passwords_are_counted_across_restarts_and_by_every_process_on_the_store()
    {
        _h.SignUp("ada@example.com", "secret1");
        _h.Auth.SignOut();
        for (int i = 0; i < EmbeddedAuth.MaxFailures - 2; i++)
            Assert.Equal(AuthErrorCodes.WrongPassword, Code(d => _h.Auth.SignIn("ada@example.com", "wrong-" + i, d)));
        _h.Restart();
        Assert.Equal(AuthErrorCodes.WrongPassword, Code(d => _h.Auth.SignIn("ada@example.com", "wrong-a", d)));
        // A second process on the same store adds to the same count and sees the lock.
        using (var other = EmbeddedServices.Open(_h.Options()))
        {
            // The second instance is driven by hand: start, wait for idle, deliver. The variable
            // is reused, so if the second completion never arrived it would still hold
            // WrongPassword and the last check in this block would fail.
            Completion<IAuthUser> c = null;
            other.Auth.SignIn("ADA@example.com", "wrong-b", r => c = r);
            Assert.True(other.WaitForIdle(ServiceHarness.Patience));
            other.DeliverCompletions();
            Assert.Equal(AuthErrorCodes.WrongPassword, c.Error?.Code);
            other.Auth.SignIn("ada@example.com", "secret1", r => c = r);
            Assert.True(other.WaitForIdle(ServiceHarness.Patience));
            other.DeliverCompletions();
            Assert.Equal(AuthErrorCodes.TooManyRequests, c.Error?.Code);
        }
        // The hold itself must also survive a restart, and it still ends when the window has
        // passed.
        _h.Restart();
        Assert.Equal(AuthErrorCodes.TooManyRequests, Code(d => _h.Auth.SignIn("ada@example.com", "secret1", d)));
        _h.Clock.Advance(EmbeddedAuth.FailureWindow);
        Assert.Null(Code(d => _h.Auth.SignIn("ada@example.com", "secret1", d)));
    }

    [Fact]
    public void An_unknown_address_is_answered_and_throttled_as_a_known_one_with_a_wrong_password()
    {
        _h.SignUp("ada@example.com", "secret1");
        _h.Auth.SignOut();
        foreach (var email in new[] { "ada@example.com", "nobody@example.com" })
        {
            // One attempt more than the limit, made in order. ToList runs them all before the
            // checks start, and reading e.Code would throw if any attempt had succeeded and so had
            // no error.
            var replies = Enumerable.Range(0, EmbeddedAuth.MaxFailures + 1)
                .Select(i => _h.Do<IAuthUser>(d => _h.Auth.SignIn(email, "wrong-" + i, d)).Error)
                .Select(e => (e.Code, e.Message)).ToList();
            // Code and message are compared together, because a different wording for an unknown
            // address would reveal which addresses have accounts.
            Assert.All(replies.Take(EmbeddedAuth.MaxFailures), r => Assert.Equal((AuthErrorCodes.WrongPassword, "The e-mail address or the password is wrong."), r));
            Assert.Equal(AuthErrorCodes.TooManyRequests, replies[^1].Code);
        }
    }

    [Fact]
    public void A_stored_hash_is_compared_in_full_never_on_a_prefix()
    {
        // A low cost of 1,000 iterations keeps the many verifications below quick; the cost
        // doesn't affect how the hashes are compared.
        var stored = PasswordHasher.Hash("secret1", 1_000);
        Assert.True(PasswordHasher.Verify("secret1", stored));
        // The right hash with its last byte changed, and the right hash cut short, both refuse.
        var lastChanged = (byte[])stored.Hash.Clone();
        // The array is cloned first because "with" copies only the reference, so changing it in
        // place would alter the stored hash too. The XOR flips a single bit, the smallest possible
        // difference.
        lastChanged[^1] ^= 1;
        Assert.False(PasswordHasher.Verify("secret1", stored with { Hash = lastChanged }));
        foreach (int length in new[] { 1, 16, 31 })
            Assert.False(PasswordHasher.Verify("secret1", stored with { Hash = stored.Hash[..length] }), $"a {length}-byte prefix was accepted");
        // A one-byte stored hash would let about one wrong password in 256 through.
        var oneByte = stored with { Hash = stored.Hash[..1] };
        // If only the one stored byte were compared, 600 guesses would give about 2.3 matches on
        // average, and at least one in roughly nine runs out of ten. None may match, because the
        // length has to agree as well.
        Assert.DoesNotContain(Enumerable.Range(0, 600), i => PasswordHasher.Verify("guess-" + i, oneByte));
    }

    [Fact]
    public void Each_guest_sign_in_makes_a_new_guest_account_without_credentials()
    {
        var guest = _h.Guest();
        Assert.True(guest.IsAnonymous);
        // A guest's address is an empty string, not null, so callers can use it without a null
        // check.
        Assert.Equal("", guest.Email);
        var next = _h.Guest();
        Assert.NotEqual(guest.UserId, next.UserId);
        Assert.Equal(next.UserId, _h.Auth.CurrentUser.UserId);
        _h.Restart();
        // The later guest is the one remembered, so the second sign-in replaced the first in the
        // saved session.
        Assert.Equal(next.UserId, _h.Auth.CurrentUser?.UserId);
    }

    [Fact]
    public void The_remembered_user_survives_a_restart_and_sign_out_forgets_it()
    {
        var user = _h.SignUp("ada@example.com", "secret1");
        _h.Restart();
        Assert.Equal(user.UserId, _h.Auth.CurrentUser?.UserId);
        Assert.Equal("ada@example.com", _h.Auth.CurrentUser.Email);
        // The remembered user may use the store at once.
        _h.Ok(d => _h.Db.Ref($"Users/{user.UserId}/x").Set(1, d));
        _h.Auth.SignOut();
        Assert.Null(_h.Auth.CurrentUser);
        // SignOut takes no callback to wait on. The current user is null as soon as it returns,
        // and pumping here gives any queued work its turn before the restart tests what was
        // remembered.
        _h.Pump();
        _h.Restart();
        Assert.Null(_h.Auth.CurrentUser);
    }

    [Fact]
    public void A_guest_is_remembered_too()
    {
        var guest = _h.Guest();
        _h.Restart();
        Assert.Equal(guest.UserId, _h.Auth.CurrentUser?.UserId);
        Assert.True(_h.Auth.CurrentUser.IsAnonymous);
    }

    /// <summary>
    /// Looks at what is on disk after one sign-up: the password in no file, the token only in the
    /// session file, and in the database only hashes with the parameters needed to check them.
    /// </summary>
    [Fact]
    public void The_session_file_holds_a_random_token_whose_hash_alone_is_stored_and_never_the_password()
    {
        _h.SignUp("ada@example.com", "my-password-42");
        // The services are closed before the files are read, so that everything is written out and
        // nothing still holds them open.
        _h.Services.Dispose();
        string token = File.ReadAllText(Path.Combine(_h.Folder, EmbeddedAuth.SessionFileName));
        Assert.True(token.Length >= 40);
        Assert.DoesNotContain("my-password-42", token);
        // Decoding binary files as UTF-8 is good enough for this search: the password and the
        // token are plain ASCII, which survives among bytes that don't decode.
        var all = Directory.GetFiles(_h.Folder).Select(f => Encoding.UTF8.GetString(File.ReadAllBytes(f))).ToList();
        Assert.All(all, text => Assert.DoesNotContain("my-password-42", text));
        // Exactly one file contains the token, and it has to be the session file it was just read
        // from; the database therefore holds no copy.
        Assert.Single(all, text => text.Contains(token));
        // Pooling is off so that disposing the connection really closes the database file and
        // doesn't leave it open in a pool.
        using var db = new SqliteConnection($"Data Source={Path.Combine(_h.Folder, TreeStore.FileName)};Pooling=False");
        db.Open();
        using var cmd = db.CreateCommand();
        cmd.CommandText = "SELECT count(*) FROM sessions WHERE token_hash = $h";
        cmd.Parameters.AddWithValue("$h", EmbeddedAuth.Sha256(token));
        // SQLite returns the count as a boxed long, so the expected value must be 1L; an int 1
        // would not be equal to it.
        Assert.Equal(1L, cmd.ExecuteScalar());
        cmd.CommandText = "SELECT pw_algorithm, pw_iterations, length(pw_salt), length(pw_hash) FROM accounts";
        using var r = cmd.ExecuteReader();
        Assert.True(r.Read());
        Assert.Equal("PBKDF2-HMAC-SHA256", r.GetString(0));
        Assert.Equal(ServiceHarness.TestIterations, r.GetInt32(1));
        // The salt is 16 bytes, and the 32 bytes of the hash are the full output length of
        // SHA-256.
        Assert.Equal(16, r.GetInt32(2));
        Assert.Equal(32, r.GetInt32(3));
        // The file mode can't be read on Windows, where the call throws. Elsewhere it must be
        // exactly read and write for the owner, with nothing for group or others.
        if (!OperatingSystem.IsWindows())
            Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(Path.Combine(_h.Folder, EmbeddedAuth.SessionFileName)));
    }

    [Fact]
    public void A_session_token_that_the_store_does_not_know_signs_nobody_in()
    {
        // A real sign-up first, so the store does hold a valid session and only the token in the
        // file is wrong. The file is replaced while the services are closed and is read again at
        // the restart.
        _h.SignUp();
        _h.Services.Dispose();
        File.WriteAllText(Path.Combine(_h.Folder, EmbeddedAuth.SessionFileName), "forged-token");
        _h.Restart();
        Assert.Null(_h.Auth.CurrentUser);
    }

    [Fact]
    public void Each_account_has_its_own_salt_and_the_cost_is_stored_with_the_hash()
    {
        _h.SignUp("a@example.com", "same-password");
        _h.Auth.SignOut();
        _h.SignUp("b@example.com", "same-password");
        _h.Services.Dispose();
        using var db = new SqliteConnection($"Data Source={Path.Combine(_h.Folder, TreeStore.FileName)};Pooling=False");
        db.Open();
        using var cmd = db.CreateCommand();
        cmd.CommandText = "SELECT count(DISTINCT pw_salt), count(DISTINCT pw_hash) FROM accounts";
        using var r = cmd.ExecuteReader();
        r.Read();
        // Two accounts with the same password must differ in both salt and hash, so equal
        // passwords can't be recognised from the table.
        Assert.Equal(2L, r.GetInt64(0));
        Assert.Equal(2L, r.GetInt64(1));
    }

    [Fact]
    public void A_hash_made_at_one_cost_still_checks_after_the_cost_setting_changes()
    {
        // Verify takes the cost from the stored record and not from the current setting. That is
        // why 1,200 still checks, while claiming 1,201 derives other bytes and fails. An algorithm
        // name it doesn't handle is a plain refusal, not an exception.
        var stored = PasswordHasher.Hash("secret1", 1_200);
        Assert.True(PasswordHasher.Verify("secret1", stored));
        Assert.False(PasswordHasher.Verify("secret2", stored));
        Assert.False(PasswordHasher.Verify("secret1", stored with { Iterations = 1_201 }));
        Assert.False(PasswordHasher.Verify("secret1", stored with { Algorithm = "MD5" }));
    }

    /// <summary>
    /// Checked on the default options because accounts made through the harness are hashed with its
    /// own TestIterations, so no other test would notice a change to the shipped value.
    /// </summary>
    [Fact]
    public void The_shipped_cost_is_at_least_six_hundred_thousand_iterations()
        => Assert.True(new ServiceOptions().PasswordIterations >= 600_000);

    [Fact]
    public void Re_authentication_checks_the_current_users_own_credentials()
    {
        Assert.Equal(AuthErrorCodes.NoCurrentUser, Code(d => _h.Auth.Reauthenticate("ada@example.com", "secret1", d)));
        _h.SignUp("bea@example.com", "other-pass");
        _h.Auth.SignOut();
        _h.SignUp("ada@example.com", "secret1");
        Assert.Null(Code(d => _h.Auth.Reauthenticate("ada@example.com", "secret1", d)));
        // Bea's credentials are correct, but she isn't the signed-in user, which gives
        // UserMismatch. An address without an account gives WrongPassword instead, as it does at
        // sign-in.
        Assert.Equal(AuthErrorCodes.UserMismatch, Code(d => _h.Auth.Reauthenticate("bea@example.com", "other-pass", d)));
        Assert.Equal(AuthErrorCodes.WrongPassword, Code(d => _h.Auth.Reauthenticate("ada@example.com", "nope-nope", d)));
        Assert.Equal(AuthErrorCodes.WrongPassword, Code(d => _h.Auth.Reauthenticate("cid@example.com", "secret1", d)));
        Assert.Equal(AuthErrorCodes.MissingEmail, Code(d => _h.Auth.Reauthenticate("", "secret1", d)));
        Assert.Equal(AuthErrorCodes.MissingPassword, Code(d => _h.Auth.Reauthenticate("ada@example.com", "", d)));
        Assert.Equal(AuthErrorCodes.InvalidEmail, Code(d => _h.Auth.Reauthenticate("ada", "secret1", d)));
    }

    [Fact]
    public void Sensitive_changes_need_a_recent_sign_in()
    {
        _h.SignUp("ada@example.com", "secret1");
        _h.Restart(); // remembered, not recently signed in
        Assert.Equal(AuthErrorCodes.RequiresRecentLogin, Code(d => _h.Auth.UpdatePassword("new-secret", d)));
        Assert.Equal(AuthErrorCodes.RequiresRecentLogin, Code(d => _h.Auth.UpdateEmail("new@example.com", d)));
        Assert.Equal(AuthErrorCodes.RequiresRecentLogin, Code(d => _h.Auth.DeleteUser(d)));
        // Re-authenticating counts as a recent sign-in, so the change refused a moment ago now
        // goes through.
        Assert.Null(Code(d => _h.Auth.Reauthenticate("ada@example.com", "secret1", d)));
        Assert.Null(Code(d => _h.Auth.UpdatePassword("new-secret", d)));
        // One second past the limit, measured on the harness clock, is enough to need a new
        // sign-in.
        _h.Clock.Advance(EmbeddedAuth.RecentLogin + TimeSpan.FromSeconds(1));
        Assert.Equal(AuthErrorCodes.RequiresRecentLogin, Code(d => _h.Auth.UpdateEmail("new@example.com", d)));
    }

    [Fact]
    public void An_e_mail_change_moves_sign_in_to_the_new_address()
    {
        _h.SignUp("taken@example.com");
        _h.Auth.SignOut();
        var id = _h.SignUp("ada@example.com", "secret1").UserId;
        // The capital T doesn't hide the clash, as addresses are compared in their normalised
        // form. The three refused changes leave the account able to take the valid one that
        // follows.
        Assert.Equal(AuthErrorCodes.EmailAlreadyInUse, Code(d => _h.Auth.UpdateEmail("Taken@example.com", d)));
        Assert.Equal(AuthErrorCodes.InvalidEmail, Code(d => _h.Auth.UpdateEmail("not-an-address", d)));
        Assert.Equal(AuthErrorCodes.MissingEmail, Code(d => _h.Auth.UpdateEmail("", d)));
        Assert.Null(Code(d => _h.Auth.UpdateEmail("ada.new@example.com", d)));
        Assert.Equal("ada.new@example.com", _h.Auth.CurrentUser.Email);
        _h.Auth.SignOut();
        // The old address no longer leads to an account, so even the right password gets the
        // answer for an unknown address. The new one reaches the same user id: the account was
        // changed, not replaced.
        Assert.Equal(AuthErrorCodes.WrongPassword, Code(d => _h.Auth.SignIn("ada@example.com", "secret1", d)));
        Assert.Equal(id, _h.Do<IAuthUser>(d => _h.Auth.SignIn("ada.new@example.com", "secret1", d)).Result.UserId);
    }

    [Fact]
    public void A_password_change_keeps_this_session_and_ends_the_others()
    {
        _h.SignUp("ada@example.com", "secret1");
        Assert.Equal(AuthErrorCodes.MissingPassword, Code(d => _h.Auth.UpdatePassword("", d)));
        Assert.Equal(AuthErrorCodes.WeakPassword, Code(d => _h.Auth.UpdatePassword("short", d)));
        // No re-authentication is needed here because the sign-up has only just happened and
        // counts as recent.
        Assert.Null(Code(d => _h.Auth.UpdatePassword("brand-new", d)));
        Assert.NotNull(_h.Auth.CurrentUser);
        // The restart signs in from the saved session alone, which shows that changing the
        // password did not invalidate this session's token.
        _h.Restart();
        Assert.NotNull(_h.Auth.CurrentUser); // still remembered
        _h.Auth.SignOut();
        Assert.Equal(AuthErrorCodes.WrongPassword, Code(d => _h.Auth.SignIn("ada@example.com", "secret1", d)));
        Assert.Null(Code(d => _h.Auth.SignIn("ada@example.com", "brand-new", d)));
    }

    [Fact]
    public void A_guest_has_no_e_mail_or_password_to_change()
    {
        // The guest has just signed in and both new values are valid, so the refusal comes from
        // the account being a guest and not from an old sign-in or bad input.
        _h.Guest();
        Assert.Equal(AuthErrorCodes.OperationNotAllowed, Code(d => _h.Auth.UpdateEmail("g@example.com", d)));
        Assert.Equal(AuthErrorCodes.OperationNotAllowed, Code(d => _h.Auth.UpdatePassword("secret1", d)));
    }

    [Fact]
    public void The_display_name_is_kept_with_the_account()
    {
        Assert.Equal(AuthErrorCodes.NoCurrentUser, Code(d => _h.Auth.UpdateDisplayName("ada", d)));
        _h.SignUp("ada@example.com", "secret1");
        Assert.Null(Code(d => _h.Auth.UpdateDisplayName("ada99", d)));
        Assert.Equal("ada99", _h.Auth.CurrentUser.DisplayName);
        // After the restart the name can only come from the store, not from the user object that
        // was updated in memory.
        _h.Restart();
        Assert.Equal("ada99", _h.Auth.CurrentUser.DisplayName);
    }

    [Fact]
    public void Deletion_signs_out_and_the_account_is_gone_but_the_record_stays()
    {
        Assert.Equal(AuthErrorCodes.NoCurrentUser, Code(d => _h.Auth.DeleteUser(d)));
        var id = _h.SignUp("ada@example.com", "secret1").UserId;
        // The record is marked inactive before the account is deleted, while the user is still
        // signed in and may write to it.
        _h.Ok(d => _h.Db.Ref($"Users/{id}/accountStatus/isActive").Set(false, d));
        // Starts as a dummy user and not as null, so that finding null afterwards proves the event
        // was raised with null. A variable that began as null would pass without any event.
        IAuthUser changedTo = new AuthUser("x", "", false, "", 0);
        _h.Auth.StateChanged += u => changedTo = u;
        Assert.Null(Code(d => _h.Auth.DeleteUser(d)));
        Assert.Null(_h.Auth.CurrentUser);
        Assert.Null(changedTo);
        Assert.Equal(AuthErrorCodes.WrongPassword, Code(d => _h.Auth.SignIn("ada@example.com", "secret1", d)));
        _h.Restart();
        Assert.Null(_h.Auth.CurrentUser);
        // The e-mail is free again.
        Assert.NotEqual(id, _h.SignUp("ada@example.com", "secret2").UserId);
    }

    [Fact]
    public void Codes_of_failures_are_never_zero()
    {
        // Reads every public field of both classes by reflection, so new codes are covered without
        // touching this test. The cast unboxes to int, so a public field of another type in either
        // class would make it throw.
        var codes = typeof(AuthErrorCodes).GetFields().Concat(typeof(TreeErrorCodes).GetFields()).Select(f => (int)f.GetValue(null));
        Assert.DoesNotContain(0, codes);
    }
}
