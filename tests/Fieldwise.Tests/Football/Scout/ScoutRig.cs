using System.Security.Cryptography;
using Fieldwise.DataGen;
using Fieldwise.Engine;
using Fieldwise.Tests.Frame;
using Microsoft.Data.Sqlite;

namespace Fieldwise.Tests.Football.Scout;

/// <summary>The small generated database every Scout test reads, made once per test run.</summary>
public static class ScoutFixture
{
    private static readonly Lazy<string> File_ = new(() =>
    {
        // A folder of its own: a stale one left by an earlier run (a reused process id) is never met.
        string dir = Directory.CreateTempSubdirectory("fieldwise-scout-").FullName;
        string path = Path.Combine(dir, "Database.db");
        generatedPlayers = DatabaseGenerator.Generate(path, GeneratorOptions.Small).Players.Count;
        AppDomain.CurrentDomain.ProcessExit += (_, _) =>
        {
            try { Directory.Delete(dir, recursive: true); }
            catch (IOException) { }
        };
        return path;
    });

    private static int generatedPlayers;

    public static string Path_ => File_.Value;

    /// <summary>How many players the generator wrote into the fixture.</summary>
    public static int GeneratedPlayers
    {
        get { _ = File_.Value; return generatedPlayers; }
    }

    public static string Hash() => Convert.ToHexString(SHA256.HashData(File.ReadAllBytes(Path_)));

    /// <summary>The ids a parameterised statement selects on the fixture, straight from SQLite.</summary>
    public static List<string> Ids(string sql, params object[] args)
    {
        var builder = new SqliteConnectionStringBuilder { DataSource = Path_, Mode = SqliteOpenMode.ReadOnly, Pooling = false };
        using var c = new SqliteConnection(builder.ToString());
        c.Open();
        using var cmd = c.CreateCommand();
        cmd.CommandText = sql;
        for (int i = 0; i < args.Length; i++) cmd.Parameters.AddWithValue("$a" + i, args[i]);
        using var r = cmd.ExecuteReader();
        var ids = new List<string>();
        while (r.Read()) ids.Add(r.GetString(0));
        return ids;
    }

    /// <summary>What a name search for the text must find, worked out without SQL.</summary>
    public static List<string> NameMatches(string text) => Fieldwise.Tests.Football.Database.NameMatch.Ids(Path_, text);
}

/// <summary>A stand-in player card: records what the rows open and behaves as the card does on Scout.</summary>
public sealed class RecordingCard : Component, IPlayerCard
{
    public readonly List<string> Opened = new();
    public Node Panel;
    public Node CardPanel => Panel;

    public void SeePlayerDetails(string playerId)
    {
        Opened.Add(playerId);
        SceneCases.Instance.scout = SceneCases.Scout.PlayerDetail;
        Mutual.TweenManager.LeftToCenter(Panel, 0.25f);
    }
}

/// <summary>Scout as shipped, with its card taken off the screen, so the list finds no card.</summary>
public sealed class ScoutWithoutCardScreen : Screen
{
    public override void Build(Node root)
    {
        new ScoutScreen().Build(root);
        RemoveCard(root);
    }

    /// <summary>An inactive card is not found by the screen's lookups, and its panel name is free.</summary>
    public static void RemoveCard(Node root)
    {
        Node real = root.Find(PlayerCardPanel.PanelName);
        real.Name = "removedPlayerDetailPanel";
        real.SetActive(false);
    }
}

/// <summary>Scout as shipped, with a stand-in card in place of its own, placed under the pop-ups.</summary>
public sealed class ScoutWithCardScreen : Screen
{
    public override void Build(Node root)
    {
        new ScoutScreen().Build(root);
        ScoutWithoutCardScreen.RemoveCard(root);
        Node panel = Kit.FullPanel(root, "playerDetailPanel", "PlayerCard.title");
        RecordingCard card = root.Add<RecordingCard>();
        card.Panel = panel;
        // The card lies over the list and under the pop-ups, as a real card would.
        var popUps = root.Children.Where(c => c.Name.EndsWith("PopUpPanel", StringComparison.Ordinal)).ToList();
        foreach (Node p in popUps) p.SetAsLastSibling();
    }
}

/// <summary>A headless Scout on the fixture database, driven by widget names.</summary>
public sealed class ScoutRig : IDisposable
{
    public TestApp App { get; }
    public ScreenDriver Driver => App.Driver;
    public SceneCases Cases => App.Cases;

    public ScoutRig(bool withCard = true, Action<UserManager> user = null, int language = 0, PlatformServices platform = null)
    {
        SqliteManager.DatabasePath = ScoutFixture.Path_;
        InFormPlayer.inFormPlayerList.Clear();
        App = new TestApp(withCard ? rt => rt.Screens.Register("Scout", () => new ScoutWithCardScreen())
            : rt => rt.Screens.Register("Scout", () => new ScoutWithoutCardScreen()), platform);
        if (language != 0) Holder.Prefs.ChangeLanguage(language);
        App.WithRecords(user);
    }

    public ScoutRig Open()
    {
        App.Open("Scout");
        return this;
    }

    public global::Scout Scout => App.Runtime.FindObjectOfType<global::Scout>();
    public PlayerGenerate List => App.Runtime.FindObjectOfType<PlayerGenerate>();
    public RecordingCard Card => App.Runtime.FindObjectOfType<RecordingCard>();

    /// <summary>Taps a widget, first scrolling the filter list so that it is in view.</summary>
    public void Tap(string name)
    {
        Node n = Driver.Find(name);
        ScrollView filters = Driver.Find("filtersScrollView").Get<ScrollView>();
        if (n.IsDescendantOf(filters.Node))
        {
            Driver.Step();
            float offset = n.WorldRect.Y - filters.Content.WorldRect.Y;
            filters.ScrollY = offset + n.WorldRect.H / 2 - filters.ViewportHeight / 2;
        }
        Driver.Tap(name);
    }

    /// <summary>Opens a filter group's body when it is closed.</summary>
    public void OpenBody(string headerButton, string body)
    {
        if (!Driver.Exists(body)) Tap(headerButton);
        Assert.True(Driver.Exists(body), body + " should be open");
    }

    public void Choose(string headerButton, string body, string choice)
    {
        OpenBody(headerButton, body);
        Tap(choice);
    }

    /// <summary>Types into a range field and ends the edit the way the keyboard does.</summary>
    public void TypeRange(string form, string text)
    {
        Tap(form);
        Driver.Find(form).Get<TextInput>().Text = "";
        App.Runtime.Enqueue(new TextTyped(text));
        Driver.Step();
        Driver.PressKey(Key.Enter);
    }

    public void SearchName(string text)
    {
        Tap("openSearchByNameButton");
        Driver.Advance(0.3f);
        Driver.Type("searchByNameForm", text);
        Driver.Tap("searchByNameButton");
        Driver.Advance(0.3f);
    }

    public void Settle() => Driver.Advance(0.3f);

    public void Back() => Driver.Back();

    public List<string> Shown => List.displayedItems.Select(p => p.id).ToList();

    public bool Visible(string panel) => Driver.Exists(panel) && Driver.Find(panel).X == 0 && Driver.IsShown(panel);

    public bool Away(string panel) => Math.Abs(Driver.Find(panel).X) >= 1500;

    public void Dispose()
    {
        App.Dispose();
    }
}
