/*
 * Manages local accounts in the SQLite store: sign-up, sign-in, guests, password reset, account
 * changes, deletion and the session remembered between launches. A public operation other than
 * SignOut wraps its steps in Op, which runs them on the worker and hands the result back through
 * Deliver, where Show updates the user that callers see. The signed-in user is therefore held
 * twice: _workerUser with _sessionHash and _recentAuth for the worker's checks, and _current for
 * the frame loop. RecallSession fills both copies without locking, so it has to run before the
 * worker starts.
 */
using System.Globalization;
using System.Security.Cryptography;
using System.Text;
using Microsoft.Data.Sqlite;

namespace Fieldwise.Services;

/// <summary>
/// Immutable, so the frame loop can read an instance while the worker moves on: a change of e-mail
/// or name makes a new record by a with expression and leaves the one already handed out as it was.
/// </summary>
internal sealed record AuthUser(string UserId, string Email, bool IsAnonymous, string DisplayName, long CreatedUnixSeconds) : IAuthUser;

/// <summary>
/// Accounts kept in the store file: e-mail and password (PBKDF2-HMAC-SHA256), guests, and the
/// remembered user, whose random session token lives in a file of the data folder while only its
/// hash is stored. Password work runs on the worker, never on the frame loop.
/// </summary>
public sealed class EmbeddedAuth : IAuthService
{
    public const string SessionFileName = "session";
    public const string OutboxFolderName = "outbox";
    public const int MinimumPasswordLength = AccountRules.MinimumPasswordLength;
    // Five wrong passwords for one e-mail within a quarter of an hour hold its sign-ins back until the
    // oldest leaves the window. They are counted in the store, so a restart or a second process does not reset them.
    public const int MaxFailures = 5;
    public static readonly TimeSpan FailureWindow = TimeSpan.FromMinutes(15);
    // E-mail change, password change and deletion need a sign-in or re-authentication this recent.
    public static readonly TimeSpan RecentLogin = TimeSpan.FromMinutes(5);
    public static readonly TimeSpan ResetTokenLifetime = TimeSpan.FromHours(1);

    private readonly EmbeddedServices _services;
    private volatile AuthUser _current;           // what the frame loop sees
    private AuthUser _workerUser;                 // what the worker's rules see; changes in issue order
    private byte[] _sessionHash;                  // worker: the remembered session of _workerUser
    /// <summary>
    /// MinValue stands for no confirmation yet: the clock minus it is far above RecentLogin, so a
    /// registered account's sensitive changes are refused. RecallSession leaves it so, and a
    /// remembered user must reauthenticate first.
    /// </summary>
    private DateTimeOffset _recentAuth = DateTimeOffset.MinValue;

    internal EmbeddedAuth(EmbeddedServices services) => _services = services;

    public IAuthUser CurrentUser => _current;
    /// <summary>
    /// Raised from delivered callbacks, and by Show only when the user id differs: a new e-mail
    /// address or display name replaces CurrentUser without raising it.
    /// </summary>
    public event Action<IAuthUser> StateChanged;
    internal string WorkerUid => _workerUser?.UserId;

    private TreeStore Store => _services.Store;

    /// <summary>The store's prepared command for <paramref name="sql"/>, its parameters $a, $b, … set to <paramref name="values"/> in order.</summary>
    private SqliteCommand Sql(string sql, params object[] values)
    {
        // Values bind by position, the first to $a. A missing value has to come as DBNull.Value,
        // because the SQLite library takes a parameter whose Value is null as not set and refuses
        // to execute.
        var c = Store.Command(sql, values.Length);
        for (int i = 0; i < values.Length; i++) c.Parameters[i].Value = values[i];
        return c;
    }
    private DateTimeOffset Now => _services.Options.Clock();
    private string SessionFile => Path.Combine(_services.Options.DataFolder, SessionFileName);
    internal string OutboxFolder => Path.Combine(_services.Options.DataFolder, OutboxFolderName);

    /// <summary>
    /// ChangesUser tells "leave the current user alone" from "nobody is signed in now": both carry
    /// a null User, but Ok() changes nothing while Done(null), after a deletion, clears the current
    /// user.
    /// </summary>
    private readonly record struct Outcome(Completion<IAuthUser> Result, bool ChangesUser, AuthUser User);

    private static Outcome Fail(int code, string message) => new(new Completion<IAuthUser>(new ServiceError(code, message)), false, null);
    private static Outcome Done(AuthUser user) => new(new Completion<IAuthUser>(user), true, user);
    /// <summary>
    /// The cast picks the constructor that takes a user; a bare null would fit the one for a
    /// ServiceError as well.
    /// </summary>
    private static Outcome Ok() => new(new Completion<IAuthUser>((IAuthUser)null), false, null);

    /// <summary>
    /// Runs work on the worker and done on the thread that delivers completions. Methods with an
    /// Action&lt;Completion&gt; can pass it straight in, because Action is contravariant and
    /// Completion&lt;IAuthUser&gt; derives from Completion. If the post is cancelled, work does not
    /// run and done gets a cancelled completion.
    /// </summary>
    private void Op(Func<Outcome> work, Action<Completion<IAuthUser>> done)
    {
        _services.Post(() =>
        {
            Outcome o;
            try { o = work(); }
            catch (Exception e) when (e is SqliteException or IOException or UnauthorizedAccessException)
            {
                // A failure can come between Begin and Commit; the rollback keeps half an
                // operation out of the store. The operations set _workerUser and _sessionHash only
                // after their writes succeed, so those fields need no undoing.
                if (Store.InTransaction) Store.Rollback();
                o = Fail(AuthErrorCodes.OperationFailed, e.Message);
            }
            _services.Deliver(() =>
            {
                // Show comes before done, so a callback that reads CurrentUser finds the new user
                // and the StateChanged handlers have already run.
                if (o.ChangesUser) Show(o.User);
                done?.Invoke(o.Result);
            });
        }, () => done?.Invoke(new Completion<IAuthUser>(null, canceled: true)));
    }

    private void Show(AuthUser user)
    {
        var before = _current;
        // Assigned before the event is raised, so that a handler reading CurrentUser sees the new
        // user.
        _current = user;
        if (before?.UserId != user?.UserId) StateChanged?.Invoke(user);
    }

    // ---- the operations ----

    public void SignUp(string email, string password, Action<Completion<IAuthUser>> done) => Op(() =>
    {
        // The ?? reports one problem at a time, the e-mail's before the password's.
        var bad = CheckEmail(email) ?? CheckPassword(password);
        if (bad != null) return bad.Value;
        string key = EmailKey(email);
        if (FindByEmail(key) != null) return Fail(AuthErrorCodes.EmailAlreadyInUse, "This e-mail address is already registered.");
        // The slow hashing is done before Begin, which keeps the transaction down to the writes.
        var hash = PasswordHasher.Hash(password, _services.Options.PasswordIterations);
        var user = new AuthUser(NewUserId(), AccountRules.TrimEmail(email), false, "", Now.ToUnixTimeSeconds());
        Store.Begin();
        InsertAccount(user, key, hash);
        // Despite its name, token holds what StartSession returns: the hash of the session token.
        // SignedIn keeps it so that the session's row can be found again later.
        var token = StartSession(user.UserId);
        Store.Commit();
        return SignedIn(user, token);
    }, done);

    public void SignIn(string email, string password, Action<Completion<IAuthUser>> done) => Op(() =>
    {
        // bad carries the refusal only when found is null; after a success it is just the default
        // value.
        var found = CheckCredential(email, password, out var bad);
        if (found == null) return bad;
        Store.Begin();
        var token = StartSession(found.UserId);
        Store.Commit();
        return SignedIn(found, token);
    }, done);

    public void SignInAnonymously(Action<Completion<IAuthUser>> done) => Op(() =>
    {
        // Every guest sign-in makes a new guest account; the one signed in before is signed out.
        var user = new AuthUser(NewUserId(), "", true, "", Now.ToUnixTimeSeconds());
        Store.Begin();
        // A guest has neither an e-mail key nor a password hash, so FindByEmail cannot find the
        // account and only its session leads back to it.
        InsertAccount(user, null, null);
        var token = StartSession(user.UserId);
        Store.Commit();
        return SignedIn(user, token);
    }, done);

    public void SendPasswordResetEmail(string email, Action<Completion> done) => Op(() =>
    {
        var badEmail = CheckEmail(email);
        if (badEmail != null) return badEmail.Value;
        // The default tuple for an unknown address has a null user, which the next test catches.
        var (user, _) = FindByEmail(EmailKey(email)) ?? default;
        // Whether an account has this address is not told: the request reports a sent mail either way.
        if (user == null) return Ok();
        var token = RandomToken();
        var c = Sql("INSERT INTO reset_tokens(token_hash, uid, expires) VALUES($a, $b, $c)", Sha256(token), user.UserId, (Now + ResetTokenLifetime).ToUnixTimeSeconds());
        c.ExecuteNonQuery();
        // The insert above stands on its own, outside a transaction, so a mail that cannot be
        // written has its row deleted by hand. The mail gets the token itself, the store only its
        // hash.
        try { ResetMail.Write(OutboxFolder, user.Email, token, Now); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            ForgetResetToken(Sha256(token));
            return Fail(AuthErrorCodes.OperationFailed, $"The reset mail could not be written: {e.Message}");
        }
        return Ok();
    }, done);

    /// <summary>Sets a new password with the single-use token of a reset mail.</summary>
    public void ConfirmPasswordReset(string token, string newPassword, Action<Completion> done) => Op(() =>
    {
        // The password is checked before the token is looked up, so one that is too short does not
        // use up the link.
        var bad = CheckPassword(newPassword);
        if (bad != null) return bad.Value;
        if (string.IsNullOrEmpty(token)) return Fail(AuthErrorCodes.InvalidResetToken, "The reset link is not valid.");
        var hash = Sha256(token);
        var c = Sql("SELECT uid, expires FROM reset_tokens WHERE token_hash = $a", hash);
        string uid = null;
        long expires = 0;
        using (var r = c.ExecuteReader())
            if (r.Read()) { uid = r.GetString(0); expires = r.GetInt64(1); }
        if (uid == null) return Fail(AuthErrorCodes.InvalidResetToken, "The reset link is not valid or was used already.");
        // The last second still counts: a link made at second 1000 expires at 1000 + 3600 = 4600,
        // is accepted at 4600 and refused from 4601 on.
        if (Now.ToUnixTimeSeconds() > expires)
        {
            ForgetResetToken(hash);
            return Fail(AuthErrorCodes.InvalidResetToken, "The reset link has expired.");
        }
        var newHash = PasswordHasher.Hash(newPassword, _services.Options.PasswordIterations);
        Store.Begin();
        // Every outstanding link of the account ends with the one used.
        ForgetResetTokens(uid);
        SetPassword(uid, newHash);
        // When the reset is for the user signed in here, this session survives; for another
        // account keep is null and all its sessions end.
        EndSessions(uid, keep: uid == WorkerUid ? _sessionHash : null);
        // The wrong guesses counted against the old password do not hold back the new one.
        var key = Sql("SELECT email_key FROM accounts WHERE uid = $a", uid);
        // The pattern also skips an account whose email_key is NULL, since DBNull is not a string.
        if (key.ExecuteScalar() is string emailKey) ForgetFailures(emailKey);
        Store.Commit();
        return Ok();
    }, done);

    public void Reauthenticate(string email, string password, Action<Completion> done) => Op(() =>
    {
        if (_workerUser == null) return Fail(AuthErrorCodes.NoCurrentUser, "Nobody is signed in.");
        var found = CheckCredential(email, password, out var bad);
        if (found == null) return bad;
        // Right credentials are not enough: they must belong to the signed-in user, or another
        // account's password could unlock this one's sensitive changes. No new session is started,
        // only _recentAuth moves.
        if (found.UserId != _workerUser.UserId) return Fail(AuthErrorCodes.UserMismatch, "These are the credentials of another account.");
        _recentAuth = Now;
        return Ok();
    }, done);

    public void UpdateEmail(string newEmail, Action<Completion> done) => Op(() =>
    {
        var bad = CheckSensitive();
        if (bad != null) return bad.Value;
        bad = CheckEmail(newEmail);
        if (bad != null) return bad.Value;
        string key = EmailKey(newEmail);
        var other = FindByEmail(key);
        // A key already held by the same account is let through, so a user can store a different
        // spelling of the same address.
        if (other != null && other.Value.User.UserId != _workerUser.UserId)
            return Fail(AuthErrorCodes.EmailAlreadyInUse, "This e-mail address is already registered.");
        var c = Sql("UPDATE accounts SET email = $a, email_key = $b WHERE uid = $c", AccountRules.TrimEmail(newEmail), key, _workerUser.UserId);
        c.ExecuteNonQuery();
        _workerUser = _workerUser with { Email = AccountRules.TrimEmail(newEmail) };
        // The id is unchanged, so Show replaces the visible user but raises no StateChanged.
        return Done(_workerUser);
    }, done);

    public void UpdatePassword(string newPassword, Action<Completion> done) => Op(() =>
    {
        var bad = CheckSensitive() ?? CheckPassword(newPassword);
        if (bad != null) return bad.Value;
        var hash = PasswordHasher.Hash(newPassword, _services.Options.PasswordIterations);
        Store.Begin();
        SetPassword(_workerUser.UserId, hash);
        // Other remembered sessions and reset links end with the old password; this session stays signed in.
        EndSessions(_workerUser.UserId, keep: _sessionHash);
        ForgetResetTokens(_workerUser.UserId);
        Store.Commit();
        return Ok();
    }, done);

    public void UpdateDisplayName(string displayName, Action<Completion> done) => Op(() =>
    {
        if (_workerUser == null) return Fail(AuthErrorCodes.NoCurrentUser, "Nobody is signed in.");
        var c = Sql("UPDATE accounts SET display_name = $a WHERE uid = $b", displayName ?? "", _workerUser.UserId);
        c.ExecuteNonQuery();
        _workerUser = _workerUser with { DisplayName = displayName ?? "" };
        return Done(_workerUser);
    }, done);

    public void DeleteUser(Action<Completion> done) => Op(() =>
    {
        if (_workerUser == null) return Fail(AuthErrorCodes.NoCurrentUser, "Nobody is signed in.");
        // A guest has no password to confirm, so the recency rule applies to registered accounts
        // only.
        if (!_workerUser.IsAnonymous && Now - _recentAuth > RecentLogin)
            return Fail(AuthErrorCodes.RequiresRecentLogin, "Sign in again before deleting the account.");
        string uid = _workerUser.UserId;
        // One transaction covers sessions, reset links, account and data, so a failure leaves the
        // account whole. The session file and the worker's fields are touched only after Commit.
        Store.Begin();
        EndSessions(uid, keep: null);
        foreach (var sql in new[] { "DELETE FROM reset_tokens WHERE uid = $a", "DELETE FROM accounts WHERE uid = $a" })
        {
            var c = Sql(sql, uid);
            c.ExecuteNonQuery();
        }
        // With the account goes its data: record, user name, tactics and votes.
        AccountPurge.Purge(Store, uid);
        Store.Commit();
        ForgetSessionFile();
        SetWorkerUser(null, null);
        return Done(null);
    }, done);

    public void SignOut()
    {
        // The visible user is cleared at once, so the caller sees nobody signed in on return. The
        // worker's copy changes in its turn, and operations issued earlier still run as the old
        // user.
        bool wasSignedIn = _current != null;
        _current = null;
        if (wasSignedIn) StateChangedLater();
        _services.Post(() =>
        {
            if (_workerUser == null) return;
            if (_sessionHash != null)
            {
                var c = Sql("DELETE FROM sessions WHERE token_hash = $a", _sessionHash);
                try { c.ExecuteNonQuery(); } catch (SqliteException) { /* the file is removed below; the row only lingers */ }
            }
            ForgetSessionFile();
            SetWorkerUser(null, null);
        });
    }

    /// <summary>
    /// The event waits for delivery so that handlers do not run inside SignOut. If another user has
    /// been shown by then, the test drops the outdated null.
    /// </summary>
    private void StateChangedLater() => _services.Deliver(() => { if (_current == null) StateChanged?.Invoke(null); });

    // ---- start-up ----

    /// <summary>Recalls the remembered user from the session file, before the worker starts.</summary>
    internal void RecallSession()
    {
        string token;
        // Reading a named pipe would wait for a writer forever: only a plain file is read.
        PathKind kind = StoreFiles.Kind(SessionFile);
        if (kind is PathKind.Directory or PathKind.Other)
            throw new ServiceStartException($"The session file {SessionFile} is not a plain file ({(kind == PathKind.Directory ? "a folder" : "a pipe, socket or device")}). It was left as it is; move it away and sign in again.");
        try { token = kind == PathKind.Regular ? File.ReadAllText(SessionFile).Trim() : null; }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { token = null; }
        // A missing, empty or unreadable file simply means nobody is remembered.
        if (string.IsNullOrEmpty(token)) return;
        var hash = Sha256(token);
        var c = Sql("SELECT a.uid, a.email, a.anonymous, a.display_name, a.created FROM sessions s JOIN accounts a ON a.uid = s.uid WHERE s.token_hash = $a", hash);
        AuthUser user = null;
        using (var r = c.ExecuteReader())
            if (r.Read()) user = ReadUser(r);
        // The token matches no stored session, for instance because a password change ended it, so
        // the file is useless and is removed.
        if (user == null) { ForgetSessionFile(); return; }
        // Set directly rather than through SetWorkerUser and Show: the worker is not running yet,
        // and no StateChanged is raised for a recalled user.
        _workerUser = user;
        _sessionHash = hash;
        _current = user;
    }

    // ---- helpers (worker) ----

    private Outcome SignedIn(AuthUser user, byte[] tokenHash)
    {
        // SetWorkerUser must come first, because it resets _recentAuth when the user changes and
        // would wipe out the time set below.
        SetWorkerUser(user, tokenHash);
        _recentAuth = Now;
        return Done(user);
    }

    private void SetWorkerUser(AuthUser user, byte[] sessionHash)
    {
        // Compared by id, so the same user signing in again keeps the subscriptions, while another
        // user, or nobody, does not inherit them or the recent confirmation.
        if (_workerUser?.UserId != user?.UserId)
        {
            ((TreeDatabase)_services.Database).DropSubscriptions();
            _recentAuth = DateTimeOffset.MinValue;
        }
        _workerUser = user;
        _sessionHash = sessionHash;
    }

    /// <summary>
    /// Returns null when the change may go on. A confirmation exactly five minutes old still
    /// passes; anything older is refused.
    /// </summary>
    private Outcome? CheckSensitive()
    {
        if (_workerUser == null) return Fail(AuthErrorCodes.NoCurrentUser, "Nobody is signed in.");
        if (_workerUser.IsAnonymous) return Fail(AuthErrorCodes.OperationNotAllowed, "A guest account has no e-mail address or password.");
        if (Now - _recentAuth > RecentLogin) return Fail(AuthErrorCodes.RequiresRecentLogin, "Sign in again before this change.");
        return null;
    }

    private AuthUser CheckCredential(string email, string password, out Outcome bad)
    {
        bad = default;
        // An empty field is named before a malformed one, the e-mail's first.
        var badEmail = CheckEmail(email);
        if (badEmail != null && AccountRules.CheckEmail(email) == EmailProblem.Missing) { bad = badEmail.Value; return null; }
        if (string.IsNullOrEmpty(password)) { bad = Fail(AuthErrorCodes.MissingPassword, "The password is empty."); return null; }
        if (badEmail != null) { bad = badEmail.Value; return null; }
        string key = EmailKey(email);
        // Tested before the password is hashed, so a held-back attempt skips that work. It is not
        // counted either, so trying during the wait does not lengthen it.
        if (RecentFailures(key) >= MaxFailures) { bad = Fail(AuthErrorCodes.TooManyRequests, "Too many failed attempts; try again later."); return null; }
        var found = FindByEmail(key);
        // An unknown address costs the same work and gets the same answer as a wrong password,
        // so neither the reply nor its time tells which addresses have an account.
        bool right = found != null ? PasswordHasher.Verify(password, found.Value.Hash) : PasswordHasher.VerifyNothing(password, _services.Options.PasswordIterations);
        if (found == null || !right)
        {
            CountFailure(key);
            bad = Fail(AuthErrorCodes.WrongPassword, "The e-mail address or the password is wrong.");
            return null;
        }
        // A right password clears the count, so earlier slips do not add up with later ones.
        ForgetFailures(key);
        return found.Value.User;
    }

    private long RecentFailures(string key)
    {
        // The bound is strict: with failures at minutes 0, 1, 2, 3 and 4, an attempt at minute 14
        // counts five and is held back, while at minute 15 the first no longer counts and four let
        // it through.
        var c = Sql("SELECT count(*) FROM sign_in_failures WHERE email_key = $a AND at > $b", key, (Now - FailureWindow).ToUnixTimeMilliseconds());
        return (long)c.ExecuteScalar();
    }

    private void CountFailure(string key)
    {
        // The clock is read once, so the clean-up and the new row use the same instant. The
        // delete's <= is the exact opposite of the > in RecentFailures, so only rows that no
        // longer count are removed.
        long now = Now.ToUnixTimeMilliseconds();
        var c = Sql("DELETE FROM sign_in_failures WHERE email_key = $a AND at <= $b", key, now - (long)FailureWindow.TotalMilliseconds);
        c.ExecuteNonQuery();
        c = Sql("INSERT INTO sign_in_failures(email_key, at) VALUES($a, $b)", key, now);
        c.ExecuteNonQuery();
    }

    private void ForgetFailures(string key)
    {
        var c = Sql("DELETE FROM sign_in_failures WHERE email_key = $a", key);
        c.ExecuteNonQuery();
    }

    /// <summary>
    /// Null means no account has this key. A null Hash in the result means an account stored
    /// without a password.
    /// </summary>
    internal (AuthUser User, PasswordHash Hash)? FindByEmail(string key)
    {
        var c = Sql("SELECT uid, email, anonymous, display_name, created, pw_algorithm, pw_iterations, pw_salt, pw_hash FROM accounts WHERE email_key = $a", key);
        using var r = c.ExecuteReader();
        if (!r.Read()) return null;
        var user = ReadUser(r);
        // Columns 5 to 8 follow the five that ReadUser takes by position, so the order of the
        // SELECT must stay in step with both.
        var hash = r.IsDBNull(5) ? null : new PasswordHash(r.GetString(5), r.GetInt32(6), (byte[])r[7], (byte[])r[8]);
        return (user, hash);
    }

    private static AuthUser ReadUser(SqliteDataReader r) =>
        new(r.GetString(0), r.GetString(1), r.GetInt64(2) != 0, r.GetString(3), r.GetInt64(4));

    private void InsertAccount(AuthUser user, string emailKey, PasswordHash hash)
    {
        // The casts to object let ?? put DBNull.Value where a string, number or byte array is
        // missing, as for a guest.
        var c = Sql("INSERT INTO accounts(uid, email, email_key, anonymous, display_name, created, pw_algorithm, pw_iterations, pw_salt, pw_hash) VALUES($a, $b, $c, $d, $e, $f, $g, $h, $i, $j)", user.UserId, user.Email, (object)emailKey ?? DBNull.Value, user.IsAnonymous ? 1L : 0L, user.DisplayName, user.CreatedUnixSeconds, (object)hash?.Algorithm ?? DBNull.Value, (object)hash?.Iterations ?? DBNull.Value, (object)hash?.Salt ?? DBNull.Value, (object)hash?.Hash ?? DBNull.Value);
        c.ExecuteNonQuery();
    }

    private void SetPassword(string uid, PasswordHash hash)
    {
        var c = Sql("UPDATE accounts SET pw_algorithm = $a, pw_iterations = $b, pw_salt = $c, pw_hash = $d WHERE uid = $e", hash.Algorithm, hash.Iterations, hash.Salt, hash.Hash, uid);
        c.ExecuteNonQuery();
    }

    /// <summary>Stores a new session for <paramref name="uid"/> and writes its token to the session file; returns the token's hash.</summary>
    private byte[] StartSession(string uid)
    {
        // The callers hold a transaction open around this method, so the new row and the removal
        // of the old one are committed together. _sessionHash still names the old session here;
        // SignedIn replaces it after Commit.
        var token = RandomToken();
        var hash = Sha256(token);
        var c = Sql("INSERT INTO sessions(token_hash, uid, created) VALUES($a, $b, $c)", hash, uid, Now.ToUnixTimeSeconds());
        c.ExecuteNonQuery();
        // The earlier session of this process ends with it: one remembered user at a time.
        if (_sessionHash != null)
        {
            c = Sql("DELETE FROM sessions WHERE token_hash = $a", _sessionHash);
            c.ExecuteNonQuery();
        }
        WriteSessionFile(token);
        return hash;
    }

    private void EndSessions(string uid, byte[] keep)
    {
        // IS NOT also works with NULL: when keep is null, every stored hash differs from it and
        // all the user's sessions go. With <> the comparison would yield NULL and delete nothing.
        var c = Sql("DELETE FROM sessions WHERE uid = $a AND token_hash IS NOT $b", uid, (object)keep ?? DBNull.Value);
        c.ExecuteNonQuery();
    }

    private void ForgetResetTokens(string uid)
    {
        var c = Sql("DELETE FROM reset_tokens WHERE uid = $a", uid);
        c.ExecuteNonQuery();
    }

    private void ForgetResetToken(byte[] hash)
    {
        var c = Sql("DELETE FROM reset_tokens WHERE token_hash = $a", hash);
        c.ExecuteNonQuery();
    }

    private void WriteSessionFile(string token)
    {
        // The token is written to a side file and then moved over the real one, so a write that
        // breaks off does not leave half a token under the session file's name.
        string tmp = SessionFile + ".tmp";
        var options = new FileStreamOptions { Mode = FileMode.Create, Access = FileAccess.Write };
        // Only the owner may read or write the file, since whoever holds the token holds the
        // session. The property is not supported on Windows and throws there, hence the test.
        if (!OperatingSystem.IsWindows()) options.UnixCreateMode = UnixFileMode.UserRead | UnixFileMode.UserWrite;
        // Not forced to disk: a session file lost in a crash only means signing in again.
        using (var f = new FileStream(tmp, options)) f.Write(Encoding.ASCII.GetBytes(token));
        File.Move(tmp, SessionFile, overwrite: true);
    }

    private void ForgetSessionFile()
    {
        try { File.Delete(SessionFile); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { /* the stored hash is gone, so the token opens nothing */ }
    }

    /// <summary>
    /// Null means the address is acceptable, which lets callers chain the checks with ??.
    /// </summary>
    private static Outcome? CheckEmail(string email) => AccountRules.CheckEmail(email) switch
    {
        EmailProblem.Missing => Fail(AuthErrorCodes.MissingEmail, "The e-mail address is empty."),
        EmailProblem.InvisibleCharacter => Fail(AuthErrorCodes.InvalidEmail, "The e-mail address holds an invisible character."),
        EmailProblem.Malformed => Fail(AuthErrorCodes.InvalidEmail, "The e-mail address is malformed."),
        _ => null,
    };

    /// <summary>
    /// Meant for new passwords. CheckCredential tests only for an empty one, so a wrong guess that
    /// is also short gets the ordinary wrong-password answer.
    /// </summary>
    private static Outcome? CheckPassword(string password) => AccountRules.CheckPassword(password) switch
    {
        PasswordProblem.Missing => Fail(AuthErrorCodes.MissingPassword, "The password is empty."),
        PasswordProblem.UnpairedSurrogate => Fail(AuthErrorCodes.WeakPassword, "The password holds a broken character."),
        PasswordProblem.TooShort => Fail(AuthErrorCodes.WeakPassword, $"The password has fewer than {AccountRules.MinimumPasswordLength} characters."),
        _ => null,
    };

    /// <summary>
    /// Registration, lookup and failure counting all go through this key, so spellings that share a
    /// key share one account and one count of failures.
    /// </summary>
    internal static string EmailKey(string email) => AccountRules.EmailKey(email);

    private static string NewUserId() => AccountTokens.NewUserId();

    private static string RandomToken() => AccountTokens.NewToken();

    /// <summary>
    /// Session and reset tokens are looked up by this hash, so it must give the same bytes for a
    /// token as when its row was stored; a change would orphan the remembered sessions and open
    /// reset links.
    /// </summary>
    internal static byte[] Sha256(string token) => AccountTokens.Hash(token);
}
