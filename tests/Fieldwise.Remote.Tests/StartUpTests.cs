/*
 * Takes the app through a launch while the server is stopped, a retry that fails and a retry that
 * succeeds, all without a relaunch. The remembered case first signs up while the server still runs
 * and closes the app, so the later launch has a session to resume and must land on Home instead of
 * Login.
 */
using Fieldwise.Server.Tests;

namespace Fieldwise.Remote.Tests;

/// <summary>A launch while the hosted service is down: the first screen's retry once it answers.</summary>
[Collection(PostgresCollection.Name)]
public sealed class StartUpTests(PostgresFixture pg)
{
    private static string NewEmail() => $"start-{Guid.NewGuid():N}@example.org";

    [Theory]
    [InlineData(false, "Login")]
    [InlineData(true, "Home")]
    public async Task Try_again_reaches_the_road_once_the_service_that_was_down_at_start_answers(bool remembered, string reached)
    {
        await using var rig = await RemoteAppRig.StartAsync(pg);
        if (remembered)
        {
            rig.Launch();
            rig.WaitForLogin();
            rig.SignUpThroughScreens(NewEmail(), "secret12");
            rig.App.Dispose();
        }
        await rig.Env.StopServerAsync();
        rig.Launch();
        rig.Until(() => rig.D.IsShown("startUpProblemPanel"), "the start-up problem");
        Assert.Equal(InitialScreen.Name, rig.Screen);
        Assert.Equal("Fieldwise could not reach its data service.", rig.D.Text("startUpProblemText"));

        // Still down: the retry fails the same way and the first screen stays.
        rig.D.Tap("retryButton");
        rig.Until(() => rig.D.IsShown("startUpProblemPanel"), "the start-up problem again");
        Assert.Equal(InitialScreen.Name, rig.Screen);

        await rig.Env.StartServerAgainAsync();
        rig.D.Tap("retryButton");
        // Showing Home is not enough for the remembered case: the wait also needs signInSettled,
        // while Login counts as reached once it is the current screen.
        rig.Until(() => rig.Screen == reached && (reached != "Home" || rig.Db.signInSettled), reached);
        Assert.False(rig.D.IsShown("startUpProblemPanel"));
    }
}
