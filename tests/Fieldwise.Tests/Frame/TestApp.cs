using Fieldwise.Engine;

namespace Fieldwise.Tests.Frame;

/// <summary>A headless run of the app for screen tests, with the log captured.</summary>
public sealed class TestApp : IDisposable
{
    public Runtime Runtime { get; }
    public ScreenDriver Driver { get; }
    public List<(int level, string text)> Log { get; } = new();
    private readonly Action<int, string> _oldSink;

    /// <param name="platform">Platform services to run with (for example a settings file); the in-memory ones when null.</param>
    /// <param name="backend">What draws the frames (for example one that can be captured); the headless one when null.</param>
    public TestApp(Action<Runtime> registerExtra = null, PlatformServices platform = null, IBackend backend = null)
    {
        _oldSink = Logger.Sink;
        Logger.Sink = (l, t) => { lock (Log) Log.Add((l, t)); };
        Runtime = new Runtime(backend, platform);
        Driver = new ScreenDriver(Runtime);
        AppSetup.RegisterScreens(Runtime);
        registerExtra?.Invoke(Runtime);
        AppSetup.InstallHolders(Runtime);
    }

    /// <summary>Fills the records as a sign-in would, before any screen starts.</summary>
    public TestApp WithRecords(Action<UserManager> user = null, Action<AppManager> app = null)
    {
        UserManager u = UserManager.Instance;
        u.username = "tester";
        u.acceptedPrivacyPolicyVersion = 1;
        u.acceptedEulaVersion = 1;
        AppManager a = AppManager.Instance;
        a.privacyPolicyVersion = 1;
        a.eulaVersion = 1;
        a.needToBeUpdatedVersion = AppVersion.Build;
        user?.Invoke(u);
        app?.Invoke(a);
        return this;
    }

    /// <summary>Loads a screen and steps until it has started.</summary>
    public TestApp Open(string screen)
    {
        Runtime.LoadScreen(screen);
        Driver.Step(2);
        Assert.Equal(screen, Runtime.CurrentScreen);
        return this;
    }

    public SceneCases Cases => SceneCases.Instance;

    /// <summary>The account and tree services of this run, when it has some.</summary>
    public CloudServices Services { get; private set; }
    private string servicesFolder;

    /// <summary>
    /// Gives the run its services: the ones passed, or embedded ones in a fresh temporary folder
    /// with the shipped seed and a low password cost.
    /// </summary>
    public TestApp WithServices(CloudServices services = null, string seedFile = null)
    {
        if (services == null)
        {
            servicesFolder = Path.Combine(Path.GetTempPath(), "fieldwise-tests", Guid.NewGuid().ToString("N"));
            Directory.CreateDirectory(servicesFolder);
            services = CloudServices.OpenEmbedded(servicesFolder, seedFile, passwordIterations: 1000);
        }
        Services = services;
        CloudServices.Current = services;
        services.InstallPump(Runtime);
        return this;
    }

    /// <summary>Steps frames, letting the services finish their work between them, until the condition holds.</summary>
    public bool RunUntil(Func<bool> condition, int maxFrames = 300)
    {
        for (int i = 0; i < maxFrames; i++)
        {
            if (condition()) return true;
            Services?.WaitForIdle(TimeSpan.FromSeconds(5));
            Driver.Step(1);
        }
        return condition();
    }

    /// <summary>Steps frames, the store's worker finishing what was started before each one (a fixed count of frames alone races the worker).</summary>
    public void StepWithServices(int frames)
    {
        for (int i = 0; i < frames; i++)
        {
            Services?.WaitForIdle(TimeSpan.FromSeconds(5));
            Driver.Step(1);
        }
    }

    /// <summary>The same for a span of time (a slide, say), at the driver's frame time.</summary>
    public void AdvanceWithServices(float seconds) => StepWithServices((int)MathF.Ceiling(seconds / Driver.FrameTime - 1e-3f));

    public bool Logged(int level, string text) { lock (Log) return Log.Any(l => l.level == level && l.text == text); }

    public void Dispose()
    {
        Logger.Sink = _oldSink;
        if (Services != null)
        {
            Services.Dispose();
            if (ReferenceEquals(CloudServices.Current, Services)) CloudServices.Current = null;
        }
        if (servicesFolder != null)
            try { Directory.Delete(servicesFolder, true); } catch (IOException) { }
    }
}
