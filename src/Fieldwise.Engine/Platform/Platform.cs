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

/// <summary>The desktop clipboard's text.</summary>
public interface IClipboard
{
    /// <summary>The clipboard's text, or "" when it holds none.</summary>
    string GetText();
    void SetText(string text);
}

/// <summary>A clipboard that lives only as long as the run (tests, headless runs).</summary>
public sealed class MemoryClipboard : IClipboard
{
    private string _text = "";
    public string GetText() => _text;
    public void SetText(string text) => _text = text ?? "";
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
    public const string Unknown = "Unknown";
    public bool Shared;
    public string Target;
    /// <summary>The name of the outcome, as the share line reports it.</summary>
    public string Status => Shared ? "Shared" : "NotShared";
}

public interface IShareSheet
{
    void Share(string subject, string text, string filePath, Action<ShareResult> done);
}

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

    /// <summary>Opens an address that passed the check.</summary>
    protected abstract bool Launch(string url);

    /// <summary>Enough of the address to tell it in a log line, with control characters shown as '?'.</summary>
    internal static string Shorten(string url)
    {
        if (url == null) return "(none)";
        string s = url.Length > 80 ? url.Substring(0, 80) + "..." : url;
        return new string(s.Select(c => char.IsControl(c) ? '?' : c).ToArray());
    }
}

/// <summary>Records addresses instead of opening them (tests, headless runs).</summary>
public sealed class RecordingUrlOpener : CheckedUrlOpener
{
    public readonly List<string> Opened = new();
    protected override bool Launch(string url)
    {
        Opened.Add(url);
        return true;
    }
}

/// <summary>
/// Hands allowed addresses to the desktop's opener: xdg-open started directly with the address as
/// its one argument, never through a shell.
/// </summary>
public sealed class DesktopUrlOpener : CheckedUrlOpener
{
    private readonly Func<System.Diagnostics.ProcessStartInfo, bool> _start;

    public DesktopUrlOpener() : this(StartProcess) { }

    /// <param name="start">Starts the prepared process (tests look at it instead).</param>
    public DesktopUrlOpener(Func<System.Diagnostics.ProcessStartInfo, bool> start) { _start = start; }

    public static System.Diagnostics.ProcessStartInfo StartInfo(string url)
    {
        var psi = new System.Diagnostics.ProcessStartInfo("xdg-open") { UseShellExecute = false };
        psi.ArgumentList.Add(url);
        return psi;
    }

    protected override bool Launch(string url)
    {
        try
        {
            return _start(StartInfo(url));
        }
        catch (Exception e)
        {
            Logger.Write(Logger.Warning, "Could not open " + Shorten(url) + ": " + e.Message);
            return false;
        }
    }

    private static bool StartProcess(System.Diagnostics.ProcessStartInfo psi)
    {
        using var p = System.Diagnostics.Process.Start(psi);
        return p != null;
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

// ---------- store review prompt ----------

/// <summary>The store's permission to show its review prompt, handed from the flow request to the launch.</summary>
public sealed class ReviewTicket
{
    public string Id = "";
}

/// <summary>A store operation that completes later: with an error code, or with none (and a ticket for a flow request).</summary>
public sealed class ReviewOperation
{
    public bool IsDone { get; private set; }
    public int? ErrorCode { get; private set; }
    public ReviewTicket Ticket { get; private set; }

    public void Complete(int? errorCode, ReviewTicket ticket = null)
    {
        if (IsDone) return;
        ErrorCode = errorCode;
        Ticket = errorCode == null ? ticket ?? new ReviewTicket() : null;
        IsDone = true;
    }
}

/// <summary>The app store's in-app review service.</summary>
public interface IReviewClient
{
    /// <summary>A fresh client of the store, one per request.</summary>
    IReviewManager CreateManager();
}

public interface IReviewManager
{
    /// <summary>Asks whether a review prompt may be shown; completes with a ticket or an error code.</summary>
    ReviewOperation RequestReviewFlow();
    /// <summary>Shows the prompt with a ticket; completes with an error code or none.</summary>
    ReviewOperation LaunchReviewFlow(ReviewTicket ticket);
}

/// <summary>
/// A store stand-in (the desktop has no store): each operation completes with the error code set
/// here, or none; held operations wait for <see cref="CompleteHeld"/>.
/// </summary>
public sealed class FakeReviewClient : IReviewClient, IReviewManager
{
    public int? RequestErrorCode;
    public int? LaunchErrorCode;
    /// <summary>Keeps new operations pending until <see cref="CompleteHeld"/> is called.</summary>
    public bool Hold;
    public int ManagersCreated { get; private set; }
    public readonly List<ReviewTicket> Launched = new();
    private readonly List<(ReviewOperation op, int? error)> _held = new();

    public IReviewManager CreateManager()
    {
        ManagersCreated++;
        return this;
    }

    public ReviewOperation RequestReviewFlow() => Issue(RequestErrorCode);

    public ReviewOperation LaunchReviewFlow(ReviewTicket ticket)
    {
        Launched.Add(ticket);
        return Issue(LaunchErrorCode);
    }

    public void CompleteHeld()
    {
        foreach (var (op, error) in _held.ToArray()) op.Complete(error);
        _held.Clear();
    }

    private ReviewOperation Issue(int? error)
    {
        var op = new ReviewOperation();
        if (Hold) _held.Add((op, error));
        else op.Complete(error);
        return op;
    }
}

// ---------- push messages ----------

/// <summary>An incoming push message: who sent it and its data.</summary>
public sealed class PushMessage
{
    public string From = "";
    public Dictionary<string, string> Data = new();
}

/// <summary>The push-message service: a new registration token, or an incoming message. Raised on the frame loop.</summary>
public interface IPushClient
{
    event Action<object, string> TokenReceived;
    event Action<object, PushMessage> MessageReceived;
}

/// <summary>
/// A push service stand-in (the desktop has none): nothing arrives unless a test raises it. Raised
/// events are queued onto the frame loop, as a real service's would be.
/// </summary>
public sealed class FakePushClient : IPushClient
{
    public event Action<object, string> TokenReceived;
    public event Action<object, PushMessage> MessageReceived;

    public int TokenSubscribers => TokenReceived?.GetInvocationList().Length ?? 0;
    public int MessageSubscribers => MessageReceived?.GetInvocationList().Length ?? 0;

    public void RaiseToken(Runtime runtime, string token) => runtime.Post(() => TokenReceived?.Invoke(this, token));

    public void RaiseMessage(Runtime runtime, PushMessage message) => runtime.Post(() => MessageReceived?.Invoke(this, message));
}

/// <summary>
/// Runs work away from the frame loop and hands its result back on the frame loop. The inline
/// runner (the default, and what headless tests use) does both at once, in the caller.
/// </summary>
public interface IBackgroundWork
{
    void Run<T>(Runtime runtime, Func<T> work, Action<T> apply);

    /// <summary>Work started and not yet handed back to the frame loop (scripted runs wait for it to settle).</summary>
    int InFlight => 0;
}

public sealed class InlineWork : IBackgroundWork
{
    public void Run<T>(Runtime runtime, Func<T> work, Action<T> apply) => apply(work());
}

/// <summary>Work on a thread-pool thread; the result is applied by the frame loop, among its queued completions.</summary>
public sealed class ThreadPoolWork : IBackgroundWork
{
    private int _inFlight;

    public int InFlight => Volatile.Read(ref _inFlight);

    public void Run<T>(Runtime runtime, Func<T> work, Action<T> apply)
    {
        Interlocked.Increment(ref _inFlight);
        ThreadPool.QueueUserWorkItem(_ =>
        {
            try
            {
                T result;
                try { result = work(); }
                catch (Exception e)
                {
                    Logger.Write(Logger.Error, "Background work failed: " + e);
                    return;
                }
                runtime.Post(() => apply(result));
            }
            // Counted down only once the result is queued, so there is no moment it is in neither place.
            finally { Interlocked.Decrement(ref _inFlight); }
        });
    }
}
