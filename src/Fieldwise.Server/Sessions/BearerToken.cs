using Microsoft.AspNetCore.Http;

namespace Fieldwise.Server.Sessions;

public static class BearerToken
{
    /// <summary>The token of an "Authorization: Bearer ..." header, or null.</summary>
    public static string From(HttpRequest request)
    {
        string h = request.Headers.Authorization;
        if (h == null || !h.StartsWith("Bearer ", StringComparison.OrdinalIgnoreCase)) return null;
        string t = h.Substring(7).Trim();
        return t.Length == 0 ? null : t;
    }

    /// <summary>The request's account, or null when it carries no valid token.</summary>
    public static ValueTask<string> UidAsync(HttpContext context, ITokenResolver tokens)
    {
        string t = From(context.Request);
        return t == null ? ValueTask.FromResult<string>(null) : tokens.ResolveAsync(t, context.RequestAborted);
    }
}
