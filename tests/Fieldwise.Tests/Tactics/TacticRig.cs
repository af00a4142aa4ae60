using Fieldwise.Engine;
using Fieldwise.Tests.Frame;
using Fieldwise.Tests.Support;

namespace Fieldwise.Tests.Tactics;

/// <summary>Records the votes the panel hands on, and can fail them as a refused write would.</summary>
public sealed class RecordingVotes : ITacticVotes
{
    public readonly List<(string op, string key, int type, string owner)> calls = new();
    public readonly List<Action<VoteMark>> failures = new();

    public void LikeTactic(string tacticKey, int type, Action<VoteMark> failed = null) => Add("LikeTactic", tacticKey, type, null, failed);
    public void DislikeTactic(string tacticKey, int type, Action<VoteMark> failed = null) => Add("DislikeTactic", tacticKey, type, null, failed);
    public void LikeUserTactic(string tacticKey, int type, string ownerUsername, Action<VoteMark> failed = null) => Add("LikeUserTactic", tacticKey, type, ownerUsername, failed);
    public void DislikeUserTactic(string tacticKey, int type, string ownerUsername, Action<VoteMark> failed = null) => Add("DislikeUserTactic", tacticKey, type, ownerUsername, failed);

    private void Add(string op, string key, int type, string owner, Action<VoteMark> failed)
    {
        calls.Add((op, key, type, owner));
        failures.Add(failed);
    }
}

/// <summary>Stands in for the own and public tactics lists: a list of user tactics the panel can ask whether it is empty.</summary>
public sealed class UserTacticListStandIn : ListBuilder<UserTactic>
{
    protected override bool ReadsFootballDatabase => false;
    public override void AccessToComponents() { }
    public void Show(IEnumerable<UserTactic> tactics) => ShowRecords(tactics);
}

/// <summary>A tactic screen of the next lists: a stand-in list, the no-tactic pop-up and the panel.</summary>
public sealed class UserTacticsHost : Screen
{
    public override void Build(Node root)
    {
        Kit.Background(root);
        Kit.Header(root, "PublicTactics.title");
        root.Add<UserTacticListStandIn>();
        Kit.PopUp(root, TacticDetail.NoTacticPopUpName, "PublicTactics.noTacticPopUpPanel.title", "PublicTactics.noTacticPopUpPanel.body");
        TacticPanel.Build(root);
    }
}

/// <summary>A headless app with the tactic screens, cleared tactic lists and the recording vote store.</summary>
public sealed class TacticRig : IDisposable
{
    public TestApp App { get; }
    public ScreenDriver Driver => App.Driver;
    public RecordingVotes Votes { get; } = new();

    public TacticRig(int languageId = 0, IBackend backend = null)
    {
        ClearStatics();
        TacticDetail.VoteStore = () => Votes;
        App = new TestApp(rt =>
        {
            rt.Screens.Register("MyTactics", () => new UserTacticsHost());
            rt.Screens.Register("PublicTactics", () => new UserTacticsHost());
        }, backend: backend);
        Holder.Prefs.ChangeLanguage(languageId);
        App.WithRecords(u => u.userId = "uid-me");
    }

    public static void ClearStatics()
    {
        AppTactic.appTacticList.Clear();
        UserTactic.myTacticList.Clear();
        UserTactic.publicTacticList.Clear();
        PublicTacticIndex.Current = null;
    }

    public TacticRig Open(string screen)
    {
        App.Open(screen);
        return this;
    }

    public AppTacticGenerate List => App.Runtime.FindObjectOfType<AppTacticGenerate>();
    public TacticDetail Panel => App.Runtime.FindObjectOfType<TacticDetail>();
    public UserTacticListStandIn UserList => App.Runtime.FindObjectOfType<UserTacticListStandIn>();

    /// <summary>Taps the centre of a node as a finger would; fails when something else would take the tap.</summary>
    public void TapNode(Node n, int framesAfter = 1)
    {
        Driver.TapAt(FingerTap.PointOn(App.Runtime, n), framesAfter);
    }

    /// <summary>Active in the panel or screen, whether or not it is scrolled into view.</summary>
    public bool Active(string name)
        => (App.Runtime.FindNode(name, activeOnly: false) ?? throw new InvalidOperationException($"No object named '{name}'.")).ActiveInHierarchy;

    /// <summary>A text of the panel (the list rows share some of its names).</summary>
    public string PanelText(string name) => Panel.tacticDetailPanel.Find(name).Get<Label>().Text;

    public void Tap(string name, int framesAfter = 1) => TapNode(Driver.Find(name), framesAfter);

    /// <summary>Scrolls the panel until the named widget is in view, then taps it.</summary>
    public void TapInPanel(string name)
    {
        Node n = Driver.Find(name);
        ScrollView sv = Panel.scrollView;
        for (int i = 0; i < 40 && !Visible(n); i++)
        {
            sv.Scroll(-240);
            Driver.Step();
        }
        TapNode(n, 2);
    }

    private bool Visible(Node n)
    {
        Rect r = n.WorldRect.Intersect(Panel.scrollView.Node.WorldRect);
        return r.H >= n.WorldRect.H - 1 && r.W > 1;
    }

    /// <summary>The rows the list shows now, top to bottom.</summary>
    public List<AppTacticRLVI> ShownRows()
        => List.listView.Rows.OfType<AppTacticRLVI>().Where(r => r.Index >= 0 && r.Node.ActiveSelf).OrderBy(r => r.Index).ToList();

    public string[] ShownIds() => ShownRows().Select(r => r.tacticIdText.Text).ToArray();

    public void Dispose()
    {
        App.Dispose();
        TacticDetail.VoteStore = null;
        ClearStatics();
    }
}

/// <summary>Small makers of tactic records for the tests.</summary>
public static class Tactics
{
    public static AppTactic App(string id, string key = null, int likes = 0, int dislikes = 0, string formation = "4-4-2 A",
        int tactic = 3, int pressing = 70, int style = 30, int tempo = 55, bool offside = true)
        => new AppTactic(id, key ?? "k" + id, formation, tactic, 0, 1, 2, 1, offside, pressing, style, tempo,
            true, false, true, false, false, true, "operators", "05/03/2024 Tue, 14:07:58",
            Enumerable.Range(0, likes).Select(i => "l" + i).ToList(), Enumerable.Range(0, dislikes).Select(i => "d" + i).ToList());

    public static void Load(params AppTactic[] tactics)
    {
        foreach (AppTactic t in tactics) AppTactic.appTacticList.Add(t.key, t);
    }

    public static UserTactic User(string id, string owner = "someone", bool isPublic = true, string name = "My press", string description = "Press high",
        List<string> likes = null, List<string> dislikes = null)
        => new UserTactic(id, "5-3-1-1", 1, 2, 0, 1, 0, false, 19, 40, 80, false, true, false, true, false, false,
            "uid-" + owner, owner, "01/01/2025 Wed, 10:00:00", name, description, isPublic, likes ?? new List<string>(), dislikes ?? new List<string>());
}
