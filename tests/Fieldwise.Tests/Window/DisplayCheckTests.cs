/*
 * Pins down when a display counts as usable: DISPLAY must name an X display and that display must
 * answer; otherwise the caller gets one fixed message. Most tests pass the display names and a
 * fake probe to TryOpen or Hold, so they need no desktop. The others clear the real environment
 * variables or try a display number that nobody serves. TryOpen only answers yes or no, while Hold
 * hands over the open connection, which the caller must dispose.
 */
using Fieldwise.Engine.Raylib;

namespace Fieldwise.Tests.Window;

public class DisplayCheckTests
{
    /// <summary>
    /// Spelled out here instead of read from DisplayCheck, so that a change of wording there fails
    /// a test.
    /// </summary>
    private const string Expected =
        "No display found: Fieldwise needs a desktop session, or run it under xvfb-run (for example: xvfb-run -a dotnet run --project src/Fieldwise).";

    [Fact]
    public void Message_is_the_one_users_are_told()
    {
        Assert.Equal(Expected, DisplayCheck.NoDisplayMessage);
    }

    [Theory]
    [InlineData(null, null, true)]
    [InlineData("", "", true)]
    [InlineData("   ", null, true)]
    // The window library speaks X11 only: a Wayland session without XWayland cannot show the window.
    [InlineData(null, "wayland-0", true)]
    // A display that does not answer.
    [InlineData(":77", null, false)]
    [InlineData(":77", "wayland-0", false)]
    public void Fails_with_the_message_when_no_X_display_answers(string display, string wayland, bool xAnswers)
    {
        bool asked = false;
        bool ok = DisplayCheck.TryOpen(display, wayland, _ => { asked = true; return xAnswers; }, out string message);
        Assert.False(ok);
        Assert.Equal(Expected, message);
        // A blank name has to be refused before the probe is called. In those rows the probe would
        // answer true, so asking it would wrongly succeed.
        if (string.IsNullOrWhiteSpace(display)) Assert.False(asked);
    }

    [Fact]
    public void Succeeds_when_the_X_display_answers_and_asks_for_that_display()
    {
        string askedFor = null;
        Assert.True(DisplayCheck.TryOpen(":5", "wayland-1", d => { askedFor = d; return true; }, out string message));
        Assert.Null(message);
        Assert.Equal(":5", askedFor);
    }

    [Fact]
    public void Without_DISPLAY_in_the_environment_it_returns_false_with_the_message()
    {
        // Environment variables belong to the whole process, so both are saved first and restored
        // in the finally block. Setting one to null removes it.
        string display = Environment.GetEnvironmentVariable("DISPLAY");
        string wayland = Environment.GetEnvironmentVariable("WAYLAND_DISPLAY");
        try
        {
            Environment.SetEnvironmentVariable("DISPLAY", null);
            Environment.SetEnvironmentVariable("WAYLAND_DISPLAY", null);
            Assert.False(DisplayCheck.TryOpen(out string message));
            Assert.Equal(Expected, message);
        }
        finally
        {
            Environment.SetEnvironmentVariable("DISPLAY", display);
            Environment.SetEnvironmentVariable("WAYLAND_DISPLAY", wayland);
        }
    }

    private sealed class FakeConnection : IDisposable
    {
        /// <summary>
        /// A count, not a flag, so that closing twice would show as 2.
        /// </summary>
        public int Closed;
        public void Dispose() => Closed++;
    }

    [Fact]
    public void The_held_check_hands_back_its_connection_still_open()
    {
        var made = new FakeConnection();
        string askedFor = null;
        // Hold must return the very object the probe made, neither wrapped nor already disposed.
        IDisposable held = DisplayCheck.Hold(":5", null, d => { askedFor = d; return made; }, out string message);
        Assert.Same(made, held);
        Assert.Null(message);
        Assert.Equal(":5", askedFor);
        // Open until the caller is done with it (the window has its own connection by then).
        Assert.Equal(0, made.Closed);
        held.Dispose();
        Assert.Equal(1, made.Closed);
    }

    [Theory]
    [InlineData(null, null)]
    [InlineData("", "wayland-0")]
    [InlineData(":77", null)]
    public void The_held_check_gives_nothing_and_the_message_when_no_display_answers(string display, string wayland)
    {
        bool asked = false;
        IDisposable held = DisplayCheck.Hold(display, wayland, _ => { asked = true; return null; }, out string message);
        Assert.Null(held);
        Assert.Equal(Expected, message);
        // The probe is asked exactly when the name is not blank: ":77" reaches it and gets null,
        // while null and "" never do.
        Assert.Equal(!string.IsNullOrWhiteSpace(display), asked);
    }

    [Fact]
    public void The_held_check_of_a_display_nobody_serves_gives_nothing()
    {
        Assert.Null(DisplayCheck.OpenX(":4242"));
    }

    [Fact]
    public void A_display_nobody_serves_does_not_answer_and_does_not_crash()
    {
        // Works whether or not libX11 is installed: a missing library counts as no display.
        Assert.False(DisplayCheck.CanOpenX(":4242"));
    }
}
