/*
 * Wraps an HttpClient with one method per account call. Each passes a path and an optional
 * anonymous body to Send, which adds the bearer token, sends the request and turns the answer into
 * a Reply. Sign-up, sign-in and guest calls also store the returned token, so later calls on the
 * same instance act as that account. A refusal does not throw: callers read Code.
 */
using System.Net;
using System.Net.Http.Headers;
using System.Net.Http.Json;
using System.Text.Json;

namespace Fieldwise.Server.Tests.Accounts;

/// <summary>One app's view of /v1/auth: it keeps the token of its last sign-in as the app would.</summary>
public sealed class AuthApi(HttpClient http)
{
    /// <summary>
    /// Null until a sign-in succeeds. SignOut and Delete leave it set, so a later Me still presents
    /// the old token.
    /// </summary>
    public string Token { get; set; }

    public sealed record Reply(HttpStatusCode Status, JsonElement Body)
    {
        /// <summary>The app's error code, or null for a success.</summary>
        public int? Code => Body.ValueKind == JsonValueKind.Object && Body.TryGetProperty("code", out var c) ? c.GetInt32() : null;
        /// <summary>
        /// Throws when the body has no "user" object, so check Code first.
        /// </summary>
        public string Uid => Body.GetProperty("user").GetProperty("uid").GetString();
        public JsonElement User => Body.GetProperty("user");
    }

    public Task<Reply> SignUp(string email, string password) => Send(HttpMethod.Post, "signup", new { email, password }, keepToken: true);
    public Task<Reply> SignIn(string email, string password) => Send(HttpMethod.Post, "signin", new { email, password }, keepToken: true);
    public Task<Reply> Guest() => Send(HttpMethod.Post, "guest", null, keepToken: true);
    public Task<Reply> Me() => Send(HttpMethod.Get, "me");
    public Task<Reply> Reauthenticate(string email, string password) => Send(HttpMethod.Post, "reauthenticate", new { email, password });
    public Task<Reply> UpdateEmail(string email) => Send(HttpMethod.Post, "email", new { email });
    public Task<Reply> UpdatePassword(string password) => Send(HttpMethod.Post, "password", new { password });
    public Task<Reply> UpdateDisplayName(string displayName) => Send(HttpMethod.Post, "display-name", new { displayName });
    public Task<Reply> Delete() => Send(HttpMethod.Delete, "me");
    public Task<Reply> SignOut() => Send(HttpMethod.Post, "signout");
    public Task<Reply> ResetMail(string email) => Send(HttpMethod.Post, "reset-mail", new { email });

    public async Task<Reply> Send(HttpMethod method, string path, object body = null, bool keepToken = false, HttpContent content = null)
    {
        using var request = new HttpRequestMessage(method, "/v1/auth/" + path);
        if (Token != null) request.Headers.Authorization = new AuthenticationHeaderValue("Bearer", Token);
        // An explicit content wins over body; with both null the request carries no content.
        request.Content = content ?? (body == null ? null : JsonContent.Create(body));
        using var response = await http.SendAsync(request);
        var text = await response.Content.ReadAsStringAsync();
        // An empty answer becomes an Undefined element, for which Code is null whatever the
        // status. Clone makes the element independent of its JsonDocument.
        var json = text.Length == 0 ? default : JsonDocument.Parse(text).RootElement.Clone();
        var reply = new Reply(response.StatusCode, json);
        // A refused sign-in keeps the earlier token.
        if (keepToken && reply.Code == null) Token = json.GetProperty("token").GetString();
        return reply;
    }
}
