using System.Text;
using System.Text.Json;

namespace Fieldwise.Services;

/// <summary>
/// The hosted service's accounts. The session token of the remembered account lives in an
/// owner-only file of the data folder; at open it is checked with the service, and one the
/// service no longer knows (signed out elsewhere, expired, the account deleted) is forgotten.
/// </summary>
internal sealed class RemoteAuth(RemoteServices services) : IAuthService
{
    private const string Prefix = "/v1/auth";
    private IAuthUser _current;              // frame loop
    private volatile bool _recallPending;    // the service did not answer at open; asked again before the next operation

    public IAuthUser CurrentUser => _current;
    public event Action<IAuthUser> StateChanged;

    private string TokenFile => Path.Combine(services.Options.DataFolder, RemoteServices.TokenFileName);

    // ---- the remembered account ----

    /// <summary>Before the worker starts: reads the token and asks the service whose it is.</summary>
    internal void Recall()
    {
        string token = null;
        try { token = File.Exists(TokenFile) ? File.ReadAllText(TokenFile).Trim() : null; }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { /* unreadable: nobody is remembered */ }
        if (string.IsNullOrEmpty(token)) return;
        services.Token = token;
        var user = AskWhoAmI(token, out bool unknown);
        if (user != null) _current = user;
        else if (unknown) Forget();
        else _recallPending = true;
    }

    /// <summary>On the worker: the remembered account, once the service answers.</summary>
    internal void RecallIfPending()
    {
        if (!_recallPending) return;
        string token = services.Token;
        if (token == null) { _recallPending = false; return; }
        var user = AskWhoAmI(token, out bool unknown);
        if (user == null && !unknown) return;
        _recallPending = false;
        if (user == null) Forget();
        services.Deliver(() => { if (services.Token == token) Show(user); });
    }

    private IAuthUser AskWhoAmI(string token, out bool unknown)
    {
        var error = services.Send(HttpMethod.Get, Prefix + "/me", null, token, out var body, TimeSpan.FromSeconds(5));
        unknown = error?.Code == AuthErrorCodes.NoCurrentUser;
        return error == null ? UserOf(body) : null;
    }

    private void Forget()
    {
        services.Token = null;
        try { File.Delete(TokenFile); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { /* the service ended it: the token opens nothing */ }
    }

    private void Remember(string token)
    {
        string tmp = TokenFile + ".tmp";
        var options = new FileStreamOptions { Mode = FileMode.Create, Access = FileAccess.Write };
        if (!OperatingSystem.IsWindows()) options.UnixCreateMode = UnixFileMode.UserRead | UnixFileMode.UserWrite;
        try
        {
            using (var f = new FileStream(tmp, options)) f.Write(Encoding.ASCII.GetBytes(token));
            File.Move(tmp, TokenFile, overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Signed in for this run all the same; the next start asks to sign in again.
            Console.Error.WriteLine($"Fieldwise: the session cannot be remembered in {TokenFile}: {e.Message}");
        }
        services.Token = token;
    }

    private static IAuthUser UserOf(JsonElement body)
    {
        if (body.ValueKind != JsonValueKind.Object || !body.TryGetProperty("user", out var u) || u.ValueKind != JsonValueKind.Object) return null;
        return new RemoteUser(
            Text(u, "uid"), Text(u, "email"),
            u.TryGetProperty("anonymous", out var a) && a.ValueKind == JsonValueKind.True,
            Text(u, "displayName"),
            u.TryGetProperty("created", out var c) && c.TryGetInt64(out long created) ? created : 0);
    }

    private static string Text(JsonElement o, string name) =>
        o.TryGetProperty(name, out var v) && v.ValueKind == JsonValueKind.String ? v.GetString() : null;

    private void Show(IAuthUser user)
    {
        var before = _current;
        _current = user;
        if (before?.UserId != user?.UserId) StateChanged?.Invoke(user);
    }

    // ---- the operations ----

    private enum After { Nothing, SignIn, Refresh, SignOut }

    private void Op(string path, object body, After after, Action<Completion<IAuthUser>> done, HttpMethod method = null) =>
        services.Run(() =>
        {
            string json = body == null ? null : JsonSerializer.Serialize(body, JsonSerializerOptions.Web);
            string token = after == After.SignIn ? null : services.Token;
            var error = services.Send(method ?? HttpMethod.Post, Prefix + path, json, token, out var answer, unansweredCode: AuthErrorCodes.NetworkRequestFailed);
            if (error != null) return new Completion<IAuthUser>(error);
            var user = UserOf(answer);
            switch (after)
            {
                case After.SignIn:
                    if (user == null || !answer.TryGetProperty("token", out var t) || t.ValueKind != JsonValueKind.String)
                        return new Completion<IAuthUser>(new ServiceError(AuthErrorCodes.OperationFailed, "The service answered a sign-in without a session."));
                    // The subscriptions were opened for the account before; they end as the embedded ones do.
                    services.DropSubscriptions();
                    Remember(t.GetString());
                    _recallPending = false;
                    services.Deliver(() => Show(user));
                    break;
                case After.Refresh when user != null:
                    services.Deliver(() => { if (_current?.UserId == user.UserId) _current = user; });
                    break;
                case After.SignOut:
                    services.DropSubscriptions();
                    Forget();
                    services.Deliver(() => Show(null));
                    break;
            }
            return new Completion<IAuthUser>(user);
        }, done, () => new Completion<IAuthUser>(null, canceled: true));

    private static Action<Completion<IAuthUser>> Plain(Action<Completion> done) =>
        done == null ? null : c => done(c.IsCompletedSuccessfully ? new Completion() : new Completion(c.Error, c.IsCanceled));

    public void SignUp(string email, string password, Action<Completion<IAuthUser>> done) =>
        Op("/signup", new { email, password }, After.SignIn, done);

    public void SignIn(string email, string password, Action<Completion<IAuthUser>> done) =>
        Op("/signin", new { email, password }, After.SignIn, done);

    public void SignInAnonymously(Action<Completion<IAuthUser>> done) =>
        Op("/guest", null, After.SignIn, done);

    public void SendPasswordResetEmail(string email, Action<Completion> done) =>
        Op("/reset-mail", new { email }, After.Nothing, Plain(done));

    public void Reauthenticate(string email, string password, Action<Completion> done) =>
        Op("/reauthenticate", new { email, password }, After.Nothing, Plain(done));

    public void UpdateEmail(string newEmail, Action<Completion> done) =>
        Op("/email", new { email = newEmail }, After.Refresh, Plain(done));

    public void UpdatePassword(string newPassword, Action<Completion> done) =>
        Op("/password", new { password = newPassword }, After.Refresh, Plain(done));

    public void UpdateDisplayName(string displayName, Action<Completion> done) =>
        Op("/display-name", new { displayName }, After.Refresh, Plain(done));

    public void DeleteUser(Action<Completion> done) =>
        Op("/me", null, After.SignOut, Plain(done), HttpMethod.Delete);

    public void SignOut()
    {
        bool wasSignedIn = _current != null;
        _current = null;
        if (wasSignedIn) services.Deliver(() => { if (_current == null) StateChanged?.Invoke(null); });
        // On the worker, so what was issued before still goes with the account's token.
        services.Post(() =>
        {
            string token = services.Token;
            _recallPending = false;
            services.DropSubscriptions();
            Forget();
            // The service ends the session too; if it does not answer, the token is forgotten here all the same.
            if (token != null) services.Send(HttpMethod.Post, Prefix + "/signout", null, token, out _);
        });
    }
}
