namespace Fieldwise.Engine;

/// <summary>
/// The one check in front of every opener: an address the policy refuses is logged and never
/// reaches <see cref="Launch"/>.
/// </summary>
public abstract class CheckedUrlOpener : IUrlOpener
{
    public bool Open(string url)
    {
        if (!UrlPolicy.IsAllowed(url))
        {
            Logger.Write(Logger.Warning, "Refused to open the address: " + Shorten(url));
            return false;
        }
        return Launch(url);
    }

    public void Open(string url, Action<bool> opened)
    {
        if (!UrlPolicy.IsAllowed(url))
        {
            Logger.Write(Logger.Warning, "Refused to open the address: " + Shorten(url));
            opened?.Invoke(false);
            return;
        }
        LaunchAndTell(url, opened);
    }

    /// <summary>Opens an address that passed the check.</summary>
    protected abstract bool Launch(string url);

    /// <summary>Opens an address that passed the check and tells whether it was taken.</summary>
    protected virtual void LaunchAndTell(string url, Action<bool> opened) => opened?.Invoke(Launch(url));

    /// <summary>Enough of the address to tell it in a log line, with control characters shown as '?'.</summary>
    internal static string Shorten(string url)
    {
        if (url == null) return "(none)";
        string s = url.Length > 80 ? url.Substring(0, 80) + "..." : url;
        return new string(s.Select(c => char.IsControl(c) ? '?' : c).ToArray());
    }
}
