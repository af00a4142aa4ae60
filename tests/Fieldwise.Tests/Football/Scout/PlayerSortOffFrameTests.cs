using System.Globalization;
using Database;
using Fieldwise.DataGen;
using Fieldwise.Engine;
using Fieldwise.Tests.Frame;

namespace Fieldwise.Tests.Football.Scout;

/// <summary>
/// The Scout result list long enough to be sorted on the background runner: until a sort is shown
/// the rows and the lit arrow stay as they were, quick taps (a double click among them) end in the
/// order of the last tap, and a sort by name after a new search orders the new players.
/// </summary>
public class PlayerSortOffFrameTests
{
    /// <summary>A database of about 1,200 players: more than a list sorts on the frame loop.</summary>
    private static readonly Lazy<string> WideDatabase = new(() =>
    {
        string dir = Directory.CreateTempSubdirectory("fieldwise-scout-wide-").FullName;
        string path = Path.Combine(dir, "Database.db");
        DatabaseGenerator.Generate(path, GeneratorOptions.Small with { TeamsPerLeague = 20 });
        AppDomain.CurrentDomain.ProcessExit += (_, _) =>
        {
            try { Directory.Delete(dir, recursive: true); }
            catch (IOException) { }
        };
        return path;
    });

    private sealed class Rig : IDisposable
    {
        public readonly HeldWork Work = new();
        public readonly ScoutRig Scout;

        public Rig()
        {
            Scout = new ScoutRig(platform: new PlatformServices { Work = Work });
            SqliteManager.DatabasePath = WideDatabase.Value;
            Scout.Open();
        }

        public PlayerGenerate List => Scout.List;

        /// <summary>A search over every player (ages and qualities 1 to 99), or those of one league.</summary>
        public void Search(int league = 0)
        {
            FilterController.ageMin = 1; FilterController.ageMax = 99; FilterController.qualityMin = 1; FilterController.qualityMax = 99;
            FilterController.league = league;
            Scout.Scout.SearchByFilters();
            RunAll();
            Scout.Settle();
        }

        /// <summary>Runs the held jobs, each with the frame that shows it, until none waits.</summary>
        public void RunAll()
        {
            while (Work.Jobs.Count > 0) RunJob();
        }

        public void RunJob()
        {
            Work.Jobs.Dequeue()();
            Scout.Driver.Step();
        }

        /// <summary>Two presses and releases in one frame, as a double click on a header arrives.</summary>
        public void DoubleTap(string name)
        {
            Vec2 p = Scout.Driver.Find(name).WorldRect.Intersect(Scout.App.Runtime.CanvasRect).Center;
            for (int i = 0; i < 2; i++)
            {
                Scout.Driver.Send(new PointerDown(p));
                Scout.Driver.Send(new PointerUp(p));
            }
            Scout.Driver.Step();
        }

        public void Dispose()
        {
            // Work still held (a store read the start began) ends as it would on a thread, so nothing it opened stays open.
            RunAll();
            Scout.Dispose();
            SqliteManager.DatabasePath = ScoutFixture.Path_;
            FilterController.league = 0;
        }
    }

    private static readonly Dictionary<PlayerGenerate.SortTypes, (string arrow, Func<Player, Player, bool> inOrder)> Orders = new()
    {
        [PlayerGenerate.SortTypes.QualityDescending] = ("sortByQualityDescending", (a, b) => a.qualityMain >= b.qualityMain),
        [PlayerGenerate.SortTypes.QualityAscending] = ("sortByQualityAscending", (a, b) => a.qualityMain <= b.qualityMain),
        [PlayerGenerate.SortTypes.AgeDescending] = ("sortByAgeDescending", (a, b) => a.age >= b.age),
        [PlayerGenerate.SortTypes.AgeAscending] = ("sortByAgeAscending", (a, b) => a.age <= b.age),
        [PlayerGenerate.SortTypes.SpecificPositionDescending] = ("sortBySpecificPositionDescending", (a, b) => a.specificPosition >= b.specificPosition),
        [PlayerGenerate.SortTypes.SpecificPositionAscending] = ("sortBySpecificPositionAscending", (a, b) => a.specificPosition <= b.specificPosition),
        [PlayerGenerate.SortTypes.NameDescending] = ("sortByNameDescending", (a, b) => string.Compare(a.shortName, b.shortName, CultureInfo.CurrentCulture, CompareOptions.None) >= 0),
        [PlayerGenerate.SortTypes.NameAscending] = ("sortByNameAscending", (a, b) => string.Compare(a.shortName, b.shortName, CultureInfo.CurrentCulture, CompareOptions.None) <= 0),
    };

    /// <summary>The rows are in the list's sort, only that sort's arrow is lit, the view shows every row and the top row shows the first player.</summary>
    private static void AssertConsistent(Rig rig, PlayerGenerate.SortTypes expected, HashSet<Player> players)
    {
        PlayerGenerate g = rig.List;
        Assert.Equal(expected, g.sort);
        Assert.True(players.SetEquals(g.displayedItems) && g.displayedItems.Count == players.Count, "the sort lost or doubled players");
        Assert.Equal(players.Count, g.listView.RowCount);
        var (arrow, inOrder) = Orders[expected];
        for (int i = 1; i < g.displayedItems.Count; i++)
            Assert.True(inOrder(g.displayedItems[i - 1], g.displayedItems[i]), $"rows {i - 1} and {i} are out of {expected} order");
        Colors c = Colors.Instance;
        foreach (Image a in g.sortingArrows)
            Assert.Equal(a.Node.Name == arrow ? c.sortingArrowActive : c.sortingArrowInactive, a.Color);
        rig.Scout.Driver.Step();
        var top = g.listView.Rows.OfType<PlayerRLVI>().Single(r => r.Index == 0);
        Assert.Equal(g.displayedItems[0].shortName, top.nameText.Text);
    }

    [Fact]
    public void Quick_taps_on_the_headers_end_in_the_order_of_the_last_tap_and_rows_and_arrow_never_disagree()
    {
        using var rig = new Rig();
        rig.Search();
        var players = rig.List.displayedItems.ToHashSet();
        Assert.True(players.Count >= ListBuilder<Player>.OffFrameFrom, $"{players.Count} players sort on the frame loop");
        AssertConsistent(rig, PlayerGenerate.SortTypes.QualityDescending, players);
        List<Player> byQuality = rig.List.displayedItems.ToList();

        // A double click on the name header: both sorts wait, the list still shows quality, highest first.
        rig.DoubleTap("sortByNameButton");
        Assert.Equal(PlayerGenerate.SortTypes.NameAscending, rig.List.SortAskedFor);
        Assert.True(rig.List.ListWorkPending);
        AssertConsistent(rig, PlayerGenerate.SortTypes.QualityDescending, players);
        Assert.Equal(byQuality, rig.List.displayedItems);
        rig.RunJob();
        AssertConsistent(rig, PlayerGenerate.SortTypes.NameDescending, players);
        rig.RunJob();
        AssertConsistent(rig, PlayerGenerate.SortTypes.NameAscending, players);
        Assert.False(rig.List.ListWorkPending);

        // Three headers in quick succession; the last one pressed twice.
        rig.Scout.Driver.Tap("sortByAgeButton");
        rig.Scout.Driver.Tap("sortBySpecificPositionButton");
        rig.DoubleTap("sortByQualityButton");
        Assert.Equal(PlayerGenerate.SortTypes.QualityAscending, rig.List.SortAskedFor);
        AssertConsistent(rig, PlayerGenerate.SortTypes.NameAscending, players);
        PlayerGenerate.SortTypes[] shown =
        {
            PlayerGenerate.SortTypes.AgeDescending, PlayerGenerate.SortTypes.SpecificPositionDescending,
            PlayerGenerate.SortTypes.QualityDescending, PlayerGenerate.SortTypes.QualityAscending,
        };
        foreach (PlayerGenerate.SortTypes step in shown)
        {
            rig.RunJob();
            AssertConsistent(rig, step, players);
        }
        Assert.Empty(rig.Work.Jobs);

        // Sorted by name again, from the ranks taken by the first name sort; then the next tap toggles from what is shown.
        rig.Scout.Driver.Tap("sortByNameButton");
        rig.RunJob();
        AssertConsistent(rig, PlayerGenerate.SortTypes.NameDescending, players);
        rig.Scout.Driver.Tap("sortByAgeButton");
        rig.Scout.Driver.Tap("sortByAgeButton");
        rig.RunAll();
        AssertConsistent(rig, PlayerGenerate.SortTypes.AgeAscending, players);
    }

    [Theory]
    [InlineData("sortByNameButton")]
    [InlineData("sortByAgeButton")]
    public void The_frame_of_the_tap_leaves_the_copy_of_the_records_to_the_background_and_the_rows_wait_for_it(string header)
    {
        using var rig = new Rig();
        rig.Search();
        var players = rig.List.displayedItems.ToHashSet();
        List<Player> shown = rig.List.displayedItems.ToList();
        Vec2 p = rig.Scout.Driver.Find(header).WorldRect.Intersect(rig.Scout.App.Runtime.CanvasRect).Center;
        rig.Scout.Driver.Send(new PointerDown(p));
        rig.Scout.Driver.Send(new PointerUp(p));
        long before = GC.GetAllocatedBytesForCurrentThread();
        rig.Scout.Driver.Step();
        long taken = GC.GetAllocatedBytesForCurrentThread() - before;
        // The first sort's copy would be a list as long as the records: none is made on the frame loop.
        Assert.True(taken < players.Count * IntPtr.Size / 2, $"the tap's frame allocated {taken} bytes for {players.Count} records");
        Assert.True(rig.List.ListWorkPending);
        Assert.Equal(shown, rig.List.displayedItems);
        AssertConsistent(rig, PlayerGenerate.SortTypes.QualityDescending, players);
        rig.RunJob();
        AssertConsistent(rig, header == "sortByNameButton" ? PlayerGenerate.SortTypes.NameDescending : PlayerGenerate.SortTypes.AgeDescending, players);
    }

    [Fact]
    public void A_sort_by_name_after_a_new_search_orders_the_new_players_and_a_search_drops_a_waiting_sort()
    {
        using var rig = new Rig();
        rig.Search();
        rig.Scout.Driver.Tap("sortByNameButton");
        rig.RunJob();

        // A sort asked for, then a new search before it is shown: the search's list wins, by quality.
        rig.Scout.Driver.Tap("sortByAgeButton");
        rig.Scout.Back();
        rig.Search(league: 8);
        var fewer = rig.List.displayedItems.ToHashSet();
        Assert.True(fewer.Count >= ListBuilder<Player>.OffFrameFrom / 4 && fewer.All(p => p.leagueId == 8), "the league search shows its own players");
        AssertConsistent(rig, PlayerGenerate.SortTypes.QualityDescending, fewer);

        rig.Scout.Driver.Tap("sortByNameButton");
        rig.RunAll();
        AssertConsistent(rig, PlayerGenerate.SortTypes.NameDescending, fewer);
        rig.Scout.Driver.Tap("sortByNameButton");
        rig.RunAll();
        AssertConsistent(rig, PlayerGenerate.SortTypes.NameAscending, fewer);
    }
}
