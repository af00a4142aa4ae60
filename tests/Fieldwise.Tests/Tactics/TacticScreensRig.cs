using System.Globalization;
using Fieldwise.Engine;
using Fieldwise.Tests.Frame;
using Fieldwise.Tests.Support;
using Microsoft.Data.Sqlite;

namespace Fieldwise.Tests.Tactics;

/// <summary>
/// The own and public tactics screens as they ship, on the embedded services in a temporary
/// folder (low password cost), signed in as a new guest with a chosen user name. The delivery of
/// finished operations can be held back, so a save can be caught while it is on its way.
/// </summary>
public sealed class TacticScreensRig : IDisposable
{
    public TestApp App { get; private set; }
    public string Folder { get; }
    private readonly string oldDatabasePath;
    private readonly bool ownFolder;

    /// <summary>While true, no finished operation reaches the app.</summary>
    public bool Held;

    /// <param name="folder">A store folder to reuse (another account of the same store); a new one when null.</param>
    public TacticScreensRig(string username = "ann", string folder = null)
    {
        TacticRig.ClearStatics();
        TacticDetail.VoteStore = null;
        CreateTacticController.RevertParameters();
        oldDatabasePath = SqliteManager.DatabasePath;
        SqliteManager.DatabasePath = Path.Combine(AppSetup.DataFolder, SqliteManager.FileName);
        ownFolder = folder == null;
        Folder = folder ?? Path.Combine(Path.GetTempPath(), "fieldwise-tactic-screens", Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Folder);
        CloudServices inner = CloudServices.OpenEmbedded(Path.Combine(Folder, "data"), null, passwordIterations: 1000);
        var gated = new CloudServices(inner.Database, inner.Auth, () => Held ? 0 : inner.Deliver(), inner.WaitForIdle, inner);
        App = new TestApp().WithServices(gated);
        Assert.True(global::App.SignInAsNewGuest(App.Runtime, username), "the guest sign-in with a user name did not finish");
    }

    public DatabaseManager Db => DatabaseManager.Instance;
    public UserManager User => UserManager.Instance;
    public ScreenDriver Driver => App.Driver;
    public SceneCases Cases => SceneCases.Instance;
    public TacticDetail Panel => App.Runtime.FindObjectOfType<TacticDetail>();
    public MyTacticGenerate MyList => App.Runtime.FindObjectOfType<MyTacticGenerate>();
    public PublicTacticGenerate PublicList => App.Runtime.FindObjectOfType<PublicTacticGenerate>();

    public TacticScreensRig Open(string screen)
    {
        App.Open(screen);
        return this;
    }

    /// <summary>Lets the services finish everything started and the frame loop take every result.</summary>
    public void Settle()
    {
        for (int i = 0; i < 50; i++)
        {
            Assert.True(App.Services.Settle(TimeSpan.FromSeconds(20)), "the services did not come to rest");
            Driver.Step(1);
            if (App.Services.Deliver() == 0 && App.Services.WaitForIdle(TimeSpan.Zero)) return;
        }
    }

    /// <summary>Lets the slides finish.</summary>
    public void Slide() => App.AdvanceWithServices(0.4f);

    /// <summary>Taps a widget as a finger would, scrolling the panel to it first when it sits there.</summary>
    public void Tap(string name, int framesAfter = 2)
    {
        Node n = Driver.Find(name);
        ScrollView sv = Panel?.scrollView;
        if (sv != null && n.IsDescendantOf(sv.Node))
        {
            Driver.Step();
            // Scrolled as a thumb would, until the widget stands whole in the view.
            for (int i = 0; i < 10 && !InView(n, sv); i++)
            {
                sv.ScrollY += n.WorldRect.Center.Y - sv.Node.WorldRect.Center.Y;
                Driver.Step();
            }
        }
        Driver.TapAt(FingerTap.PointOn(App.Runtime, n), framesAfter);
    }

    private static bool InView(Node n, ScrollView sv)
    {
        Rect r = n.WorldRect.Intersect(sv.Node.WorldRect);
        return r.H >= n.WorldRect.H - 1 && r.W > 1;
    }

    /// <summary>Types into a field of the panel, replacing its text, as a user would after tapping it.</summary>
    public void Type(string field, string text)
    {
        Tap(field);
        Driver.Type(field, text);
        Driver.Step();
    }

    /// <summary>Moves a slider of the panel to a value, as a drag along it would.</summary>
    public void SlideTo(string slider, int value)
    {
        Tap(slider);
        Driver.Get<Slider>(slider).Value = value;
        Driver.Step();
    }

    public string Text(string name) => Driver.Find(name).Get<Label>().Text;
    public string PanelText(string name) => Panel.tacticDetailPanel.Find(name).Get<Label>().Text;
    public bool Active(string name) => (App.Runtime.FindNode(name, activeOnly: false) ?? throw new InvalidOperationException(name)).ActiveInHierarchy;
    public bool OnScreen(string name) => Math.Abs(App.Runtime.FindNode(name, activeOnly: false).X) < 1;

    /// <summary>The stored leaves below a path (relative paths to their text forms), read from the store file itself.</summary>
    public Dictionary<string, string> Leaves(string path) => StoreFile.Leaves(Folder, path);

    public bool Stored(string path) => Leaves(path).Count > 0;

    /// <summary>Raises the account's own-tactics limit as the operators would: in the store, and in memory as a sign-in would load it.</summary>
    public void GrantLimit(int limit)
    {
        StoreFile.OperatorSet(Folder, $"Users/{User.userId}/myTactics/addableTacticsLimit", limit);
        User.savableTacticsLimit = limit;
    }

    /// <summary>Opens the create form, turns on one situation and saves; returns the new tactic's key once stored.</summary>
    public string CreateAndSave(bool isPublic = false, string name = null, string formationButton = null)
    {
        Tap("createTacticButton");
        Slide();
        Assert.Equal(SceneCases.MyTactics.CreateTactic, Cases.myTactics);
        if (name != null) Type("tacticNameForm", name);
        if (formationButton != null)
        {
            Tap("formationHeaderButton");
            Tap(formationButton);
        }
        Tap("homeEqual");
        if (isPublic) Tap("shareAsPublicSwitch");
        var before = new HashSet<string>(UserTactic.myTacticList.Keys);
        Tap("saveTacticButtonButton");
        Settle();
        Slide();
        return UserTactic.myTacticList.Keys.Single(k => !before.Contains(k));
    }

    public void Dispose()
    {
        App.Dispose();
        SqliteManager.DatabasePath = oldDatabasePath;
        TacticRig.ClearStatics();
        CreateTacticController.RevertParameters();
        SqliteConnection.ClearAllPools();
        if (ownFolder)
            try { Directory.Delete(Folder, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }
}
