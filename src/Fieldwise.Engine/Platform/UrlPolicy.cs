namespace Fieldwise.Engine;

/// <summary>
/// Checks an address before it is handed to the system, so only web and mail links leave the app.
/// The text itself must be the address: no blanks or control characters anywhere (a well-formed
/// link escapes them), and it starts with its scheme, so it can never read as an option of the
/// program that opens it.
/// </summary>
public static class UrlPolicy
{
    private static readonly string[] Schemes = { "http", "https", "mailto" };

    public static bool IsAllowed(string url)
    {
        if (string.IsNullOrEmpty(url)) return false;
        foreach (char c in url)
            if (char.IsWhiteSpace(c) || char.IsControl(c)) return false;
        int colon = url.IndexOf(':');
        if (colon <= 0) return false;
        string scheme = url.Substring(0, colon);
        if (!Schemes.Contains(scheme, StringComparer.OrdinalIgnoreCase)) return false;
        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri)) return false;
        // Both readings must agree, so a text the parser would take another way is refused.
        if (!string.Equals(uri.Scheme, scheme, StringComparison.OrdinalIgnoreCase)) return false;
        if (uri.Scheme == Uri.UriSchemeMailto) return colon + 1 < url.Length;
        // A web address needs a host after "//".
        return url.Length > colon + 3 && url.Substring(colon + 1, 2) == "//" && uri.Host.Length > 0;
    }
}
