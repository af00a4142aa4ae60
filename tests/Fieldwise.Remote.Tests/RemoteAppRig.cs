using Fieldwise.Engine;
using Fieldwise.Server.Operators;
using Fieldwise.Server.Tests;
using Fieldwise.Server.Tests.Remote;
using Fieldwise.Tests.Frame;
using Npgsql;

namespace Fieldwise.Remote.Tests;

/// <summary>
/// The real server on a throwaway database with the shipped operator content published, and the
/// whole app headless on it, driven by widget names as a user taps and types. One app runs at a
/// time; <see cref="Restart"/> starts it again over the same data folder (the same machine).
/// </summary>
public sealed class RemoteAppRig : IAsyncDisposable
{
    public RemoteEnv Env { get; private set; }
    public TestApp App { get; private set; }
    public string Folder { get; private set; }
    /// <summary>Where the app looks for the service when not straight at the server (a relay in front of it).</summary>
    public Uri Via { get; set; }
    private NpgsqlDataSource db;
    private string oldDatabasePath;
    private readonly List<string> files = new();

    public ScreenDriver D => App.Driver;
    public string Screen => App.Runtime.CurrentScreen;
    public DatabaseManager Db => DatabaseManager.Instance;
    public AuthManager Auth => AuthManager.Instance;
    public SceneCases Cases => SceneCases.Instance;

    public static async Task<RemoteAppRig> StartAsync(PostgresFixture pg)
    {
        var rig = new RemoteAppRig { Env = await RemoteEnv.StartAsync(pg) };
        rig.db = NpgsqlDataSource.Create(rig.Env.ConnectionString);
        rig.oldDatabasePath = SqliteManager.DatabasePath;
        SqliteManager.DatabasePath = Path.Combine(AppSetup.DataFolder, SqliteManager.FileName);
        await rig.PublishAsync(File.ReadAllText(CloudServices.SeedPath));
        rig.Folder = rig.Env.NewFolder();
        return rig;
    }

    /// <summary>Publishes operator roots as the operators' `publish FILE.json [--push TEXT]` does.</summary>
    public Task<string> PublishAsync(string json, string push = null, string from = "Operators")
    {
        string file = null;
        if (json != null)
        {
            file = Path.Combine(Env.NewFolder(), "publish.json");
            File.WriteAllText(file, json);
        }
        return PublishCommand.RunAsync(db, new PublishCommand.Request(file, push, from));
    }

    /// <summary>The shipped app record with some values changed, as a file of one root to publish.</summary>
    public static string AppRecord(Action<Dictionary<string, object>> change)
    {
        var seed = System.Text.Json.JsonSerializer.Deserialize<Dictionary<string, Dictionary<string, object>>>(File.ReadAllText(CloudServices.SeedPath));
        var app = seed["App"];
        change(app);
        return System.Text.Json.JsonSerializer.Serialize(new { App = app });
    }

    /// <summary>Starts the app on its first screen over the data folder, as a launch does.</summary>
    public RemoteAppRig Launch()
    {
        CloudServices services = CloudServices.Open(Folder, (Via ?? Env.Address).ToString());
        App = new TestApp(platform: new PlatformServices { Network = new ServiceReachability(), Push = services.Push }).WithServices(services);
        InFormPlayer.inFormPlayerList.Clear();
        Team.battleLeagueTeamList.Clear();
        App.Open(InitialScreen.Name);
        return this;
    }

    /// <summary>Ends this run of the app and launches it again on the same data folder.</summary>
    public RemoteAppRig Restart()
    {
        App.Dispose();
        return Launch();
    }

    /// <summary>Ends this run, forgets the remembered session and launches again, waiting on Login.</summary>
    public RemoteAppRig RelaunchSignedOut()
    {
        App.Dispose();
        File.Delete(Path.Combine(Folder, Fieldwise.Services.RemoteServices.TokenFileName));
        Launch().WaitForLogin();
        return this;
    }

    /// <summary>
    /// Runs frames, letting the services finish between them, until the condition holds: by the
    /// clock, since the service's streams and probe keep time of their own (at most 30 seconds).
    /// </summary>
    public void Until(Func<bool> condition, string what)
    {
        DateTime end = DateTime.UtcNow + TimeSpan.FromSeconds(30);
        while (!App.RunUntil(condition, 10))
        {
            Assert.True(DateTime.UtcNow < end, "Gave up waiting for " + what + " on " + Screen + "; the app's last lines: "
                + string.Join(" | ", App.Log.TakeLast(5).Select(l => l.text)));
            Thread.Sleep(10);
        }
    }

    public void Settle(int frames = 20) => App.StepWithServices(frames);

    /// <summary>Waits for Login to have started, ready for taps.</summary>
    public void WaitForLogin()
    {
        Until(() => Screen == "Login", "Login");
        Settle(3);
    }

    /// <summary>Waits for Home with the user's record read.</summary>
    public void WaitForHome()
    {
        Until(() => Screen == "Home" && Db.signInSettled, "Home");
        Settle();
    }

    /// <summary>From Login: a new e-mail account through the sign-up screen, on to Home.</summary>
    public void SignUpThroughScreens(string email, string password)
    {
        Settle(3);
        D.Tap("signUpButton");
        Until(() => Screen == "SignUp", "SignUp");
        D.Step();
        D.Type("emailForm", email);
        D.Type("passwordForm", password);
        D.Tap("privacyPolicyAcceptToggle");
        D.Tap("eulaAcceptToggle");
        D.Tap("signUpButton");
        WaitForHome();
    }

    /// <summary>Launches on Login, signs a new e-mail account up and gives it a user name: on Home, nothing left to answer.</summary>
    public RemoteAppRig SignedUpOnHome(string email, string password = "secret12")
    {
        Launch().WaitForLogin();
        SignUpThroughScreens(email, password);
        D.Advance(0.3f);
        D.Type("usernameForm", "u" + Guid.NewGuid().ToString("N")[..10]);
        D.Tap("confirmObject");
        Until(() => D.IsShown("continueObject"), "the user name to be stored");
        D.Tap("continueObject");
        D.Advance(0.3f);
        return this;
    }

    public void SignInThroughLogin(string email, string password)
    {
        D.Type("emailForm", email);
        D.Type("passwordForm", password);
        D.Tap("loginButton");
    }

    /// <summary>Taps a widget, scrolling the view it sits in to it first, as a thumb would.</summary>
    public void TapInView(string name)
    {
        Node n = D.Find(name);
        for (Node p = n.Parent; p != null; p = p.Parent)
        {
            if (p.Get<ScrollView>() is not ScrollView sv) continue;
            for (int i = 0; i < 10 && n.WorldRect.Intersect(sv.Node.WorldRect).H < n.WorldRect.H - 1; i++)
            {
                sv.ScrollY += n.WorldRect.Center.Y - sv.Node.WorldRect.Center.Y;
                D.Step();
            }
            break;
        }
        D.Tap(name);
    }

    public bool PanelShown => D.IsShown(NoConnectionPanel.Name);

    public bool AppRecordSaysMaintenance => AppManager.Instance.serverMaintenance;

    public async ValueTask DisposeAsync()
    {
        App?.Dispose();
        SqliteManager.DatabasePath = oldDatabasePath;
        InFormPlayer.inFormPlayerList.Clear();
        Team.battleLeagueTeamList.Clear();
        if (db != null) await db.DisposeAsync();
        if (Env != null) await Env.DisposeAsync();
    }
}
