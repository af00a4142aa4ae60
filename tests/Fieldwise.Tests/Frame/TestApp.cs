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
        a.needToBeUpdatedVersion = 80;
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

    public bool Logged(int level, string text) { lock (Log) return Log.Any(l => l.level == level && l.text == text); }

    public void Dispose()
    {
        Logger.Sink = _oldSink;
    }
}
