/*
 * Keeps accounts, sessions, reset tokens and counted attempts in PostgreSQL and decides whether
 * each account operation may go ahead. A request usually begins with SessionAsync, whose Session
 * is then handed to the methods that change the signed-in account; sign-in and re-authentication
 * both go through CheckCredentialAsync, which counts the attempt before verifying the password.
 * Passwords are hashed by PasswordWork, whose null result means it had no capacity and becomes a
 * busy answer. Expected failures come back as AuthOutcome values, while other database errors are
 * thrown. Steps that must succeed together share one connection and transaction.
 */
using Fieldwise.Services;
using Npgsql;
using NpgsqlTypes;

namespace Fieldwise.Server.Accounts;

/// <summary>
/// The accounts in PostgreSQL, with the codes of the embedded store: sign-up, sign-in, guests,
/// sessions, re-authentication, the sensitive changes, deletion and password reset. Every state
/// that gates an operation (throttle counts, the time of the last sign-in) is a row, so any
/// server node answers any request the same way.
/// </summary>
public sealed class AccountStore(NpgsqlDataSource db, PasswordWork passwords, AccountOptions options, TimeProvider clock)
{
    /// <summary>
    /// Expiries, windows and recency are computed from this clock and passed to SQL as parameters,
    /// never from the database's own time, so replacing the TimeProvider moves them together.
    /// </summary>
    private DateTimeOffset Now => clock.GetUtcNow();

    /// <summary>
    /// Means that PasswordWork did no hashing, so nothing was learned about the password. It shares
    /// its code with Throttled; only the message differs.
    /// </summary>
    private static AuthOutcome Busy() => AuthOutcome.Fail(AuthErrorCodes.TooManyRequests, "The server is busy; try again in a moment.");
    private static AuthOutcome Throttled() => AuthOutcome.Fail(AuthErrorCodes.TooManyRequests, "Too many failed attempts; try again later.");
    // One answer for an unknown address and a wrong password: a caller cannot learn who has an account.
    private static AuthOutcome BadCredential() => AuthOutcome.Fail(AuthErrorCodes.WrongPassword, "The e-mail address or the password is wrong.");

    // ---- sessions ----

    public async Task<Session> SessionAsync(string token, CancellationToken ct = default)
    {
        // Refuses absurdly long input before it costs a hash and a query.
        if (string.IsNullOrEmpty(token) || token.Length > 128) return null;
        var hash = Sha256(token);
        await using var c = db.CreateCommand(
            "SELECT a.uid, a.email, a.anonymous, a.display_name, a.created, s.recent_auth FROM sessions s JOIN accounts a ON a.uid = s.uid WHERE s.token_hash = $1 AND s.expires > $2");
        c.Parameters.Add(new NpgsqlParameter { Value = hash });
        c.Parameters.Add(new NpgsqlParameter { Value = Now });
        await using var r = await c.ExecuteReaderAsync(ct);
        if (!await r.ReadAsync(ct)) return null;
        // Column 5 follows the five that ReadUser takes. The Session keeps the token's hash rather
        // than the token, and later statements find the session row by it.
        return new Session(hash, ReadUser(r), r.GetFieldValue<DateTimeOffset>(5));
    }

    /// <summary>
    /// Ends this one session; the account's other sessions stay. A row that is already gone is no
    /// error.
    /// </summary>
    public async Task SignOutAsync(Session session, CancellationToken ct = default) =>
        await ExecAsync("DELETE FROM sessions WHERE token_hash = $1", ct, session.TokenHash);

    // ---- sign-up, sign-in, guests ----

    public async Task<AuthOutcome> SignUpAsync(string email, string password, string client, CancellationToken ct = default)
    {
        var bad = CheckEmail(email) ?? CheckPassword(password);
        if (bad != null) return bad;
        string key = EmailKey(email);
        // This lookup only spares the cost of hashing for a taken address. Two sign-ups can both
        // pass it, and the unique violation caught below settles which one wins.
        if (await FindByEmailAsync(key, ct) != null) return EmailTaken();
        var hash = await passwords.HashAsync(password, ct);
        if (hash == null) return Busy();
        var user = new AccountUser(NewUserId(), AccountRules.TrimEmail(email), false, "", Now.ToUnixTimeSeconds());
        await using var conn = await db.OpenConnectionAsync(ct);
        await using var tx = await conn.BeginTransactionAsync(ct);
        // The account and its first session commit together. Returning from the catch disposes the
        // uncommitted transaction, which rolls it back.
        try { await InsertAccountAsync(conn, user, key, hash, ct); }
        catch (PostgresException e) when (e.SqlState == PostgresErrorCodes.UniqueViolation) { return EmailTaken(); }
        var token = await StartSessionAsync(conn, user.UserId, ct);
        await tx.CommitAsync(ct);
        return AuthOutcome.Of(user, token);
    }

    public async Task<AuthOutcome> SignInAsync(string email, string password, string client, CancellationToken ct = default)
    {
        var (user, bad) = await CheckCredentialAsync(email, password, client, ct);
        if (user == null) return bad;
        await using var conn = await db.OpenConnectionAsync(ct);
        // The session is a single insert, so it needs no transaction.
        return AuthOutcome.Of(user, await StartSessionAsync(conn, user.UserId, ct));
    }

    public async Task<AuthOutcome> GuestAsync(string client, CancellationToken ct = default)
    {
        // Counted before it is made, so a burst from one address cannot slip past the limit together.
        long attempt = await RecordAttemptAsync('g', client, ct);
        // The count includes the row just recorded: with a limit of 10 the tenth guest counts 10
        // and passes, the eleventh counts 11 and is refused. The refused row is then deleted, so
        // retrying does not prolong the hold.
        if (await CountAttemptsAsync('g', client, options.GuestWindow, ct) > options.MaxGuestsPerAddress)
        {
            await ExecAsync("DELETE FROM auth_attempts WHERE id = $1", ct, attempt);
            return AuthOutcome.Fail(AuthErrorCodes.TooManyRequests, "Too many guest accounts from this address; try again later.");
        }
        var user = new AccountUser(NewUserId(), "", true, "", Now.ToUnixTimeSeconds());
        await using var conn = await db.OpenConnectionAsync(ct);
        await using var tx = await conn.BeginTransactionAsync(ct);
        // A guest has no e-mail key and no password. The null key is stored as NULL, which equals
        // nothing in SQL, so FindByEmailAsync cannot return a guest.
        await InsertAccountAsync(conn, user, null, null, ct);
        var token = await StartSessionAsync(conn, user.UserId, ct);
        await tx.CommitAsync(ct);
        return AuthOutcome.Of(user, token);
    }

    // ---- the signed-in user's account ----

    public async Task<AuthOutcome> ReauthenticateAsync(Session session, string email, string password, string client, CancellationToken ct = default)
    {
        var (user, bad) = await CheckCredentialAsync(email, password, client, ct);
        if (user == null) return bad;
        // Valid credentials are not enough: they must belong to the account of this session, or
        // one user could refresh another's session.
        if (user.UserId != session.User.UserId) return AuthOutcome.Fail(AuthErrorCodes.UserMismatch, "These are the credentials of another account.");
        // Only the row changes. The Session in hand keeps its old RecentAuth, and the new time
        // counts from the next request, when SessionAsync reads it again.
        await ExecAsync("UPDATE sessions SET recent_auth = $2 WHERE token_hash = $1", ct, session.TokenHash, Now);
        return AuthOutcome.Of(user);
    }

    public async Task<AuthOutcome> UpdateEmailAsync(Session session, string newEmail, CancellationToken ct = default)
    {
        // The session is checked before the new address, so a guest or a stale sign-in gets that
        // answer whatever was typed.
        var bad = CheckSensitive(session) ?? CheckEmail(newEmail);
        if (bad != null) return bad;
        try
        {
            // There is no lookup first; the unique violation alone reports a taken address.
            // Setting the account's present address again touches only its own row and causes
            // none.
            await ExecAsync("UPDATE accounts SET email = $2, email_key = $3 WHERE uid = $1", ct, session.User.UserId, AccountRules.TrimEmail(newEmail), EmailKey(newEmail));
        }
        catch (PostgresException e) when (e.SqlState == PostgresErrorCodes.UniqueViolation) { return EmailTaken(); }
        // The returned user is a copy with the change applied, which saves reading the row again.
        return AuthOutcome.Of(session.User with { Email = AccountRules.TrimEmail(newEmail) });
    }

    public async Task<AuthOutcome> UpdatePasswordAsync(Session session, string newPassword, CancellationToken ct = default)
    {
        var bad = CheckSensitive(session) ?? CheckPassword(newPassword);
        if (bad != null) return bad;
        // Hashing is slow and may wait for a slot, so it is done before a connection is taken from
        // the pool.
        var hash = await passwords.HashAsync(newPassword, ct);
        if (hash == null) return Busy();
        await using var conn = await db.OpenConnectionAsync(ct);
        await using var tx = await conn.BeginTransactionAsync(ct);
        // The new password and the removal of the other sessions commit together, so no failure
        // can leave the password changed with the old sessions alive.
        await SetPasswordAsync(conn, session.User.UserId, hash, ct);
        // Whoever signed in with the old password elsewhere is signed out; this session stays.
        await ExecAsync(conn, "DELETE FROM sessions WHERE uid = $1 AND token_hash <> $2", ct, session.User.UserId, session.TokenHash);
        await tx.CommitAsync(ct);
        return AuthOutcome.Of(session.User);
    }

    public async Task<AuthOutcome> UpdateDisplayNameAsync(Session session, string displayName, CancellationToken ct = default)
    {
        // ReadUser reads the name with GetString, which fails on a database NULL, so a missing
        // name is stored as empty text.
        displayName ??= "";
        if (displayName.Length > AccountOptions.MaximumDisplayNameLength)
            return AuthOutcome.Fail(AuthErrorCodes.OperationNotAllowed, "The display name is too long.");
        // The database keeps no NUL in a text.
        if (displayName.Contains('\0'))
            return AuthOutcome.Fail(AuthErrorCodes.OperationNotAllowed, "The display name holds the character U+0000, which cannot be stored.");
        await ExecAsync("UPDATE accounts SET display_name = $2 WHERE uid = $1", ct, session.User.UserId, displayName);
        return AuthOutcome.Of(session.User with { DisplayName = displayName });
    }

    /// <summary>Removes the account with its sessions and reset tokens; the server's purge removes its data from the tree.</summary>
    public async Task<AuthOutcome> DeleteAsync(Session session, CancellationToken ct = default)
    {
        // Guests are exempt because they have no password to sign in again with.
        if (!session.User.IsAnonymous && Now - session.RecentAuth > options.RecentLogin)
            return AuthOutcome.Fail(AuthErrorCodes.RequiresRecentLogin, "Sign in again before deleting the account.");
        await using var conn = await db.OpenConnectionAsync(ct);
        await using var tx = await conn.BeginTransactionAsync(ct);
        await ExecAsync(conn, "DELETE FROM accounts WHERE uid = $1", ct, session.User.UserId);
        // Recorded in the transaction that removes the account, so the uid is not lost before its
        // data is purged. The conflict clause lets a second deletion with the same uid pass
        // quietly.
        await ExecAsync(conn, "INSERT INTO deleted_accounts(uid, at) VALUES($1, $2) ON CONFLICT DO NOTHING", ct, session.User.UserId, Now);
        await tx.CommitAsync(ct);
        return AuthOutcome.Done;
    }

    // ---- password reset ----

    /// <summary>
    /// Makes a reset token for the address's account and returns it with the account's e-mail, or
    /// no token when there is no such account; the caller answers "sent" either way.
    /// </summary>
    public async Task<(AuthOutcome Outcome, string Token, string Email)> RequestResetAsync(string email, CancellationToken ct = default)
    {
        var bad = CheckEmail(email);
        if (bad != null) return (bad, null, null);
        var found = await FindByEmailAsync(EmailKey(email), ct);
        if (found == null) return (AuthOutcome.Done, null, null);
        var token = RandomToken();
        // Only the hash is stored. The token itself exists just in the returned value, so a lost
        // mail calls for a new request.
        await ExecAsync("INSERT INTO reset_tokens(token_hash, uid, expires) VALUES($1, $2, $3)", ct,
            Sha256(token), found.Value.User.UserId, Now + options.ResetTokenLifetime);
        // Returns the address as stored, not as typed, so the mail goes to the one the account
        // registered.
        return (AuthOutcome.Done, token, found.Value.User.Email);
    }

    /// <summary>Forgets a token whose mail could not be sent.</summary>
    public Task ForgetResetTokenAsync(string token, CancellationToken ct = default) =>
        ExecAsync("DELETE FROM reset_tokens WHERE token_hash = $1", ct, Sha256(token));

    /// <summary>Whether the token can still set a password (the reset page shows its form only then).</summary>
    public async Task<bool> ResetTokenUsableAsync(string token, CancellationToken ct = default)
    {
        if (string.IsNullOrEmpty(token) || token.Length > 128) return false;
        await using var c = db.CreateCommand("SELECT 1 FROM reset_tokens WHERE token_hash = $1 AND expires > $2");
        c.Parameters.Add(new NpgsqlParameter { Value = Sha256(token) });
        c.Parameters.Add(new NpgsqlParameter { Value = Now });
        // ExecuteScalarAsync gives null when no row matched. The token is not consumed.
        return await c.ExecuteScalarAsync(ct) != null;
    }

    /// <summary>
    /// Sets a new password with a reset token: single use (taken in the same transaction that sets
    /// the password), expiring; every token and every session of the account end with it.
    /// </summary>
    public async Task<AuthOutcome> ConfirmResetAsync(string token, string newPassword, CancellationToken ct = default)
    {
        if (string.IsNullOrEmpty(token) || token.Length > 128) return InvalidReset();
        // Checked before the token is touched, so a rejected password leaves the link usable for
        // another try.
        var bad = CheckPassword(newPassword);
        if (bad != null) return bad;
        // Keeps a dead token from costing a hash. It decides nothing for good, since the token can
        // be spent while the hash is computed; the DELETE below settles that.
        if (!await ResetTokenUsableAsync(token, ct)) return InvalidReset();
        var hash = await passwords.HashAsync(newPassword, ct);
        // The token has not been taken yet, so the user can submit the same form again.
        if (hash == null) return Busy();
        await using var conn = await db.OpenConnectionAsync(ct);
        await using var tx = await conn.BeginTransactionAsync(ct);
        string uid;
        // Checks and takes the token in one statement. Of two concurrent uses the second waits for
        // the row, finds it deleted and gets no uid. If a later step fails, the rollback puts the
        // token back.
        await using (var c = new NpgsqlCommand("DELETE FROM reset_tokens WHERE token_hash = $1 AND expires > $2 RETURNING uid", conn, tx))
        {
            c.Parameters.Add(new NpgsqlParameter { Value = Sha256(token) });
            c.Parameters.Add(new NpgsqlParameter { Value = Now });
            uid = await c.ExecuteScalarAsync(ct) as string;
        }
        // Taken by a concurrent use of the same link since the check above.
        if (uid == null) return InvalidReset();
        await SetPasswordAsync(conn, uid, hash, ct);
        // Ends the account's other outstanding links too, so an older mail cannot change the
        // password again.
        await ExecAsync(conn, "DELETE FROM reset_tokens WHERE uid = $1", ct, uid);
        await ExecAsync(conn, "DELETE FROM sessions WHERE uid = $1", ct, uid);
        // The wrong guesses counted against the old password do not hold back the new one.
        await ExecAsync(conn, "DELETE FROM auth_attempts WHERE scope = 'a' AND subject = (SELECT email_key FROM accounts WHERE uid = $1)", ct, uid);
        await tx.CommitAsync(ct);
        return AuthOutcome.Done;
    }

    /// <summary>Drops the attempts, expired sessions and expired reset tokens that no longer count.</summary>
    public async Task<int> ForgetStaleAsync(CancellationToken ct = default)
    {
        // Failed sign-ins and guest creations have different windows but share a table and one
        // cutoff, so the longer must be used. With 15 minutes and one hour, rows are kept for an
        // hour; the shorter would erase guest attempts that still count.
        var longest = options.FailureWindow > options.GuestWindow ? options.FailureWindow : options.GuestWindow;
        int n = await ExecAsync("DELETE FROM auth_attempts WHERE at < $1", ct, Now - longest);
        n += await ExecAsync("DELETE FROM sessions WHERE expires <= $1", ct, Now);
        n += await ExecAsync("DELETE FROM reset_tokens WHERE expires <= $1", ct, Now);
        return n;
    }

    // ---- checks ----

    private static AuthOutcome EmailTaken() => AuthOutcome.Fail(AuthErrorCodes.EmailAlreadyInUse, "This e-mail address is already registered.");
    private static AuthOutcome InvalidReset() => AuthOutcome.Fail(AuthErrorCodes.InvalidResetToken, "The reset link is not valid, has expired or was used already.");

    /// <summary>
    /// Returns null when the change may go ahead, so callers can chain further checks with ??. With
    /// a RecentLogin of 5 minutes, a sign-in 4 minutes old passes and one 6 minutes old is refused;
    /// exactly 5 still passes.
    /// </summary>
    private AuthOutcome CheckSensitive(Session session)
    {
        if (session.User.IsAnonymous) return AuthOutcome.Fail(AuthErrorCodes.OperationNotAllowed, "A guest account has no e-mail address or password.");
        if (Now - session.RecentAuth > options.RecentLogin) return AuthOutcome.Fail(AuthErrorCodes.RequiresRecentLogin, "Sign in again before this change.");
        return null;
    }

    /// <summary>
    /// Null means the address is acceptable, which the callers' ?? chains rely on.
    /// </summary>
    private static AuthOutcome CheckEmail(string email) => AccountRules.CheckEmail(email) switch
    {
        EmailProblem.Missing => AuthOutcome.Fail(AuthErrorCodes.MissingEmail, "The e-mail address is empty."),
        EmailProblem.InvisibleCharacter => AuthOutcome.Fail(AuthErrorCodes.InvalidEmail, "The e-mail address holds an invisible character."),
        EmailProblem.Malformed => AuthOutcome.Fail(AuthErrorCodes.InvalidEmail, "The e-mail address is malformed."),
        _ => null,
    };

    /// <summary>
    /// A null password passes the length test, because comparing null with a number is false, and
    /// is then left to AccountRules.
    /// </summary>
    private static AuthOutcome CheckPassword(string password) =>
        // Hashing cost grows with the length; nobody types a password this long.
        password?.Length > AccountOptions.MaximumPasswordLength
            ? AuthOutcome.Fail(AuthErrorCodes.WeakPassword, "The password is too long.")
            : AccountRules.CheckPassword(password) switch
            {
                PasswordProblem.Missing => AuthOutcome.Fail(AuthErrorCodes.MissingPassword, "The password is empty."),
                PasswordProblem.UnpairedSurrogate => AuthOutcome.Fail(AuthErrorCodes.WeakPassword, "The password holds a broken character."),
                PasswordProblem.TooShort => AuthOutcome.Fail(AuthErrorCodes.WeakPassword, $"The password has fewer than {AccountRules.MinimumPasswordLength} characters."),
                _ => null,
            };

    /// <summary>
    /// The account for an e-mail and password, or the error to answer. Each attempt is counted
    /// before the password is checked and forgotten when it is right, so parallel guesses see each
    /// other and cannot pass the limit together.
    /// </summary>
    private async Task<(AccountUser User, AuthOutcome Bad)> CheckCredentialAsync(string email, string password, string client, CancellationToken ct)
    {
        // An empty field is named before a malformed one, the e-mail's first.
        var badEmail = CheckEmail(email);
        // With both fields empty the answer is the missing e-mail; with a malformed e-mail and an
        // empty password it is the missing password.
        if (badEmail != null && AccountRules.CheckEmail(email) == EmailProblem.Missing) return (null, badEmail);
        if (string.IsNullOrEmpty(password)) return (null, AuthOutcome.Fail(AuthErrorCodes.MissingPassword, "The password is empty."));
        if (badEmail != null) return (null, badEmail);
        // CheckPassword refuses to set a password this long, so it cannot match; it is answered as
        // wrong without being hashed or counted.
        if (password.Length > AccountOptions.MaximumPasswordLength) return (null, BadCredential());
        string key = EmailKey(email);
        long forAccount = await RecordAttemptAsync('a', key, ct);
        long forClient = await RecordAttemptAsync('c', client, ct);
        // The attempt counts itself: with a limit of 5 the fifth guess is still checked, while the
        // sixth counts 6 and is refused, even with the right password. The address limit works
        // alike across accounts.
        if (await CountAttemptsAsync('a', key, options.FailureWindow, ct) > options.MaxFailuresPerAccount
            || await CountAttemptsAsync('c', client, options.FailureWindow, ct) > options.MaxFailuresPerAddress)
        {
            // A refused attempt checked nothing, so it does not extend the hold.
            await ExecAsync("DELETE FROM auth_attempts WHERE id = ANY($1)", ct, new[] { forAccount, forClient });
            return (null, Throttled());
        }
        var found = await FindByEmailAsync(key, ct);
        // A null hash, for an unknown address or an account without a password, is passed on
        // rather than answered here. The result must be true only when a hash was given, since the
        // success path reads found.Value.
        bool? right = await passwords.VerifyAsync(password, found?.Hash, ct);
        if (right == null)
        {
            // No password was checked, so neither row may count as a failure.
            await ExecAsync("DELETE FROM auth_attempts WHERE id = ANY($1)", ct, new[] { forAccount, forClient });
            return (null, Busy());
        }
        // Both rows stay behind, and that is what makes this a counted failure.
        if (right == false) return (null, BadCredential());
        // Success clears the account's whole count but only this attempt's row for the client. Its
        // earlier failures still count, so signing in to one account does not buy more guesses at
        // others.
        await ExecAsync("DELETE FROM auth_attempts WHERE id = $1 OR (scope = 'a' AND subject = $2)", ct, forClient, key);
        return (found.Value.User, null);
    }

    /// <summary>
    /// Scope 'a' counts by e-mail key, 'c' by client address and 'g' guest creations by client
    /// address. The insert runs outside any transaction, so it is visible to concurrent requests at
    /// once, which counting before checking depends on.
    /// </summary>
    private async Task<long> RecordAttemptAsync(char scope, string subject, CancellationToken ct)
    {
        await using var c = db.CreateCommand("INSERT INTO auth_attempts(scope, subject, at) VALUES($1, $2, $3) RETURNING id");
        c.Parameters.Add(new NpgsqlParameter { Value = scope, NpgsqlDbType = NpgsqlDbType.InternalChar });
        c.Parameters.Add(new NpgsqlParameter { Value = subject ?? "" });
        c.Parameters.Add(new NpgsqlParameter { Value = Now });
        return (long)(await c.ExecuteScalarAsync(ct))!;
    }

    /// <summary>
    /// Counts rows strictly newer than the start of the window, so holds wear off as attempts age
    /// and need no reset.
    /// </summary>
    private async Task<long> CountAttemptsAsync(char scope, string subject, TimeSpan window, CancellationToken ct)
    {
        await using var c = db.CreateCommand("SELECT count(*) FROM auth_attempts WHERE scope = $1 AND subject = $2 AND at > $3");
        c.Parameters.Add(new NpgsqlParameter { Value = scope, NpgsqlDbType = NpgsqlDbType.InternalChar });
        c.Parameters.Add(new NpgsqlParameter { Value = subject ?? "" });
        c.Parameters.Add(new NpgsqlParameter { Value = Now - window });
        return (long)(await c.ExecuteScalarAsync(ct))!;
    }

    // ---- rows ----

    private async Task<(AccountUser User, PasswordHash Hash)?> FindByEmailAsync(string key, CancellationToken ct)
    {
        // ReadUser and the hash below read by position, so the order of these columns must not
        // change.
        await using var c = db.CreateCommand("SELECT uid, email, anonymous, display_name, created, pw_algorithm, pw_iterations, pw_salt, pw_hash FROM accounts WHERE email_key = $1");
        c.Parameters.Add(new NpgsqlParameter { Value = key });
        await using var r = await c.ExecuteReaderAsync(ct);
        if (!await r.ReadAsync(ct)) return null;
        var user = ReadUser(r);
        // Only the algorithm is tested for NULL, so the four password columns must be set or empty
        // together, as InsertAccountAsync and SetPasswordAsync write them.
        var hash = r.IsDBNull(5) ? null : new PasswordHash(r.GetString(5), r.GetInt32(6), r.GetFieldValue<byte[]>(7), r.GetFieldValue<byte[]>(8));
        return (user, hash);
    }

    /// <summary>
    /// Expects uid, email, anonymous, display_name and created as the first five columns of the
    /// query. None may be NULL, which is why guests are stored with an empty e-mail.
    /// </summary>
    private static AccountUser ReadUser(NpgsqlDataReader r) =>
        new(r.GetString(0), r.GetString(1), r.GetBoolean(2), r.GetString(3), r.GetInt64(4));

    /// <summary>
    /// A null hash turns into four nulls, which ExecAsync writes as NULL.
    /// </summary>
    private static Task InsertAccountAsync(NpgsqlConnection conn, AccountUser user, string emailKey, PasswordHash hash, CancellationToken ct) =>
        ExecAsync(conn, "INSERT INTO accounts(uid, email, email_key, anonymous, display_name, created, pw_algorithm, pw_iterations, pw_salt, pw_hash) VALUES($1, $2, $3, $4, $5, $6, $7, $8, $9, $10)", ct,
            user.UserId, user.Email, emailKey, user.IsAnonymous, user.DisplayName, user.CreatedUnixSeconds,
            hash?.Algorithm, hash?.Iterations, hash?.Salt, hash?.Hash);

    private static Task SetPasswordAsync(NpgsqlConnection conn, string uid, PasswordHash hash, CancellationToken ct) =>
        ExecAsync(conn, "UPDATE accounts SET pw_algorithm = $2, pw_iterations = $3, pw_salt = $4, pw_hash = $5 WHERE uid = $1", ct,
            uid, hash.Algorithm, hash.Iterations, hash.Salt, hash.Hash);

    /// <summary>
    /// Returns the only copy of the token, as the row holds its hash. The caller supplies the
    /// connection so that the insert can join its open transaction.
    /// </summary>
    private async Task<string> StartSessionAsync(NpgsqlConnection conn, string uid, CancellationToken ct)
    {
        var token = RandomToken();
        var now = Now;
        // $3 fills both created and recent_auth: a new session counts as a recent sign-in, so
        // sensitive changes are open to it straight away.
        await ExecAsync(conn, "INSERT INTO sessions(token_hash, uid, created, expires, recent_auth) VALUES($1, $2, $3, $4, $3)", ct,
            Sha256(token), uid, now, now + options.SessionLifetime);
        return token;
    }

    /// <summary>
    /// Opens its own connection and so commits on its own; steps belonging to a transaction must
    /// use the overload that takes the connection.
    /// </summary>
    private async Task<int> ExecAsync(string sql, CancellationToken ct, params object[] values)
    {
        await using var conn = await db.OpenConnectionAsync(ct);
        return await ExecAsync(conn, sql, ct, values);
    }

    /// <summary>
    /// Runs inside whatever transaction is open on the connection, although none is passed. Returns
    /// the number of rows affected.
    /// </summary>
    private static async Task<int> ExecAsync(NpgsqlConnection conn, string sql, CancellationToken ct, params object[] values)
    {
        await using var c = new NpgsqlCommand(sql, conn);
        // Values bind by position, the first to $1. A long[] or byte[] is not an object[], so it
        // arrives as a single value, which ANY($1) needs. Npgsql takes DBNull, not null, for NULL.
        foreach (var v in values) c.Parameters.Add(new NpgsqlParameter { Value = v ?? DBNull.Value });
        return await c.ExecuteNonQueryAsync(ct);
    }

    // ---- values ----

    private static string EmailKey(string email) => AccountRules.EmailKey(email);

    private static string NewUserId() => AccountTokens.NewUserId();
    private static string RandomToken() => AccountTokens.NewToken();
    /// <summary>
    /// Rows are found by equality on this hash, so the same token must keep giving the same bytes;
    /// changing it would cut off stored sessions and reset links.
    /// </summary>
    private static byte[] Sha256(string token) => AccountTokens.Hash(token);
}
