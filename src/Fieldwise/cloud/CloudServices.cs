using Fieldwise.Engine;
using Fieldwise.Services;

/// <summary>
/// The tree database and the accounts the app runs on, with the call that hands their finished
/// operations to the frame loop. One per run; the data service and the authentication manager
/// take theirs from <see cref="Current"/>.
/// </summary>
public sealed class CloudServices : IDisposable
{
    private readonly Func<int> deliver;
    private readonly Func<TimeSpan, bool> waitForIdle;
    private readonly IDisposable owner;
    private readonly Func<int> pendingDeliveries;
    // Hands the frame loop's wake-up to the store, which calls it when a completion is ready or its reachability changed.
    private readonly Action<Action> wakeOnCompletion;
    private readonly Func<bool> reachable;

    public CloudServices(ITreeDatabase database, IAuthService auth, Func<int> deliver, Func<TimeSpan, bool> waitForIdle = null, IDisposable owner = null,
                         Func<int> pendingDeliveries = null, Action<Action> wakeOnCompletion = null, Func<bool> reachable = null,
                         ServicePushClient push = null)
    {
        this.reachable = reachable;
        Push = push;
        this.pendingDeliveries = pendingDeliveries;
        this.wakeOnCompletion = wakeOnCompletion;
        Database = database;
        Auth = auth;
        this.deliver = deliver;
        this.waitForIdle = waitForIdle;
        this.owner = owner;
    }

    public static CloudServices Current { get; set; }

    public ITreeDatabase Database { get; }
    public IAuthService Auth { get; }
    public bool IsDisposed { get; private set; }

    /// <summary>The services' push messages for the platform, or null when they send none (the embedded store).</summary>
    public ServicePushClient Push { get; }

    /// <summary>Whether the services answer now; a store on this machine always does.</summary>
    public bool IsReachable => reachable?.Invoke() ?? true;

    /// <summary>The seed of the operator content, shipped beside the program.</summary>
    public static string SeedPath => Path.Combine(AppSetup.DataFolder, "seed.json");

    /// <summary>The environment variable that names the hosted service when --service does not.</summary>
    public const string ServiceUrlVariable = "FIELDWISE_SERVICE_URL";

    /// <summary>The settings file's key that names the hosted service when neither --service nor the environment does.</summary>
    public const string ServiceUrlSetting = "serviceUrl";

    /// <summary>The service to use: --service, else the environment variable, else the settings file's; null (or blank) for the embedded store.</summary>
    public static string ChooseServiceUrl(string option, string environment, ISettingsStore settings) =>
        new[] { option, environment, settings?.GetString(ServiceUrlSetting) }.FirstOrDefault(u => !string.IsNullOrWhiteSpace(u));

    public static bool IsServiceUrl(string url) =>
        Uri.TryCreate(url, UriKind.Absolute, out var u) && (u.Scheme == Uri.UriSchemeHttp || u.Scheme == Uri.UriSchemeHttps);

    /// <summary>
    /// The hosted service at <paramref name="serviceUrl"/> when one is named, else the embedded store;
    /// the data folder keeps the remembered account either way (throws ServiceStartException when they cannot start).
    /// </summary>
    public static CloudServices Open(string dataFolder, string serviceUrl)
    {
        if (string.IsNullOrWhiteSpace(serviceUrl)) return OpenEmbedded(dataFolder);
        if (!IsServiceUrl(serviceUrl)) throw new ServiceStartException($"The service address \"{serviceUrl}\" is not an http:// or https:// address.");
        RemoteServices s = RemoteServices.Open(new ServiceOptions { DataFolder = dataFolder }, new Uri(serviceUrl));
        return Over(s, wake => s.ReachabilityChanged += wake, () => s.Reachable, new ServicePushClient(s.ListenToPush));
    }

    /// <summary>
    /// Gets the embedded store's opening ready ahead, on any thread (a start does this while the
    /// window opens). Never throws: the store reports any real problem when it opens.
    /// </summary>
    public static void PrepareEmbedded()
    {
        try { EmbeddedServices.PrepareAhead(); }
        catch (Exception e) when (e is not OutOfMemoryException) { }
    }

    /// <summary>Opens the embedded services in the user's data folder (throws ServiceStartException when they cannot start).</summary>
    public static CloudServices OpenEmbedded(string dataFolder, string seedFile = null, int? passwordIterations = null)
    {
        var options = passwordIterations is int n
            ? new ServiceOptions { DataFolder = dataFolder, SeedFile = seedFile ?? SeedPath, PasswordIterations = n }
            : new ServiceOptions { DataFolder = dataFolder, SeedFile = seedFile ?? SeedPath };
        return Over(EmbeddedServices.Open(options));
    }

    /// <summary>The app's view of services that run on a worker of their own; <paramref name="alsoWake"/> adds what else wakes the frame loop.</summary>
    private static CloudServices Over(WorkerServices s, Action<Action> alsoWake = null, Func<bool> reachable = null, ServicePushClient push = null) =>
        new(s.Database, s.Auth, s.DeliverCompletions, s.WaitForIdle, s, () => s.PendingDeliveries,
            wake => { s.CompletionQueued += wake; alsoWake?.Invoke(wake); }, reachable, push);

    /// <summary>Runs the finished operations' completions here and now; how many ran.</summary>
    public int Deliver() => IsDisposed ? 0 : deliver();

    public bool WaitForIdle(TimeSpan timeout) => waitForIdle == null || waitForIdle(timeout);

    /// <summary>Nothing issued is still running and no completion waits for the frame loop (looked at, not waited for).</summary>
    public bool IsQuiet => IsDisposed || (WaitForIdle(TimeSpan.Zero) && (pendingDeliveries?.Invoke() ?? 0) == 0);

    /// <summary>Waits and delivers until nothing more comes (chains issue more work from completions), or the time is up.</summary>
    public bool Settle(TimeSpan timeout)
    {
        DateTime end = DateTime.UtcNow + timeout;
        while (DateTime.UtcNow < end)
        {
            if (!WaitForIdle(end - DateTime.UtcNow)) return false;
            if (Deliver() == 0 && WaitForIdle(TimeSpan.Zero) && Deliver() == 0) return true;
        }
        return false;
    }

    /// <summary>Puts the component that delivers completions every frame on a surviving object.</summary>
    public ServicePump InstallPump(Runtime rt)
    {
        Node existing = rt.Persistent.Find(ServicePump.ObjectName);
        if (existing?.Get<ServicePump>() is ServicePump p) return p;
        wakeOnCompletion?.Invoke(rt.RequestFrame);
        var node = new Node(ServicePump.ObjectName) { Width = 0, Height = 0 };
        // First among the survivors, so completions run before any screen's per-frame step.
        rt.Persistent.AddChild(node);
        return node.Add(new ServicePump { services = this });
    }

    public void Dispose()
    {
        if (IsDisposed) return;
        IsDisposed = true;
        if (ReferenceEquals(Current, this)) Current = null;
        Push?.Dispose();
        owner?.Dispose();
    }
}
