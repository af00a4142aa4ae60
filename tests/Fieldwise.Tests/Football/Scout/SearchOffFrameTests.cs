/*
 * Checks that a Scout search reads its data away from the frame loop and that only the newest
 * search reaches the screen. HeldWork takes the place of the background threads: starting a search
 * stores a job, calling the job does the read, and the next frame step applies the result. That
 * split lets a test look at the screen between the steps, or finish two searches in either order.
 * One test uses ThreadPoolWork instead, to cover real timing.
 */
using Fieldwise.Engine;

namespace Fieldwise.Tests.Football.Scout;

/// <summary>Searches that read off the frame loop: the spinner, results applied on the loop, and a newer search winning.</summary>
public class SearchOffFrameTests
{
    /// <summary>Holds each piece of work until the test runs it, in any order, as slow threads would finish.</summary>
    private sealed class HeldWork : IBackgroundWork
    {
        /// <summary>
        /// Jobs are kept in the order the searches started, so index 0 is the oldest.
        /// </summary>
        public readonly List<Action> Jobs = new();

        /// <summary>
        /// Nothing runs here. Calling the stored job does the read on the test's thread and posts
        /// the apply step to the runtime, so the screen changes only when a frame is stepped.
        /// </summary>
        public void Run<T>(Runtime runtime, Func<T> work, Action<T> apply)
            => Jobs.Add(() => { T result = work(); runtime.Post(() => apply(result)); });
    }

    private static string NameInFixture()
    {
        string name = ScoutFixture.Ids("SELECT reformatedName FROM Scout ORDER BY statMain DESC LIMIT 1")[0];
        // Three characters are the fewest a name search accepts. The slice throws if the name has
        // fewer left once its spaces are removed.
        return name.Replace(" ", "")[..3];
    }

    private static List<string> NameHits(string typed) => ScoutFixture.NameMatches(typed);

    /// <summary>
    /// Repeats the bounds that Wide sets, 1 to 99 for age and quality, so the two must be changed
    /// together.
    /// </summary>
    private static List<string> WideHits() => ScoutFixture.Ids("SELECT id FROM Scout WHERE age >= 1 AND age <= 99 AND statMain >= 1 AND statMain <= 99");

    /// <summary>
    /// Sets the static filter bounds and starts the search without taps or frames, so a test can
    /// start several searches within one frame.
    /// </summary>
    private static void Wide(ScoutRig rig)
    {
        FilterController.ageMin = 1; FilterController.ageMax = 99; FilterController.qualityMin = 1; FilterController.qualityMax = 99;
        rig.Scout.SearchByFilters();
    }

    /// <summary>
    /// Writes the field directly and starts the search at once; no frame passes and the name panel
    /// is not opened.
    /// </summary>
    private static void Name(ScoutRig rig, string typed)
    {
        rig.Driver.Find("searchByNameForm").Get<TextInput>().Text = typed;
        rig.Scout.SearchByName();
    }

    private static void AssertHighestQualityFirst(ScoutRig rig)
    {
        var q = rig.List.displayedItems.Select(p => p.qualityMain).ToList();
        Assert.Equal(q.OrderByDescending(x => x), q);
        Assert.Equal(PlayerGenerate.SortTypes.QualityDescending, rig.List.sort);
    }

    [Fact]
    public void The_spinner_shows_while_a_search_reads_and_the_result_is_applied_on_the_frame_loop()
    {
        var work = new HeldWork();
        using var rig = new ScoutRig(platform: new PlatformServices { Work = work }).Open();
        Wide(rig);
        // Frames go by while the job is held, so the search must stay pending and the state must
        // not move.
        rig.Driver.Step(3);
        Assert.True(rig.List.Searching);
        Assert.True(rig.Driver.IsShown("searchBusyPanel"));
        Assert.Empty(rig.List.displayedItems);
        Assert.Equal(SceneCases.Scout.Idle, rig.Cases.scout);
        // The screen keeps taking taps meanwhile: the filters still open.
        rig.Tap("ageHeaderButton");
        Assert.True(rig.Driver.Exists("ageBodyPanel"));

        work.Jobs.Single()();
        Assert.Empty(rig.List.displayedItems); // read, not yet applied: that waits for the frame loop
        rig.Settle();
        Assert.False(rig.List.Searching);
        Assert.False(rig.Driver.IsShown("searchBusyPanel"));
        Assert.Equal(WideHits().OrderBy(x => x), rig.Shown.OrderBy(x => x));
        AssertHighestQualityFirst(rig);
        Assert.Equal(SceneCases.Scout.PlayerRLV, rig.Cases.scout);
    }

    [Theory]
    [InlineData(true)]   // the replaced search finishes after the newer one
    [InlineData(false)]  // the replaced search finishes first
    public void A_search_started_while_one_runs_replaces_it(bool replacedFinishesLast)
    {
        var work = new HeldWork();
        using var rig = new ScoutRig(platform: new PlatformServices { Work = work }).Open();
        string typed = NameInFixture();
        Wide(rig);
        rig.Driver.Step();
        Name(rig, typed);
        Assert.Equal(2, work.Jobs.Count);

        // Job 0 is the filter search and job 1 the name search. The step between them applies the
        // first finished result before the other one arrives; the settle below then delivers the
        // second.
        if (replacedFinishesLast) { work.Jobs[1](); rig.Driver.Step(); work.Jobs[0](); }
        else { work.Jobs[0](); rig.Driver.Step(); work.Jobs[1](); }
        rig.Settle();

        List<string> expected = NameHits(typed);
        // If both searches found equally many players, showing the wrong result would be harder to
        // tell apart, so the fixture must give different counts.
        Assert.NotEqual(WideHits().Count, expected.Count);
        Assert.Equal(expected.OrderBy(x => x), rig.Shown.OrderBy(x => x));
        AssertHighestQualityFirst(rig);
        // The filter search would have left Idle here, so this shows that the state also comes
        // from the newer search.
        Assert.Equal(SceneCases.Scout.SearchByName, rig.Cases.scoutPre1);
        Assert.False(rig.List.Searching);
        Assert.False(rig.Driver.IsShown("searchBusyPanel"));
    }

    [Fact]
    public void On_real_threads_the_newest_of_several_quick_searches_is_the_one_shown()
    {
        using var rig = new ScoutRig(platform: new PlatformServices { Work = new ThreadPoolWork() }).Open();
        string typed = NameInFixture();
        // Twelve searches start without a frame between them, counting the pair after the loop,
        // and the last is a name search.
        for (int i = 0; i < 5; i++) { Wide(rig); Name(rig, typed); }
        Wide(rig);
        Name(rig, typed);
        // The frame limit turns a search that never ends into a failure instead of a hang.
        Assert.True(rig.Driver.StepUntil(() => !rig.List.Searching, maxFrames: 6000), "the search never finished");
        // Extra frames give late results of replaced searches a chance to arrive, and they must
        // not change the list.
        rig.Settle();
        Assert.Equal(NameHits(typed).OrderBy(x => x), rig.Shown.OrderBy(x => x));
        AssertHighestQualityFirst(rig);
    }

    [Fact]
    public void Leaving_the_screen_while_a_search_reads_drops_its_result()
    {
        var work = new HeldWork();
        using var rig = new ScoutRig(platform: new PlatformServices { Work = work }).Open();
        Wide(rig);
        rig.App.Runtime.LoadScreen("Home");
        rig.Driver.Step(2);
        // The read ends after Scout is gone. Its apply step is still posted to the runtime, which
        // lives on, and must neither act on the old screen nor log an error.
        work.Jobs.Single()();
        rig.Driver.Step(2);
        Assert.Equal("Home", rig.App.Runtime.CurrentScreen);
        Assert.False(rig.App.Logged(Logger.Error, ""), "no error");
        Assert.DoesNotContain(rig.App.Log, l => l.level == Logger.Error);
    }
}
