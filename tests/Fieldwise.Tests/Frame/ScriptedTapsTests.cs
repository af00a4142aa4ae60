/*
 * Tests the script that App.TapWhenStarted sets up: it is given names before a screen loads, works
 * through them as frames pass, and ends in Done or, when strict, in Failure. The tests then load a
 * screen, step frames and read Done, Failure and ExitCode. Where work runs on other threads they
 * also let real time pass, through StepInRealTime or WaitForIdle, since stepping frames alone does
 * not. Tests that expect a strict failure swap Console.Error, which the whole process shares, and
 * put it back in finally.
 */
using Fieldwise.Engine;
using Fieldwise.Tests.Football.Scout;

namespace Fieldwise.Tests.Frame;

/// <summary>The scripted taps of --open/--type: waiting for background work, and --strict failing the run.</summary>
public class ScriptedTapsTests
{
    /// <summary>Background work that takes a while on a pool thread, as a search of the real database does.</summary>
    private sealed class SlowWork : IBackgroundWork
    {
        private readonly ThreadPoolWork inner = new();
        public int InFlight => inner.InFlight;

        /// <summary>
        /// The sleep is part of the work handed to inner, so apply cannot come until at least 150
        /// ms have passed.
        /// </summary>
        public void Run<T>(Runtime runtime, Func<T> work, Action<T> apply)
            => inner.Run(runtime, () => { Thread.Sleep(150); return work(); }, apply);
    }

    /// <summary>Steps frames at about the window's pace, so work on other threads can finish meanwhile.</summary>
    private static bool StepInRealTime(TestApp t, Func<bool> condition, int maxFrames = 600)
    {
        // At 2 ms or more a frame, 600 frames allow at least 1.2 seconds, well over SlowWork's
        // delay. The condition is tested before each frame and once more after the last.
        for (int i = 0; i < maxFrames; i++)
        {
            if (condition()) return true;
            Thread.Sleep(2);
            t.Driver.Step(1);
        }
        return condition();
    }

    [Fact]
    public void Strict_is_an_option()
    {
        Assert.True(AppOptions.Parse(new[] { "--strict", "--open", "x" }, out string error).Strict);
        Assert.Null(error);
        Assert.False(AppOptions.Parse(new[] { "--open", "x" }, out _).Strict);
        Assert.Contains("--strict", AppOptions.Usage);
    }

    [Fact]
    public void A_tap_waits_for_a_search_running_off_the_frame_loop_before_tapping_its_result()
    {
        SqliteManager.DatabasePath = ScoutFixture.Path_;
        using var t = new TestApp(platform: new PlatformServices { Work = new SlowWork() }).WithRecords();
        // The row exists only once the search has come back; tapped too early, it is not there.
        ScriptedTaps taps = App.TapWhenStarted(t.Runtime, new[] { "searchByFiltersButton", "playerRow" }, strict: true);
        t.Runtime.LoadScreen("Scout");
        // Stops on a failure as well, so that the next assertion shows its reason instead of a
        // timeout.
        Assert.True(StepInRealTime(t, () => taps.Done || taps.Failure != null), "the script never finished");
        Assert.Null(taps.Failure);
        Assert.True(StepInRealTime(t, () => t.Cases.scout == SceneCases.Scout.PlayerDetail), "the player card never opened");
        Assert.Equal(0, taps.ExitCode(0));
    }

    [Fact]
    public void Settled_waits_for_the_data_service_and_its_completions()
    {
        using var t = new TestApp().WithServices();
        t.Driver.Step(1);
        // Drains the start-up work: the first step lets it begin, this wait lets the service
        // finish, and the next step delivers the completions.
        t.Services.WaitForIdle(TimeSpan.FromSeconds(5));
        t.Driver.Step(1);
        Assert.True(ScriptedTaps.Settled(t.Runtime), ScriptedTaps.Busy(t.Runtime));
        bool done = false;
        t.Services.Database.Ref("scratch/a").Set("b", _ => done = true);
        // No frame has run since the write was issued, so the pending write alone must make the
        // app unsettled.
        Assert.False(ScriptedTaps.Settled(t.Runtime));
        // This wait covers the service only. It runs no frame, so the callback is still queued
        // afterwards and Settled must stay false.
        Assert.True(t.Services.WaitForIdle(TimeSpan.FromSeconds(5)));
        // Applied, but its completion has not reached the frame loop yet.
        Assert.False(done);
        Assert.Equal("the data service", ScriptedTaps.Busy(t.Runtime));
        t.Driver.Step(1);
        Assert.True(done);
        Assert.True(ScriptedTaps.Settled(t.Runtime));
    }

    /// <summary>
    /// The columns are the screen, the names, the text to type keyed by a name's position, and the
    /// expected message. Key 0 makes the first name a field to type into, so its error starts with
    /// --type instead of --open.
    /// </summary>
    public static TheoryData<string, string[], Dictionary<int, string>, string> Missing => new()
    {
        { "Guide", new[] { "noSuchButton", "squadButton" }, null, "--open: \"noSuchButton\" is not shown on the screen \"Guide\"" },
        // A field that exists on another screen is not on this one.
        { "Guide", new[] { "searchByNameForm" }, new() { [0] = "abc" }, "--type: \"searchByNameForm\" is not shown" },
        // A button is no field to type into.
        { "Guide", new[] { "squadButton" }, new() { [0] = "abc" }, "--type: \"squadButton\" on the screen \"Guide\" is not a text field" },
    };

    [Theory]
    [MemberData(nameof(Missing))]
    public void Strict_a_missing_target_fails_the_run_with_exit_65_and_taps_nothing_after_it(string screen, string[] names, Dictionary<int, string> typed, string message)
    {
        using TestApp t = new TestApp().WithRecords();
        var err = new StringWriter();
        TextWriter old = Console.Error;
        Console.SetError(err);
        try
        {
            ScriptedTaps taps = App.TapWhenStarted(t.Runtime, names, typed, strict: true);
            t.Runtime.LoadScreen(screen);
            t.Driver.Step(30);
            Assert.Contains(message, taps.Failure);
            Assert.Contains("error: " + message, err.ToString());
            Assert.True(t.Runtime.QuitRequested);
            // ExitCode takes the host's own result: a failed script replaces 0, but not a code
            // that already reports a failure.
            Assert.Equal(ScriptedTaps.ExitScriptFailed, taps.ExitCode(0));
            // A failure of the host itself keeps its own code.
            Assert.Equal(2, taps.ExitCode(2));
            // In the first case squadButton comes after the missing name, and tapping it would
            // have moved Guide to Informing.
            Assert.NotEqual(SceneCases.Guide.Informing, t.Cases.guide);
        }
        finally { Console.SetError(old); }
    }

    [Fact]
    public void Without_strict_a_missing_target_is_reported_and_skipped()
    {
        using TestApp t = new TestApp().WithRecords();
        ScriptedTaps taps = App.TapWhenStarted(t.Runtime, new[] { "noSuchButton", "squadButton" });
        t.Runtime.LoadScreen("Guide");
        Assert.True(t.Driver.StepUntil(() => taps.Done, 600));
        Assert.Null(taps.Failure);
        Assert.False(t.Runtime.QuitRequested);
        Assert.Equal(0, taps.ExitCode(0));
        // Shows that the script went on past the missing name and really tapped squadButton.
        Assert.Equal(SceneCases.Guide.Informing, t.Cases.guide);
    }

    [Fact]
    public void Strict_a_run_that_ends_before_the_taps_are_done_fails()
    {
        using TestApp t = new TestApp().WithRecords();
        var err = new StringWriter();
        TextWriter old = Console.Error;
        Console.SetError(err);
        try
        {
            ScriptedTaps taps = App.TapWhenStarted(t.Runtime, new[] { "squadButton" }, strict: true);
            t.Runtime.LoadScreen("Guide");
            // Two frames are too few for the script to finish, so Shutdown finds the tap still to
            // be done.
            t.Driver.Step(2);
            t.Runtime.Shutdown();
            // Nothing steps after Shutdown, so the failure must be recorded by the time it
            // returns.
            Assert.Contains("ended before the taps", taps.Failure);
            Assert.Equal(ScriptedTaps.ExitScriptFailed, taps.ExitCode(0));
        }
        finally { Console.SetError(old); }
    }
}
