namespace Fieldwise.Engine;

public interface ISettingsStore
{
    bool HasKey(string key);
    int GetInt(string key, int defaultValue = 0);
    void SetInt(string key, int value);
    string GetString(string key, string defaultValue = null);
    void SetString(string key, string value);
}

public interface IUrlOpener
{
    /// <summary>Opens the address when its scheme is allowed; false when refused or it could not be opened.</summary>
    bool Open(string url);
}

public interface IDeviceInfo
{
    string Platform { get; }
    string Model { get; }
    string DeviceName { get; }
    string UniqueId { get; }
    bool IsMobile { get; }
    string AppVersion { get; }
    string DataFolder { get; }
    string PersistentDataFolder { get; }
    string TemporaryFolder { get; }
}

public enum Reachability { NotReachable, ViaCarrierData, ViaLocalNetwork }

public interface INetworkStatus
{
    Reachability Reachability { get; }
}

/// <summary>Writes the last drawn frame as a PNG file.</summary>
public interface IScreenCapture
{
    bool CaptureToPng(string path);
}

public sealed class ShareResult
{
    public bool Shared;
    public string Target;
}

public interface IShareSheet
{
    void Share(string subject, string text, string filePath, Action<ShareResult> done);
}

/// <summary>Checks an address before it is handed to the system, so only web and mail links leave the app.</summary>
public static class UrlPolicy
{
    public static bool IsAllowed(string url)
    {
        if (string.IsNullOrWhiteSpace(url)) return false;
        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri)) return false;
        return uri.Scheme == Uri.UriSchemeHttp || uri.Scheme == Uri.UriSchemeHttps || uri.Scheme == Uri.UriSchemeMailto;
    }
}

/// <summary>Records addresses instead of opening them (tests, headless runs).</summary>
public sealed class RecordingUrlOpener : IUrlOpener
{
    public readonly List<string> Opened = new();
    public bool Open(string url)
    {
        if (!UrlPolicy.IsAllowed(url)) { Logger.Write(Logger.Warning, "Refused to open the address: " + url); return false; }
        Opened.Add(url);
        return true;
    }
}

/// <summary>Hands allowed addresses to the desktop's opener (xdg-open).</summary>
public sealed class DesktopUrlOpener : IUrlOpener
{
    public bool Open(string url)
    {
        if (!UrlPolicy.IsAllowed(url)) { Logger.Write(Logger.Warning, "Refused to open the address: " + url); return false; }
        try
        {
            var psi = new System.Diagnostics.ProcessStartInfo("xdg-open") { UseShellExecute = false };
            psi.ArgumentList.Add(url);
            System.Diagnostics.Process.Start(psi);
            return true;
        }
        catch (Exception e)
        {
            Logger.Write(Logger.Warning, "Could not open " + url + ": " + e.Message);
            return false;
        }
    }
}

public sealed class FixedNetworkStatus : INetworkStatus
{
    public Reachability Reachability { get; set; } = Reachability.ViaLocalNetwork;
}

public sealed class RecordingShareSheet : IShareSheet
{
    public readonly List<(string subject, string text, string file)> Shares = new();
    public void Share(string subject, string text, string filePath, Action<ShareResult> done)
    {
        Shares.Add((subject, text, filePath));
        done?.Invoke(new ShareResult { Shared = true, Target = "recorded" });
    }
}

/// <summary>
/// Runs work away from the frame loop and hands its result back on the frame loop. The inline
/// runner (the default, and what headless tests use) does both at once, in the caller.
/// </summary>
public interface IBackgroundWork
{
    void Run<T>(Runtime runtime, Func<T> work, Action<T> apply);
}

public sealed class InlineWork : IBackgroundWork
{
    public void Run<T>(Runtime runtime, Func<T> work, Action<T> apply) => apply(work());
}

/// <summary>Work on a thread-pool thread; the result is applied by the frame loop, among its queued completions.</summary>
public sealed class ThreadPoolWork : IBackgroundWork
{
    public void Run<T>(Runtime runtime, Func<T> work, Action<T> apply)
    {
        ThreadPool.QueueUserWorkItem(_ =>
        {
            T result;
            try { result = work(); }
            catch (Exception e)
            {
                Logger.Write(Logger.Error, "Background work failed: " + e);
                return;
            }
            runtime.Post(() => apply(result));
        });
    }
}
