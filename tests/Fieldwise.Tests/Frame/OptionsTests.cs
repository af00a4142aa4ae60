/*
 * Checks the command line from parsing to effect. AppOptions.Parse is called directly for errors
 * and warnings, the program's real Main is run for its exit code and console output, and
 * App.TapWhenStarted is run on a TestApp to see that queued taps wait for their target. The tap
 * tests need the Scout fixture database set before the app is made.
 */
using Fieldwise.Engine;
using Fieldwise.Tests.Football.Scout;

namespace Fieldwise.Tests.Frame;

public class OptionsTests
{
    /// <summary>
    /// Passed to Parse as the known screens, so the parsing tests do not depend on what the build
    /// registers.
    /// </summary>
    private static readonly string[] Screens = { "Home", "Scout", "Guide" };

    /// <summary>
    /// Names are matched by exact case and spacing. "home" is refused with a hint at "Home"; "
    /// Guide" is refused for its leading space. A null suggestion on a refused name means that no
    /// hint is checked, not that none is given.
    /// </summary>
    [Theory]
    [InlineData("Home", null)]
    [InlineData("Scout", null)]
    [InlineData("home", "\"Home\"")]
    [InlineData("SCOUT", "\"Scout\"")]
    [InlineData("Nope", null)]
    [InlineData("", null)]
    [InlineData(" Guide", null)]
    public void A_screen_must_be_named_exactly(string screen, string suggestion)
    {
        AppOptions.Parse(new[] { "--screen", screen }, out string error, Screens);
        if (Screens.Contains(screen))
        {
            Assert.Null(error);
            return;
        }
        Assert.NotNull(error);
        Assert.Contains("Home, Scout, Guide", error);
        if (suggestion != null) Assert.Contains("did you mean " + suggestion, error);
    }

    [Fact]
    public void Without_a_screen_option_any_build_starts_on_the_first_screen()
    {
        AppOptions o = AppOptions.Parse(new[] { "--frames", "3" }, out string error, Screens);
        Assert.Null(error);
        Assert.Equal(InitialScreen.Name, o.Screen);
    }

    /// <summary>
    /// Only a screenshot with exactly one frame is warned about. Two frames are enough, and so is
    /// leaving the frame count out; one frame without a screenshot is fine. The warning does not
    /// count as an error.
    /// </summary>
    [Theory]
    [InlineData(new[] { "--screenshot", "x.png", "--frames", "1" }, true)]
    [InlineData(new[] { "--screenshot", "x.png", "--frames", "2" }, false)]
    [InlineData(new[] { "--screenshot", "x.png" }, false)]
    [InlineData(new[] { "--frames", "1" }, false)]
    public void A_screenshot_taken_before_the_first_screen_is_drawn_is_warned_about(string[] args, bool warns)
    {
        AppOptions o = AppOptions.Parse(args, out string error, Screens);
        Assert.Null(error);
        Assert.Equal(warns, o.Warnings.Count == 1);
        if (warns) Assert.Contains("--frames 2", o.Warnings[0]);
    }

    /// <summary>The app's own entry point (the data generator has a Program too), with what it wrote.</summary>
    private static (int code, string output, string errors) Main(params string[] args)
    {
        // Found by name in the assembly that holds App, so the other Program cannot be picked by
        // mistake.
        var main = typeof(App).Assembly.GetType("Program")!.GetMethod("Main")!;
        TextWriter oldOut = Console.Out, oldErr = Console.Error;
        var output = new StringWriter();
        var errors = new StringWriter();
        Console.SetOut(output);
        Console.SetError(errors);
        // The argument array is wrapped in an object array so that Main gets it as one parameter.
        // The console writers belong to the whole process and are put back even if Main throws.
        try { return ((int)main.Invoke(null, new object[] { args })!, output.ToString(), errors.ToString()); }
        finally
        {
            Console.SetOut(oldOut);
            Console.SetError(oldErr);
        }
    }

    /// <summary>
    /// "home" differs only in case and the others match no screen, yet all end alike: exit code 64,
    /// the name as typed and the full list on the error output.
    /// </summary>
    [Theory]
    [InlineData("home")]
    [InlineData("Preferences")]
    [InlineData("nothing")]
    public void An_unknown_or_miscased_screen_lists_the_screens_and_exits_64(string screen)
    {
        var (code, _, errors) = Main("--screen", screen, "--frames", "1");
        Assert.Equal(64, code);
        Assert.Contains($"There is no screen \"{screen}\"", errors);
        Assert.Contains("screens: " + string.Join(", ", AppSetup.ScreenNames()), errors);
    }

    [Fact]
    public void Help_lists_the_screens()
    {
        var (code, output, _) = Main("--help");
        Assert.Equal(0, code);
        Assert.Contains("screens: Home, Scout, Guide", output);
        Assert.Equal(new[] { "Home", "Scout", "Guide" }, AppSetup.ScreenNames().Take(3));
    }

    [Fact]
    public void Open_waits_for_each_tapped_screen_to_settle_so_a_second_tap_lands_on_it()
    {
        SqliteManager.DatabasePath = ScoutFixture.Path_;
        using var t = new TestApp().WithRecords();
        // The taps are queued before any screen is loaded, and the second button exists only on
        // the screen that the first one opens.
        App.TapWhenStarted(t.Runtime, new[] { "scoutButton", "searchByFiltersButton" });
        t.Runtime.LoadScreen("Home");
        Assert.True(t.Driver.StepUntil(() => t.Cases.scout == SceneCases.Scout.PlayerRLV, 300), "the result list never opened");
        Assert.Equal("Scout", t.Runtime.CurrentScreen);
        t.Driver.Advance(0.5f);
        Assert.Equal(0f, t.Driver.Find("rlviPanel").X);
        // A warning in the log would mean trouble on the way, even if the list opened in the end.
        Assert.DoesNotContain(t.Log, l => l.level >= Logger.Warning);
    }

    [Fact]
    public void Open_waits_for_a_panel_to_slide_in_before_the_next_tap()
    {
        SqliteManager.DatabasePath = ScoutFixture.Path_;
        using var t = new TestApp().WithRecords();
        App.TapWhenStarted(t.Runtime, new[] { "openSearchByNameButton", "searchByNameBackButton" });
        t.Runtime.LoadScreen("Scout");
        // The back arrow can only be tapped once the panel has slid in; the tap then sends it away again.
        Assert.True(t.Driver.StepUntil(() => t.Cases.scout == SceneCases.Scout.SearchByName, 300));
        // The state returns to Idle only if the back arrow was hit, so a tap sent during the slide
        // would run into the limit here.
        Assert.True(t.Driver.StepUntil(() => t.Cases.scout == SceneCases.Scout.Idle, 300), "the second tap missed the panel");
        Assert.DoesNotContain(t.Log, l => l.level >= Logger.Warning);
    }
}
