/*
 * Exercises sign-up, sign-in, sessions, account changes, deletion and rate limits through HTTP
 * calls to a running server. xUnit builds a new instance for each test case and calls
 * InitializeAsync before it and DisposeAsync after it, so the server lives for one case. Each
 * AuthApi holds its own session token and so plays one device; SignedUp gives a test its account.
 * SQL reads what replies do not show and moves timestamps back, so that expiry needs no waiting.
 * Two tests start a second, stricter server on the same database and clear auth_attempts first,
 * because the failure counts are stored there.
 */
using System.Net;
using System.Security.Cryptography;
using System.Text;
using Fieldwise.Services;
using Npgsql;

namespace Fieldwise.Server.Tests.Accounts;

/// <summary>The account flows over HTTP against a real PostgreSQL, with the codes the app's message tables know.</summary>
[Collection(PostgresCollection.Name)]
public sealed class AccountFlowTests(PostgresFixture pg) : IAsyncLifetime
{
    /// <summary>
    /// The connection string, set by InitializeAsync before the test body runs; tests that start a
    /// second server rely on that to reach the same rows.
    /// </summary>
    private string _db;
    private AccountServer _server;
    /// <summary>
    /// Static because each test case has its own instance; the counter goes on across them.
    /// </summary>
    private static int _next;

    /// <summary>
    /// The account limit of 5 is low enough to reach in a test. The two address limits are high
    /// because these clients all connect over loopback and count as one address; a low limit would
    /// hold back tests that are about something else.
    /// </summary>
    public async Task InitializeAsync() => _server = await AccountServer.StartAsync(_db ??= pg.CreateDatabase(), new Dictionary<string, string>
    {
        ["Accounts:MaxFailuresPerAccount"] = "5",
        ["Accounts:MaxFailuresPerAddress"] = "1000",
        ["Accounts:MaxGuestsPerAddress"] = "1000",
    });
    public async Task DisposeAsync() => await _server.DisposeAsync();

    private AuthApi Api() => new(_server.Client());
    /// <summary>
    /// The result has no capital letters (the GUID's N format is lower-case hex), so
    /// ToUpperInvariant in the tests gives a different spelling, and the value can be compared
    /// directly with stored text.
    /// </summary>
    private static string NewEmail() => $"user{Interlocked.Increment(ref _next)}-{Guid.NewGuid():N}@example.org";

    /// <summary>
    /// Returns a client that is already signed in: sign-up itself leaves a token on it. The check
    /// on Code makes a failed sign-up stop the test here instead of showing up later as a confusing
    /// refusal.
    /// </summary>
    private async Task<(AuthApi Api, string Email, string Uid)> SignedUp(string password = "secret1")
    {
        var api = Api();
        string email = NewEmail();
        var r = await api.SignUp(email, password);
        Assert.Null(r.Code);
        return (api, email, r.Uid);
    }

    [Theory]
    [InlineData("", "secret1", AuthErrorCodes.MissingEmail)]
    [InlineData("no-at-sign.example.org", "secret1", AuthErrorCodes.InvalidEmail)]
    [InlineData("a@b", "secret1", AuthErrorCodes.InvalidEmail)]
    [InlineData("zero\u200bwidth@example.org", "secret1", AuthErrorCodes.InvalidEmail)]
    [InlineData("fine@example.org", "", AuthErrorCodes.MissingPassword)]
    [InlineData("fine@example.org", "five5", AuthErrorCodes.WeakPassword)]
    public async Task Sign_up_refuses_bad_input_with_its_code_and_stores_nothing(string email, string password, int code)
    {
        // Counting before and after shows that the refusal came before the insert; the reply's
        // code alone would not prove it.
        long before = (long)await _server.SqlAsync("SELECT count(*) FROM accounts");
        var r = await Api().SignUp(email, password);
        Assert.Equal(code, r.Code);
        Assert.Equal(HttpStatusCode.BadRequest, r.Status);
        Assert.Equal(before, (long)await _server.SqlAsync("SELECT count(*) FROM accounts"));
    }

    [Fact]
    public async Task A_second_sign_up_with_the_address_in_other_letter_case_is_refused()
    {
        var (_, email, _) = await SignedUp();
        var r = await Api().SignUp(email.ToUpperInvariant(), "another1");
        Assert.Equal(AuthErrorCodes.EmailAlreadyInUse, r.Code);
        Assert.Equal(HttpStatusCode.Conflict, r.Status);
    }

    [Fact]
    public async Task Unknown_address_and_wrong_password_give_the_same_answer()
    {
        // The whole body is compared as well as the status, since any difference between the two
        // replies would tell a caller which addresses have accounts.
        var (_, email, _) = await SignedUp();
        var wrong = await Api().SignIn(email, "wrong-password");
        var unknown = await Api().SignIn(NewEmail(), "wrong-password");
        Assert.Equal(AuthErrorCodes.WrongPassword, wrong.Code);
        Assert.Equal(wrong.Status, unknown.Status);
        Assert.Equal(wrong.Body.ToString(), unknown.Body.ToString());
    }

    [Fact]
    public async Task The_remembered_session_opens_the_account_until_sign_out()
    {
        var (api, email, uid) = await SignedUp();
        var other = Api();
        Assert.Null((await other.SignIn(email.ToUpperInvariant(), "secret1")).Code);
        var me = await other.Me();
        Assert.Equal(uid, me.Uid);
        // Sign-in used the upper-case spelling, yet the account reports the address as it was
        // given at sign-up.
        Assert.Equal(email, me.User.GetProperty("email").GetString());
        Assert.False(me.User.GetProperty("anonymous").GetBoolean());
        Assert.Null((await other.SignOut()).Code);
        Assert.Equal(AuthErrorCodes.NoCurrentUser, (await other.Me()).Code);
        // Ending one session leaves the other.
        Assert.Equal(uid, (await api.Me()).Uid);
    }

    [Theory]
    [InlineData(null)]
    [InlineData("")]
    [InlineData("not-a-token")]
    [InlineData("AAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAA")]
    public async Task A_missing_or_unknown_token_opens_nothing(string token)
    {
        // The token is set by hand, so no sign-in happens; each value must end in the same 401,
        // without an error for null or for text that is not a token.
        var api = Api();
        api.Token = token;
        var r = await api.Me();
        Assert.Equal(AuthErrorCodes.NoCurrentUser, r.Code);
        Assert.Equal(HttpStatusCode.Unauthorized, r.Status);
    }

    [Fact]
    public async Task Tokens_are_256_random_bits_kept_only_as_their_hash_and_expire()
    {
        var (api, _, uid) = await SignedUp();
        // The token is URL-safe Base64 without padding. 32 bytes encode to 43 characters, and
        // Base64 decoding needs a multiple of four, so one "=" is added after "-" and "_" are
        // mapped back to "+" and "/".
        var raw = Convert.FromBase64String(api.Token.Replace('-', '+').Replace('_', '/') + "=");
        Assert.Equal(32, raw.Length);
        // The hash is taken over the token's text as UTF-8, not over the 32 decoded bytes; hashing
        // the latter would find no row.
        var hash = SHA256.HashData(Encoding.UTF8.GetBytes(api.Token));
        Assert.Equal(1L, (long)await _server.SqlAsync("SELECT count(*) FROM sessions WHERE token_hash = $1 AND uid = $2", hash, uid));
        // Searches the same column for the token's own bytes, which must not be there in place of
        // the hash.
        Assert.Equal(0L, (long)await _server.SqlAsync("SELECT count(*) FROM sessions WHERE token_hash = $1", Encoding.UTF8.GetBytes(api.Token)));
        await _server.SqlAsync("UPDATE sessions SET expires = now() - interval '1 second' WHERE token_hash = $1", hash);
        Assert.Equal(AuthErrorCodes.NoCurrentUser, (await api.Me()).Code);
    }

    [Fact]
    public async Task A_guest_gets_a_new_account_and_no_email_or_password_changes()
    {
        var api = Api();
        var r = await api.Guest();
        Assert.Null(r.Code);
        Assert.True(r.User.GetProperty("anonymous").GetBoolean());
        Assert.Equal("", r.User.GetProperty("email").GetString());
        // A second guest call from a new client must give another uid, so guests do not share one
        // account.
        Assert.NotEqual(r.Uid, (await Api().Guest()).Uid);
        Assert.Equal(AuthErrorCodes.OperationNotAllowed, (await api.UpdateEmail(NewEmail())).Code);
        Assert.Equal(AuthErrorCodes.OperationNotAllowed, (await api.UpdatePassword("secret22")).Code);
        // A guest's deletion needs no re-authentication: it has no credentials to give.
        await _server.SqlAsync("UPDATE sessions SET recent_auth = now() - interval '1 day'");
        Assert.Null((await api.Delete()).Code);
        Assert.Equal(AuthErrorCodes.NoCurrentUser, (await api.Me()).Code);
    }

    /// <summary>
    /// Moves only recent_auth, for this client's session alone. Six minutes is beyond what the
    /// server accepts as recent, while the session's expiry stays as it was, so the client remains
    /// signed in.
    /// </summary>
    private async Task AgeSignIn(AuthApi api) =>
        await _server.SqlAsync("UPDATE sessions SET recent_auth = now() - interval '6 minutes' WHERE token_hash = $1", SHA256.HashData(Encoding.UTF8.GetBytes(api.Token)));

    [Fact]
    public async Task Sensitive_changes_need_a_recent_sign_in_kept_in_the_database()
    {
        var (api, email, _) = await SignedUp();
        await AgeSignIn(api);
        Assert.Equal(AuthErrorCodes.RequiresRecentLogin, (await api.UpdateEmail(NewEmail())).Code);
        Assert.Equal(AuthErrorCodes.RequiresRecentLogin, (await api.UpdatePassword("secret22")).Code);
        var refused = await api.Delete();
        Assert.Equal(AuthErrorCodes.RequiresRecentLogin, refused.Code);
        Assert.Equal(HttpStatusCode.Forbidden, refused.Status);
        // The refusals leave the session open: only the sensitive calls are closed to it.
        Assert.Null((await api.Me()).Code);

        // A failed re-authentication must not renew the recent sign-in, so the password change is
        // tried again after it and is still refused. Only the correct password opens the way.
        Assert.Equal(AuthErrorCodes.WrongPassword, (await api.Reauthenticate(email, "wrong-one")).Code);
        Assert.Equal(AuthErrorCodes.RequiresRecentLogin, (await api.UpdatePassword("secret22")).Code);
        Assert.Null((await api.Reauthenticate(email, "secret1")).Code);
        Assert.Null((await api.UpdatePassword("secret22")).Code);
    }

    [Fact]
    public async Task Re_authentication_with_another_accounts_credentials_is_a_mismatch()
    {
        var (api, _, _) = await SignedUp();
        var (_, otherEmail, _) = await SignedUp("other-secret");
        // The credentials are valid but belong to someone else, so the answer is a mismatch, not a
        // wrong password. The next call has no session at all, and that is reported first even
        // though its credentials are right.
        Assert.Equal(AuthErrorCodes.UserMismatch, (await api.Reauthenticate(otherEmail, "other-secret")).Code);
        Assert.Equal(AuthErrorCodes.NoCurrentUser, (await Api().Reauthenticate(otherEmail, "other-secret")).Code);
    }

    [Fact]
    public async Task A_password_change_ends_the_other_sessions_and_keeps_this_one()
    {
        var (api, email, uid) = await SignedUp();
        // A second client signed in to the same account, with its own token, stands for the
        // session that must end.
        var laptop = Api();
        Assert.Null((await laptop.SignIn(email, "secret1")).Code);
        Assert.Null((await api.UpdatePassword("brand-new")).Code);
        Assert.Equal(uid, (await api.Me()).Uid);
        Assert.Equal(AuthErrorCodes.NoCurrentUser, (await laptop.Me()).Code);
        Assert.Equal(AuthErrorCodes.WrongPassword, (await Api().SignIn(email, "secret1")).Code);
        Assert.Null((await Api().SignIn(email, "brand-new")).Code);
    }

    [Fact]
    public async Task An_email_change_moves_the_sign_in_and_cannot_take_another_accounts_address()
    {
        var (api, email, uid) = await SignedUp();
        var (_, taken, _) = await SignedUp();
        // Upper case shows that the check for a taken address ignores letter case here as it does
        // at sign-up.
        Assert.Equal(AuthErrorCodes.EmailAlreadyInUse, (await api.UpdateEmail(taken.ToUpperInvariant())).Code);
        Assert.Equal(AuthErrorCodes.InvalidEmail, (await api.UpdateEmail("not an address")).Code);
        string moved = NewEmail();
        var r = await api.UpdateEmail(moved);
        Assert.Null(r.Code);
        Assert.Equal(moved, r.User.GetProperty("email").GetString());
        // The old address now answers like an unknown one, and the new one opens the same uid with
        // the unchanged password.
        Assert.Equal(AuthErrorCodes.WrongPassword, (await Api().SignIn(email, "secret1")).Code);
        Assert.Equal(uid, (await Api().SignIn(moved, "secret1")).Uid);
    }

    [Fact]
    public async Task The_display_name_is_stored_with_the_account()
    {
        var (api, _, _) = await SignedUp();
        Assert.Null((await api.UpdateDisplayName("keeper07")).Code);
        Assert.Equal("keeper07", (await api.Me()).User.GetProperty("displayName").GetString());
        Assert.Equal(AuthErrorCodes.OperationNotAllowed, (await api.UpdateDisplayName(new string('x', 300))).Code);
    }

    public static TheoryData<string, string, string, int, HttpStatusCode> BadBodies() => new()
    {
        // name, endpoint, body, code, status (a name starting "as TYPE:" sends it so, the others as JSON)
        { "as text/plain: a sign-in a web page could send", "signin", "{\"email\":\"a@example.org\",\"password\":\"secret1\"}", AuthErrorCodes.OperationFailed, HttpStatusCode.UnsupportedMediaType },
        { "as application/x-www-form-urlencoded: a display name", "display-name", "{\"displayName\":\"forged\"}", AuthErrorCodes.OperationFailed, HttpStatusCode.UnsupportedMediaType },
        { "not JSON", "signin", "{\"email\":", AuthErrorCodes.OperationFailed, HttpStatusCode.BadRequest },
        { "not an object", "signin", "[1,2]", AuthErrorCodes.OperationFailed, HttpStatusCode.BadRequest },
        { "half of a character", "signin", "{\"email\":\"a\\ud800@example.org\",\"password\":\"secret1\"}", AuthErrorCodes.OperationFailed, HttpStatusCode.BadRequest },
        { "larger than the server takes", "signin", "{\"email\":\"" + new string('a', 2 << 20) + "\"}", AuthErrorCodes.OperationFailed, HttpStatusCode.RequestEntityTooLarge },
        { "NUL in the display name", "display-name", "{\"displayName\":\"keeper\\u000007\"}", AuthErrorCodes.OperationNotAllowed, HttpStatusCode.Forbidden },
    };

    [Theory]
    [MemberData(nameof(BadBodies))]
    public async Task A_body_the_account_service_cannot_take_gets_its_code_and_changes_nothing(string name, string endpoint, string body, int code, HttpStatusCode status)
    {
        // "as text/plain: a sign-in…" gives "text/plain", the part from index 3 up to the first
        // colon. A name that starts with "as " must therefore contain a colon, or the slice
        // throws.
        string type = name.StartsWith("as ", StringComparison.Ordinal) ? name[3..name.IndexOf(':')] : "application/json";
        var (api, _, uid) = await SignedUp();
        // Stores a known name first, so that the check on display_name below can notice a change.
        Assert.Null((await api.UpdateDisplayName("keeper07")).Code);
        var r = await api.Send(HttpMethod.Post, endpoint, content: new StringContent(body, Encoding.UTF8, type));
        Assert.Equal(code, r.Code);
        Assert.Equal(status, r.Status);
        Assert.Equal("keeper07", await _server.SqlAsync("SELECT display_name FROM accounts WHERE uid = $1", uid));
        // A bad body is the client's mistake, so it must not appear in the server's log as a
        // warning or an unhandled exception.
        Assert.DoesNotContain(_server.Log.Lines, l => l.StartsWith("Warning", StringComparison.Ordinal) || l.Contains("unhandled exception", StringComparison.OrdinalIgnoreCase));
    }

    [Fact]
    public async Task Deletion_ends_every_session_and_frees_the_address_and_leaves_the_data_to_the_purge()
    {
        var (api, email, uid) = await SignedUp();
        var phone = Api();
        await phone.SignIn(email, "secret1");
        Assert.Null((await api.Delete()).Code);
        Assert.Equal(AuthErrorCodes.NoCurrentUser, (await api.Me()).Code);
        Assert.Equal(AuthErrorCodes.NoCurrentUser, (await phone.Me()).Code);
        Assert.Equal(AuthErrorCodes.WrongPassword, (await Api().SignIn(email, "secret1")).Code);
        // Deletion records the uid in deleted_accounts, and that row does not stop the same
        // address from signing up again below.
        Assert.Equal(1L, (long)await _server.SqlAsync("SELECT count(*) FROM deleted_accounts WHERE uid = $1", uid));
        Assert.Null((await Api().SignUp(email, "secret1")).Code);
    }

    [Fact]
    public async Task Wrong_passwords_hold_one_account_back_and_the_hold_ends_with_the_window()
    {
        var (_, email, uid) = await SignedUp();
        // Five failures use up the limit set in InitializeAsync. The sixth attempt has the right
        // password and is still refused, so the hold does not depend on what is typed.
        for (int i = 0; i < 5; i++) Assert.Equal(AuthErrorCodes.WrongPassword, (await Api().SignIn(email, "wrong-" + i)).Code);
        var held = await Api().SignIn(email, "secret1");
        Assert.Equal(AuthErrorCodes.TooManyRequests, held.Code);
        Assert.Equal(HttpStatusCode.TooManyRequests, held.Status);
        // Another account is not held back.
        var (_, other, _) = await SignedUp();
        Assert.Null((await Api().SignIn(other, "secret1")).Code);
        // The count lives in the database: once its rows leave the window the right password works.
        await _server.SqlAsync("UPDATE auth_attempts SET at = at - interval '16 minutes' WHERE scope = 'a' AND subject = $1", email);
        // Only the failure rows were moved back, by sixteen minutes, which puts them outside the
        // window; nothing was restarted or reset.
        Assert.Equal(uid, (await Api().SignIn(email, "secret1")).Uid);
    }

    [Fact]
    public async Task A_burst_of_parallel_guesses_cannot_pass_the_limit_together()
    {
        var (_, email, _) = await SignedUp();
        // 24 sign-ins start together, each with its own client. If the count were read and raised
        // in separate steps, many could see a free place before any failure was recorded.
        var replies = await Task.WhenAll(Enumerable.Range(0, 24).Select(i => Api().SignIn(email, "guess-" + i)));
        Assert.All(replies, r => Assert.Contains(r.Code, new int?[] { AuthErrorCodes.WrongPassword, AuthErrorCodes.TooManyRequests }));
        // At most 5 of the 24 may reach the password check, so at least 19 must be refused as too
        // many.
        Assert.True(replies.Count(r => r.Code == AuthErrorCodes.WrongPassword) <= 5, "more than five passwords were checked");
    }

    [Fact]
    public async Task One_client_address_is_held_back_across_accounts_and_guests_are_limited_per_address()
    {
        // This server shares its database with _server but has its own limits, so accounts made
        // through SignedUp exist here too.
        await using var strict = await AccountServer.StartAsync(_db ??= pg.CreateDatabase(), new Dictionary<string, string>
        {
            ["Accounts:MaxFailuresPerAddress"] = "3",
            ["Accounts:MaxGuestsPerAddress"] = "2",
        });
        // Rows of the other tests' address do not count here.
        await strict.SqlAsync("DELETE FROM auth_attempts");
        var api = new AuthApi(strict.Client());
        // Each failure names a different, unknown address, so no single account collects more than
        // one; only the client address reaches 3.
        for (int i = 0; i < 3; i++) Assert.Equal(AuthErrorCodes.WrongPassword, (await api.SignIn(NewEmail(), "whatever1")).Code);
        // The sign-up goes through _server, whose limits are high; the right password is then
        // refused by the strict server because of the client address alone.
        var (_, email, _) = await SignedUp();
        Assert.Equal(AuthErrorCodes.TooManyRequests, (await api.SignIn(email, "secret1")).Code);

        // Guests are counted apart from failed sign-ins: the address is already held back for
        // those, yet two guests still pass.
        Assert.Null((await api.Guest()).Code);
        Assert.Null((await api.Guest()).Code);
        long guests = (long)await strict.SqlAsync("SELECT count(*) FROM accounts WHERE anonymous");
        Assert.Equal(AuthErrorCodes.TooManyRequests, (await api.Guest()).Code);
        // The refused third call must not leave a guest account behind.
        Assert.Equal(guests, (long)await strict.SqlAsync("SELECT count(*) FROM accounts WHERE anonymous"));
        // Scope 'g' holds the guest rows; 61 minutes puts them outside the guest window, which
        // frees the address again.
        await strict.SqlAsync("UPDATE auth_attempts SET at = at - interval '61 minutes' WHERE scope = 'g'");
        Assert.Null((await api.Guest()).Code);
    }

    [Fact]
    public async Task A_database_that_goes_away_gets_a_clear_code_and_the_account_works_again_after()
    {
        var (api, email, uid) = await SignedUp();
        string name = new NpgsqlConnectionStringBuilder(_db).Database;
        // Closes or reopens the database. Both statements are needed: ALTER DATABASE leaves open
        // connections working, and ending those alone would let the server reconnect. The command
        // runs from the "postgres" database, so it does not end its own connection, and without
        // pooling, so none lingers. The name and the flag are put into the text because ALTER
        // DATABASE takes no parameters; the name is unquoted and must be a plain lower-case
        // identifier.
        async Task Allow(bool allow)
        {
            await using var admin = new NpgsqlConnection(new NpgsqlConnectionStringBuilder(_db) { Database = "postgres", Pooling = false }.ConnectionString);
            await admin.OpenAsync();
            await using var c = new NpgsqlCommand($"ALTER DATABASE {name} ALLOW_CONNECTIONS {allow}; SELECT pg_terminate_backend(pid) FROM pg_stat_activity WHERE datname = '{name}'", admin);
            await c.ExecuteNonQueryAsync();
        }
        // The finally below reopens the database even when an assertion fails, so it is not left
        // closed to later connections.
        await Allow(false);
        try
        {
            var r = await Api().SignIn(email, "secret1");
            Assert.Equal(HttpStatusCode.ServiceUnavailable, r.Status);
            Assert.Equal(AuthErrorCodes.OperationFailed, r.Code);
            Assert.Equal(AuthErrorCodes.OperationFailed, (await api.Me()).Code);
        }
        finally { await Allow(true); }
        // The old token still works without a new sign-in or a server restart, since the session
        // is a stored row.
        Assert.Equal(uid, (await api.Me()).Uid);
        Assert.Equal(uid, (await Api().SignIn(email, "secret1")).Uid);
    }

    [Theory]
    // Behind a trusted proxy, each forwarded client is held back on its own.
    [InlineData("127.0.0.1", "203.0.113.5", "203.0.113.6", false)]
    [InlineData("127.0.0.1", "198.51.100.1, 203.0.113.5", "198.51.100.1, 203.0.113.6", false)]
    [InlineData("127.0.0.1", "203.0.113.5", "203.0.113.5", true)]
    // Whatever a client writes left of what the proxy appended does not make it another client.
    [InlineData("127.0.0.1", "203.0.113.5", "10.9.9.9, 203.0.113.5", true)]
    // Without a trusted proxy the header is the client's own word: ignored.
    [InlineData("", "203.0.113.5", "203.0.113.6", true)]
    [InlineData("192.0.2.1", "203.0.113.5", "203.0.113.6", true)]
    public async Task The_client_address_comes_from_a_trusted_proxy_only(string proxies, string guessesFrom, string thenFrom, bool held)
    {
        var settings = new Dictionary<string, string> { ["Accounts:MaxFailuresPerAddress"] = "2" };
        if (proxies != "") settings["Accounts:TrustedProxies:0"] = proxies;
        await using var server = await AccountServer.StartAsync(_db, settings);
        await server.SqlAsync("DELETE FROM auth_attempts");
        // Builds the request by hand to set the forwarded header. The result is the error code, or
        // null when the reply has none, which is how a successful sign-in looks.
        async Task<int?> SignIn(string email, string password, string forwarded)
        {
            using var request = new HttpRequestMessage(HttpMethod.Post, "/v1/auth/signin") { Content = System.Net.Http.Json.JsonContent.Create(new { email, password }) };
            request.Headers.Add("X-Forwarded-For", forwarded);
            using var response = await server.Client().SendAsync(request);
            return System.Text.Json.JsonDocument.Parse(await response.Content.ReadAsStringAsync()).RootElement.TryGetProperty("code", out var c) ? c.GetInt32() : null;
        }
        // A new address for each guess keeps the per-account count out of play, so only the client
        // address can cause the hold.
        for (int i = 0; i < 2; i++) Assert.Equal(AuthErrorCodes.WrongPassword, await SignIn(NewEmail(), "whatever1", guessesFrom));
        var (_, email, _) = await SignedUp();
        Assert.Equal(held ? AuthErrorCodes.TooManyRequests : null, await SignIn(email, "secret1", thenFrom));
    }

    [Fact]
    public async Task A_malformed_body_gets_a_clear_error()
    {
        // Sign-in needs no session, so the broken body itself decides the answer.
        var r = await Api().Send(HttpMethod.Post, "signin", content: new StringContent("{not json", Encoding.UTF8, "application/json"));
        Assert.Equal(HttpStatusCode.BadRequest, r.Status);
        Assert.Equal(AuthErrorCodes.OperationFailed, r.Code);
    }
}
