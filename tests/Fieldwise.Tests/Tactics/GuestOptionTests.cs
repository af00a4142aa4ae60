/*
 * Checks the --guest option in two steps: how AppOptions.Parse reads it, then what signing in does
 * when two guests share one data folder.
 */
namespace Fieldwise.Tests.Tactics;

/// <summary>The option that signs a new named guest in for scripted runs with two accounts.</summary>
public class GuestOptionTests
{
    [Theory]
    [InlineData(new[] { "--screen", "MyTactics", "--guest", "ann" }, "ann", false)]
    [InlineData(new[] { "--guest", " " }, null, true)]
    [InlineData(new[] { "--guest" }, null, true)]
    [InlineData(new[] { "--screen", "Home" }, null, false)]
    public void The_guest_option_takes_a_user_name(string[] args, string guest, bool problem)
    {
        AppOptions o = AppOptions.Parse(args, out string error);
        Assert.Equal(problem, error != null);
        // The name is compared only when parsing succeeded; for a blank or missing name the error
        // alone is checked.
        if (!problem) Assert.Equal(guest, o.Guest);
    }

    [Fact]
    public void Each_named_guest_is_a_new_account_and_a_taken_name_is_refused()
    {
        // A new GUID for each run keeps names taken in earlier runs out of the way.
        string folder = Path.Combine(Path.GetTempPath(), "fieldwise-tactic-screens", Guid.NewGuid().ToString("N"));
        try
        {
            string first;
            // This rig is closed before the next one opens the same folder, so "ann" can only be
            // refused because of what was stored there.
            using (var ann = new TacticScreensRig("ann", folder)) first = ann.User.userId;
            using (var ben = new TacticScreensRig("ben", folder))
            {
                Assert.NotEqual(first, ben.User.userId);
                Assert.Equal("ben", ben.User.username);
                Assert.False(global::App.SignInAsNewGuest(ben.App.Runtime, "ann", TimeSpan.FromSeconds(10)));
                Assert.NotEqual("ann", ben.User.username);
            }
        }
        finally
        {
            // A file still in use must not fail the test, so a failed clean-up is ignored.
            try { Directory.Delete(folder, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
        }
    }
}
