/*
 * Opens the screens that carry NoConnectionPanel and changes what the network status reports, then
 * steps one frame and checks whether the panel is shown. Start builds the app with a given status,
 * with or without the services behind it. FixedNetworkStatus is set by hand, while
 * ServiceReachability takes its answer from the services, which the last test switches off and on
 * through a callback.
 */
using Fieldwise.Engine;

namespace Fieldwise.Tests.Frame;

/// <summary>The no-connection panel on the screens that carry it, following the platform's reachability.</summary>
public class NoConnectionPanelTests
{
    public static TheoryData<string> Screens => new() { "Login", "SignUp", "Settings", "Draw" };

    /// <summary>
    /// Opens the screen against the database in the data folder. DatabasePath is static, so it is
    /// set only while the app is made and the screen opens, then put back for other tests. The
    /// caller disposes the app.
    /// </summary>
    private static TestApp Start(string screen, INetworkStatus network, bool services = false)
    {
        string oldDb = SqliteManager.DatabasePath;
        SqliteManager.DatabasePath = Path.Combine(AppSetup.DataFolder, SqliteManager.FileName);
        var t = new TestApp(platform: new PlatformServices { Network = network }).WithRecords();
        if (services)
        {
            t.WithServices();
            // The screen stays as opened: the start-up road under it does not move on to Login.
            DatabaseManager.Instance.holdRoadScreens = true;
        }
        t.Open(screen);
        SqliteManager.DatabasePath = oldDb;
        return t;
    }

    [Theory]
    [MemberData(nameof(Screens))]
    public void Shows_in_the_first_frame_without_reachability_and_hides_in_the_first_with_it(string screen)
    {
        var net = new FixedNetworkStatus();
        using var t = Start(screen, net);
        Assert.False(t.Driver.IsShown(NoConnectionPanel.Name));
        // The app holds this same object, so the change is seen in the next frame with no event
        // sent.
        net.Reachability = Reachability.NotReachable;
        t.Driver.Step();
        Assert.True(t.Driver.IsShown(NoConnectionPanel.Name));
        Assert.Equal("No connection", t.Driver.Get<Label>("noConnectionTitle").PlainText);
        // Nothing a user presses lies under it: a tap on it presses nothing.
        Rect r = t.Driver.Get<Image>(NoConnectionPanel.Name).Node.WorldRect;
        Assert.Null(t.Runtime.HitTestNode(r.Center).pointer);
        // Its icon fades (the fade itself is the widget's own test).
        t.Driver.Advance(0.75f);
        Assert.InRange(t.Driver.Get<Image>("noConnectionIcon").Color.A, 0f, 0.1f);
        // A local network counts as a connection just as well, so the panel must go.
        net.Reachability = Reachability.ViaLocalNetwork;
        t.Driver.Step();
        Assert.False(t.Driver.IsShown(NoConnectionPanel.Name));
    }

    /// <summary>
    /// Here the status comes from running services rather than a fixed value, so IsReachable is
    /// checked along with the hidden panel.
    /// </summary>
    [Theory]
    [MemberData(nameof(Screens))]
    public void The_embedded_store_always_answers_so_the_panel_never_shows(string screen)
    {
        using var t = Start(screen, new ServiceReachability(), services: true);
        t.StepWithServices(5);
        Assert.True(t.Services.IsReachable);
        Assert.False(t.Driver.IsShown(NoConnectionPanel.Name));
    }

    [Theory]
    [InlineData(0, "No connection")]
    [InlineData(1, "Bağlantı yok")]
    [InlineData(3, "Нет соединения")]
    [InlineData(8, "Geen verbinding")]
    public void Its_line_is_in_the_screen_language(int language, string title)
    {
        var settings = new MemorySettingsStore();
        // The language is stored before the app is made, so Login comes up in it without a later
        // change.
        settings.SetInt(Holder.Prefs.CurrentLanguageKey, language);
        using var t = new TestApp(platform: new PlatformServices { Settings = settings, Network = new FixedNetworkStatus { Reachability = Reachability.NotReachable } })
            .WithRecords().Open("Login");
        Assert.Equal(title, t.Driver.Get<Label>("noConnectionTitle").PlainText);
        Assert.False(string.IsNullOrWhiteSpace(t.Driver.Get<Label>("noConnectionText").PlainText));
        // A text key shown in place of its translation would contain "Common.".
        Assert.DoesNotContain("Common.", t.Driver.Get<Label>("noConnectionText").PlainText);
    }
    [Fact]
    public void Services_that_stop_answering_wake_a_resting_window_whose_next_frame_shows_the_panel()
    {
        bool answering = true;
        Action wake = null;
        string folder = Directory.CreateTempSubdirectory("fieldwise-reach").FullName;
        CloudServices real = CloudServices.OpenEmbedded(folder, passwordIterations: 1000);
        // Reuses the parts of the embedded services but swaps in two hooks: reachable reads the
        // local flag, and wake collects the callback that the services would call on completing
        // work.
        var services = new CloudServices(real.Database, real.Auth, real.Deliver, real.WaitForIdle, real,
            wakeOnCompletion: w => wake += w, reachable: () => answering);
        try
        {
            using var t = Start("Settings", new ServiceReachability());
            t.WithServices(services);
            t.Driver.Step(30);
            Assert.False(t.Driver.IsShown(NoConnectionPanel.Name));
            // If the window were not resting, the zero after wake() would prove nothing.
            Assert.True(t.Runtime.RestFor() > 0.1, "the window does not rest");
            answering = false;
            wake();
            // Zero means the next frame is due at once. Without the wake a resting window would
            // show the panel late.
            Assert.Equal(0, t.Runtime.RestFor());
            t.Driver.Step();
            Assert.True(t.Driver.IsShown(NoConnectionPanel.Name));
            answering = true;
            wake();
            t.Driver.Step();
            Assert.False(t.Driver.IsShown(NoConnectionPanel.Name));
        }
        finally
        {
            // The app is disposed at the end of the try block, before this runs. The static
            // reference is cleared before the services go, and a folder that cannot be deleted yet
            // does not fail the test.
            CloudServices.Current = null;
            services.Dispose();
            try { Directory.Delete(folder, true); } catch (IOException) { }
        }
    }
}
