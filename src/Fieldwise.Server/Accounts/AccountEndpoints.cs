/*
 * Maps the account routes onto AccountStore and turns its outcomes into HTTP answers. Guard wraps
 * the handlers and answers database failures; inside it, Signed resolves the bearer token to a
 * session and WithBody reads the JSON body, so a store method runs only once both have succeeded
 * where a route needs them. Answer and Error write the resulting AuthOutcome as JSON, with
 * StatusOf choosing the status of an error. The two /reset routes serve a browser instead and
 * answer with pages from ResetPage. Client supplies the address that the store's limits count
 * against.
 */
using System.Net;
using System.Text.Json;
using Fieldwise.Services;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Npgsql;

namespace Fieldwise.Server.Accounts;

/// <summary>
/// /v1/auth/...: sign-up, sign-in, guest, the remembered session, re-authentication, the changes
/// of e-mail, password and display name, deletion, sign-out, and password reset with its page.
/// A failure answers {"code", "message"} with the codes the app's message tables know.
/// </summary>
public static class AccountEndpoints
{
    /// <summary>
    /// The Web defaults match property names regardless of case, so a JSON "email" fills Email.
    /// </summary>
    private static readonly JsonSerializerOptions Json = new(JsonSerializerDefaults.Web);

    public static RouteGroupBuilder MapAccounts(this RouteGroupBuilder auth)
    {
        // Set on the group, the filter covers the routes mapped on it below without each having to
        // ask for it.
        auth.AddEndpointFilter(Guard);
        auth.MapPost("/signup", async (HttpContext http, AccountStore store) =>
            await WithBody(http, b => store.SignUpAsync(b.Email, b.Password, Client(http), http.RequestAborted)));
        auth.MapPost("/signin", async (HttpContext http, AccountStore store) =>
            await WithBody(http, b => store.SignInAsync(b.Email, b.Password, Client(http), http.RequestAborted)));
        auth.MapPost("/guest", async (HttpContext http, AccountStore store) =>
            Answer(await store.GuestAsync(Client(http), http.RequestAborted)));

        // The outcome carries no token, so the answer holds the user only; the caller already has
        // its token.
        auth.MapGet("/me", async (HttpContext http, AccountStore store) =>
            await Signed(http, store, s => Task.FromResult(Answer(AuthOutcome.Of(s.User)))));
        // Signed is the outer wrapper here and below: without a live session the request ends
        // before its body is read.
        auth.MapPost("/reauthenticate", async (HttpContext http, AccountStore store) =>
            await Signed(http, store, s => WithBody(http, b => store.ReauthenticateAsync(s, b.Email, b.Password, Client(http), http.RequestAborted))));
        auth.MapPost("/email", async (HttpContext http, AccountStore store) =>
            await Signed(http, store, s => WithBody(http, b => store.UpdateEmailAsync(s, b.Email, http.RequestAborted))));
        auth.MapPost("/password", async (HttpContext http, AccountStore store) =>
            await Signed(http, store, s => WithBody(http, b => store.UpdatePasswordAsync(s, b.Password, http.RequestAborted))));
        auth.MapPost("/display-name", async (HttpContext http, AccountStore store) =>
            await Signed(http, store, s => WithBody(http, b => store.UpdateDisplayNameAsync(s, b.DisplayName, http.RequestAborted))));
        auth.MapDelete("/me", async (HttpContext http, AccountStore store) =>
            await Signed(http, store, s => Answered(store.DeleteAsync(s, http.RequestAborted))));
        auth.MapPost("/signout", async (HttpContext http, AccountStore store) =>
            await Signed(http, store, async s => { await store.SignOutAsync(s, http.RequestAborted); return Answer(AuthOutcome.Done); }));

        auth.MapPost("/reset-mail", async (HttpContext http, AccountStore store, ResetMailer mailer, AccountOptions options, IServer server) =>
            await WithBody(http, async b =>
            {
                // The token is null both for an unknown address and for one that fails the e-mail
                // check; only the latter puts an error in the outcome.
                var (outcome, token, email) = await store.RequestResetAsync(b.Email, http.RequestAborted);
                // A refused mail leaves nobody holding the link, so its token is deleted at once;
                // the callback lets the mailer do the same later. Neither deletion takes the
                // request's cancellation token, since the caller may hang up before it runs.
                if (token != null && !mailer.Enqueue(email, ResetLink(options, server, token), () => store.ForgetResetTokenAsync(token)))
                    await store.ForgetResetTokenAsync(token);
                // "Sent" whether or not the address has an account.
                return outcome;
            }));

        auth.MapGet("/reset", async (HttpContext http, AccountStore store) =>
        {
            // Opening the link only checks the token and does not spend it, so the page can be
            // reloaded. A missing parameter reads as null, which the store reports as unusable.
            string token = http.Request.Query["token"];
            return await store.ResetTokenUsableAsync(token, http.RequestAborted) ? ResetPage.Form(token) : ResetPage.Invalid();
        });
        auth.MapPost("/reset", async (HttpContext http, AccountStore store) =>
        {
            if (!http.Request.HasFormContentType) return ResetPage.Invalid();
            IFormCollection form;
            // A body that is not the page's form (a broken multipart one, one past the size limit) is not a reset.
            try { form = await http.Request.ReadFormAsync(http.RequestAborted); }
            catch (Exception e) when (e is InvalidDataException or IOException && !http.RequestAborted.IsCancellationRequested) { return ResetPage.Invalid(); }
            string token = form["token"], password = form["password"], confirm = form["confirm"];
            // Checked before the passwords are compared, so a dead link is reported as such rather
            // than offering the form again.
            if (!await store.ResetTokenUsableAsync(token, http.RequestAborted)) return ResetPage.Invalid();
            if (password != confirm) return ResetPage.Form(token, "The two passwords differ.");
            var outcome = await store.ConfirmResetAsync(token, password, http.RequestAborted);
            // A null code means success. InvalidResetToken can still occur after the check above,
            // when another request spends the token in between. The default arm shows the form
            // again with the same token, which works because the store checks the password before
            // it takes the token.
            return outcome.Error?.Code switch
            {
                null => ResetPage.Done(),
                AuthErrorCodes.InvalidResetToken => ResetPage.Invalid(),
                AuthErrorCodes.TooManyRequests => ResetPage.Failed(),
                _ => ResetPage.Form(token, outcome.Error.Message),
            };
        }).DisableAntiforgery();
        return auth;
    }

    /// <summary>The link of a reset mail: the configured public address, else the server's own, never the request's Host header.</summary>
    internal static string ResetLink(AccountOptions options, IServer server, string token)
    {
        string root = options.PublicUrl;
        if (string.IsNullOrEmpty(root))
            root = server.Features.Get<IServerAddressesFeature>()?.Addresses.FirstOrDefault() ?? "http://127.0.0.1";
        // Trailing slashes are trimmed so that a root written with or without one gives the same
        // link.
        return root.TrimEnd('/') + "/v1/auth/reset?token=" + Uri.EscapeDataString(token);
    }

    /// <summary>The client address the limits count against: the connection's, or what a trusted proxy says it forwarded for.</summary>
    internal static string Client(HttpContext http)
    {
        var remote = http.Connection.RemoteIpAddress;
        // Connections without an IP address share the empty string, and so one count.
        if (remote == null) return "";
        // A dual-stack socket reports an IPv4 peer in IPv6 form; unmapping it gives one client one
        // key and lets it match an IPv4 entry among the trusted proxies.
        if (remote.IsIPv4MappedToIPv6) remote = remote.MapToIPv4();
        var trusted = http.RequestServices.GetRequiredService<AccountOptions>().TrustedProxies;
        string address = remote.ToString();
        // Addresses are compared as text, so TrustedProxies entries must be spelled as
        // IPAddress.ToString writes them; another spelling of the same IPv6 address does not
        // match.
        if (trusted.Length == 0 || !trusted.Contains(address)) return address;
        // The rightmost hop that is not one of ours is the client; the ones left of it it wrote itself.
        var hops = string.Join(',', http.Request.Headers["X-Forwarded-For"].ToArray()).Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
        // With hops "A, B, P" and P trusted, the walk skips P and returns B; A is never looked at.
        for (int i = hops.Length - 1; i >= 0; i--)
        {
            // A hop that is not an address ends the walk with the proxy's own address, so
            // arbitrary header text never becomes a key for the limits.
            if (!IPAddress.TryParse(hops[i], out var hop)) return address;
            string h = (hop.IsIPv4MappedToIPv6 ? hop.MapToIPv4() : hop).ToString();
            if (!trusted.Contains(h)) return h;
        }
        // Reached when the header is absent or names only trusted proxies; the request then counts
        // against the connecting proxy.
        return address;
    }

    /// <summary>The bearer token of the request, or null.</summary>
    public static string BearerToken(HttpRequest request)
    {
        // The scheme is matched regardless of case, so "bearer abc" gives "abc"; a missing header
        // or another scheme gives null, which SessionAsync treats as no session.
        string h = request.Headers.Authorization;
        const string prefix = "Bearer ";
        return h != null && h.StartsWith(prefix, StringComparison.OrdinalIgnoreCase) ? h[prefix.Length..].Trim() : null;
    }

    /// <summary>
    /// Runs the work only with a live session. A missing, unknown or expired token gets the same
    /// 401 answer, because SessionAsync returns null for all three.
    /// </summary>
    private static async Task<IResult> Signed(HttpContext http, AccountStore store, Func<Session, Task<IResult>> work)
    {
        var session = await store.SessionAsync(BearerToken(http.Request), http.RequestAborted);
        if (session == null) return Error(new ServiceError(AuthErrorCodes.NoCurrentUser, "Nobody is signed in, or the session has ended."));
        return await work(session);
    }

    private static async Task<IResult> Answered(Task<AuthOutcome> work) => Answer(await work);

    private static async Task<IResult> WithBody(HttpContext http, Func<AuthRequest, Task<AuthOutcome>> work)
    {
        // Only a JSON body is read as one: a form or plain text a web page can send without asking is not.
        if (!http.Request.HasJsonContentType())
            return Error(new ServiceError(AuthErrorCodes.OperationFailed, "The request body must be sent as application/json."), StatusCodes.Status415UnsupportedMediaType);
        AuthRequest body;
        // Malformed JSON and the literal null both end as a null body and a 400. Fields absent
        // from a valid object are left to the store's own checks.
        try { body = await JsonSerializer.DeserializeAsync<AuthRequest>(http.Request.Body, Json, http.RequestAborted); }
        catch (JsonException) { body = null; }
        catch (BadHttpRequestException e) when (e.StatusCode == StatusCodes.Status413PayloadTooLarge)
        {
            return Error(new ServiceError(AuthErrorCodes.OperationFailed, "The request is larger than the server takes."), StatusCodes.Status413PayloadTooLarge);
        }
        if (body == null) return Error(new ServiceError(AuthErrorCodes.OperationFailed, "The request body is not the JSON object expected."), StatusCodes.Status400BadRequest);
        return Answer(await work(body));
    }

    /// <summary>
    /// Every account endpoint runs through here: a database that is away answers the code of a
    /// failed operation with a message, rather than an empty error page.
    /// </summary>
    private static async ValueTask<object> Guard(EndpointFilterInvocationContext context, EndpointFilterDelegate next)
    {
        // The await must stay inside the try: returning the task directly would let its failures
        // pass the catch below.
        try { return await next(context); }
        catch (Exception e) when (e is NpgsqlException or TimeoutException && !context.HttpContext.RequestAborted.IsCancellationRequested)
        {
            // PostgresException derives from NpgsqlException, so SQL errors the store does not
            // handle itself are logged and answered here too. Once the caller has gone away the
            // exception passes through instead.
            context.HttpContext.RequestServices.GetRequiredService<ILogger<AccountStore>>()
                .LogWarning("An account request failed on the database: {Error}", e.Message);
            return Error(new ServiceError(AuthErrorCodes.OperationFailed, "The account service cannot reach its database; try again in a moment."), StatusCodes.Status503ServiceUnavailable);
        }
    }

    /// <summary>
    /// The order of tests matters: an error wins, then an outcome with neither error nor user is a
    /// plain success, and a token is added only when a session was just started.
    /// </summary>
    private static IResult Answer(AuthOutcome o)
    {
        if (o.Error != null) return Error(o.Error);
        if (o.User == null) return TypedResults.Ok(new { ok = true });
        var user = new { uid = o.User.UserId, email = o.User.Email, anonymous = o.User.IsAnonymous, displayName = o.User.DisplayName, created = o.User.CreatedUnixSeconds };
        return o.Token == null ? TypedResults.Ok(new { user }) : TypedResults.Ok(new { token = o.Token, user });
    }

    /// <summary>
    /// The explicit status is for cases the code alone cannot tell apart: OperationFailed maps to
    /// 500, yet WithBody sends it with 400, 413 or 415 and Guard with 503.
    /// </summary>
    private static IResult Error(ServiceError e, int? status = null) =>
        TypedResults.Json(new { code = e.Code, message = e.Message }, statusCode: status ?? StatusOf(e.Code));

    /// <summary>
    /// Codes not listed, such as a malformed e-mail, a weak password or a spent reset token, fall
    /// to 400 as faults of the input.
    /// </summary>
    internal static int StatusOf(int code) => code switch
    {
        AuthErrorCodes.EmailAlreadyInUse => StatusCodes.Status409Conflict,
        AuthErrorCodes.WrongPassword or AuthErrorCodes.UserNotFound or AuthErrorCodes.NoCurrentUser => StatusCodes.Status401Unauthorized,
        AuthErrorCodes.OperationNotAllowed or AuthErrorCodes.UserMismatch or AuthErrorCodes.RequiresRecentLogin => StatusCodes.Status403Forbidden,
        AuthErrorCodes.TooManyRequests => StatusCodes.Status429TooManyRequests,
        AuthErrorCodes.OperationFailed => StatusCodes.Status500InternalServerError,
        _ => StatusCodes.Status400BadRequest,
    };
}
