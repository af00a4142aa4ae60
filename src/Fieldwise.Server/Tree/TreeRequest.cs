using System.Text.Json;
using Fieldwise.Server.Sessions;
using Fieldwise.Services;
using Microsoft.AspNetCore.Http.Features;

namespace Fieldwise.Server.Tree;

/// <summary>What a tree request names and carries: its path from the raw request target, its JSON body.</summary>
internal static class TreeRequest
{
    /// <summary>
    /// The tree path after <paramref name="prefix"/>, each key percent-decoded on its own, so a key
    /// may hold any character a key may hold ("%2F" decodes to a "/" inside a key, which is refused).
    /// Null with an error when a key is not one the tree takes.
    /// </summary>
    public static string PathOf(HttpContext context, string prefix, out string error)
    {
        string raw = context.Features.Get<IHttpRequestFeature>()?.RawTarget ?? context.Request.Path.Value ?? "";
        int q = raw.IndexOf('?');
        if (q >= 0) raw = raw.Substring(0, q);
        raw = raw.Length > prefix.Length ? raw.Substring(prefix.Length) : "";
        string path;
        if (raw.Trim('/').Length == 0) path = "";
        else
        {
            var keys = raw.TrimStart('/').Split('/');
            for (int i = 0; i < keys.Length; i++)
            {
                keys[i] = Uri.UnescapeDataString(keys[i]);
                var keyError = TreePath.CheckKey(keys[i]);
                if (keyError != null) { error = keyError; return null; }
            }
            path = string.Join('/', keys);
        }
        error = TreeJson.CheckPath(path);
        return error == null ? path : null;
    }

    /// <summary>The request's account (null: nobody); Failed when the sessions could not be read (the database is away).</summary>
    public static async Task<(string Uid, bool Failed)> UidAsync(HttpContext context, ITokenResolver tokens)
    {
        try { return (await BearerToken.UidAsync(context, tokens), false); }
        catch (Exception e) when (e is Npgsql.NpgsqlException or TimeoutException or OperationCanceledException) { return (null, true); }
    }

    public static readonly ServiceError SessionsUnavailable = new(TreeErrorCodes.OperationFailed, "The database could not check the session.");

    /// <summary>The body as a tree value; null with an error text (and HTTP status) when it cannot be one.</summary>
    public static async Task<(object Value, TreeError Error, int Status)> BodyAsync(HttpRequest request)
    {
        // Only a JSON body is read as one: a form or plain text a web page can send without asking is not.
        if (!request.HasJsonContentType())
            return (null, new TreeError(TreeErrorCodes.InvalidValue, "The request body must be sent as application/json."), StatusCodes.Status415UnsupportedMediaType);
        JsonDocument doc;
        try { doc = await JsonDocument.ParseAsync(request.Body, default, request.HttpContext.RequestAborted); }
        catch (BadHttpRequestException e) when (e.StatusCode == StatusCodes.Status413PayloadTooLarge)
        {
            return (null, new TreeError(TreeErrorCodes.InvalidValue, $"The request is larger than {TreeLimits.MaxBodyBytes} bytes."), StatusCodes.Status413PayloadTooLarge);
        }
        catch (JsonException)
        {
            return (null, new TreeError(TreeErrorCodes.InvalidValue, "The request body is not JSON."), StatusCodes.Status400BadRequest);
        }
        using (doc)
        {
            var value = TreeJson.Parse(doc.RootElement, out var err, out int code);
            if (err != null) return (null, new TreeError(code, err), StatusCodes.Status400BadRequest);
            return (value, null, 0);
        }
    }
}
