/*
 * Turns tree calls into HTTP requests and their answers into TreeReply values. The path-based
 * calls go through Send, which encodes the path, while Raw goes straight to SendUrl with a URL the
 * test wrote itself. Failed statuses come back as replies instead of exceptions, so tests can
 * assert on them.
 */
using System.Net;
using System.Net.Http.Headers;
using System.Text;
using System.Text.Json;

namespace Fieldwise.Server.Tests;

/// <summary>One response of the tree API: its status, its body, and the error code when it failed.</summary>
public sealed record TreeReply(HttpStatusCode Status, string Body)
{
    public bool Ok => (int)Status is >= 200 and < 300;
    /// <summary>
    /// Null for a success or an empty body. Another failure must carry JSON with a numeric "code",
    /// or this getter throws.
    /// </summary>
    public int? Code => !Ok && Body.Length > 0 ? JsonDocument.Parse(Body).RootElement.GetProperty("code").GetInt32() : null;
    public override string ToString() => $"{(int)Status} {Body}";
}

/// <summary>Calls the tree API as one account (or nobody), with each key of a path percent-encoded.</summary>
public sealed class TreeClient(HttpClient http, string token)
{
    /// <summary>
    /// Keys are escaped one by one so that the slashes between them survive: "User Tactics/public"
    /// becomes "/v1/tree/User%20Tactics/public". An empty path gives "/v1/tree/", the top of the
    /// tree.
    /// </summary>
    public static string Url(string path) =>
        "/v1/tree/" + string.Join('/', path.Split('/').Select(Uri.EscapeDataString));

    public Task<TreeReply> Get(string path) => Send(HttpMethod.Get, path, null);
    public Task<TreeReply> Put(string path, object value) => Send(HttpMethod.Put, path, Json(value));
    public Task<TreeReply> Patch(string path, object children) => Send(HttpMethod.Patch, path, Json(children));
    public Task<TreeReply> Delete(string path) => Send(HttpMethod.Delete, path, null);
    public Task<TreeReply> Post(string path, object value) => Send(HttpMethod.Post, path, Json(value));
    public Task<TreeReply> Raw(HttpMethod method, string url, string body) => SendUrl(method, url, body);

    /// <summary>
    /// A null value becomes the text "null", so Put with null still sends a body, unlike Get and
    /// Delete.
    /// </summary>
    public static string Json(object value) => JsonSerializer.Serialize(value);

    /// <summary>The node's JSON, asserting the read succeeded.</summary>
    public async Task<string> Read(string path)
    {
        var r = await Get(path);
        Assert.True(r.Ok, $"GET {path}: {r}");
        return r.Body;
    }

    private Task<TreeReply> Send(HttpMethod method, string path, string body) => SendUrl(method, Url(path), body);

    private async Task<TreeReply> SendUrl(HttpMethod method, string url, string body)
    {
        using var req = new HttpRequestMessage(method, url);
        // Without a token no Authorization header is sent, which is how a caller who is nobody is
        // made.
        if (token != null) req.Headers.Authorization = new AuthenticationHeaderValue("Bearer", token);
        if (body != null) req.Content = new StringContent(body, Encoding.UTF8, "application/json");
        using var resp = await http.SendAsync(req);
        return new TreeReply(resp.StatusCode, await resp.Content.ReadAsStringAsync());
    }
}
