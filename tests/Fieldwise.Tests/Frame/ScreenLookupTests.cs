/*
 * Checks that ScreenLookup.Find tells an absent controller from a failing lookup: a null result is
 * silent, while an exception gives null and one warning. It also opens ordinary screens and
 * expects no warning from them.
 */
using Fieldwise.Engine;
using Fieldwise.Tests.Football.Scout;

namespace Fieldwise.Tests.Frame;

public class ScreenLookupTests
{
    [Theory]
    [InlineData("Home")]
    [InlineData("Scout")]
    [InlineData("Guide")]
    public void Opening_a_screen_logs_nothing(string screen)
    {
        SqliteManager.DatabasePath = ScoutFixture.Path_;
        using var t = new TestApp().WithRecords();
        t.Open(screen);
        t.Driver.Advance(0.5f);
        // Levels are compared by severity, so lower ones such as Info may still appear.
        lock (t.Log) Assert.DoesNotContain(t.Log, l => l.level >= Logger.Warning);
    }

    [Fact]
    public void A_controller_this_screen_does_not_carry_is_null_and_not_reported()
    {
        using var t = new TestApp();
        Assert.Null(ScreenLookup.Find<PlayerGenerate>("PlayerGenerate", () => null));
        Assert.Empty(t.Log);
    }

    [Fact]
    public void A_lookup_that_throws_is_reported_once_as_a_warning()
    {
        using var t = new TestApp();
        Assert.Null(ScreenLookup.Find<PlayerGenerate>("PlayerGenerate", () => throw new InvalidCastException("broken")));
        // The whole log is compared, so a second entry would fail the test too.
        Assert.Equal(new[] { (Logger.Warning, "Could not access the PlayerGenerate script.") }, t.Log);
    }
}
