/// <summary>The password-reset link of the reset mail, as the desktop hands it to the program.</summary>
public static class ResetLink
{
    public const string Scheme = "fieldwise";
    public const string Prefix = "fieldwise://reset-password?token=";

    /// <summary>The token of a reset link; false for any other link. An empty token still opens the form, which then says the link is not valid.</summary>
    public static bool TryParse(string link, out string token)
    {
        token = null;
        if (!Uri.TryCreate(link?.Trim(), UriKind.Absolute, out Uri uri)) return false;
        if (!string.Equals(uri.Scheme, Scheme, StringComparison.OrdinalIgnoreCase)) return false;
        if (!string.Equals(uri.Host, "reset-password", StringComparison.OrdinalIgnoreCase)) return false;
        if (uri.AbsolutePath.Trim('/').Length > 0) return false;
        token = "";
        foreach (string part in uri.Query.TrimStart('?').Split('&', StringSplitOptions.RemoveEmptyEntries))
        {
            int eq = part.IndexOf('=');
            string name = eq < 0 ? part : part.Substring(0, eq);
            if (name == "token") token = Uri.UnescapeDataString(eq < 0 ? "" : part.Substring(eq + 1));
        }
        return true;
    }
}
