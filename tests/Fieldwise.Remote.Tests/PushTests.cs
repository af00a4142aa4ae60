using Fieldwise.Server.Tests;

namespace Fieldwise.Remote.Tests;

/// <summary>The operators' push messages reach the running app through the service's push stream.</summary>
[Collection(PostgresCollection.Name)]
public sealed class PushTests(PostgresFixture pg)
{
    private static bool Received(RemoteAppRig rig, string from) => rig.App.Logged(1, "Received a new message from: " + from);

    /// <summary>
    /// Pushes until the app has logged the sender: a push is not kept for a stream that is still
    /// opening, so the first ones may go by before the app listens (at most 40 tries).
    /// </summary>
    private static async Task PushUntilReceived(RemoteAppRig rig, string from, string body)
    {
        for (int i = 0; i < 40 && !Received(rig, from); i++)
        {
            await rig.PublishAsync(null, body, from);
            DateTime end = DateTime.UtcNow + TimeSpan.FromMilliseconds(500);
            while (DateTime.UtcNow < end && !Received(rig, from)) { rig.App.StepWithServices(1); Thread.Sleep(10); }
        }
        Assert.True(Received(rig, from), "The app did not log the push of " + from + ".");
    }

    [Fact]
    public async Task A_published_push_is_logged_with_its_sender_and_the_stream_comes_back_after_the_service_restarts()
    {
        await using var rig = await RemoteAppRig.StartAsync(pg);
        rig.Launch().WaitForLogin();
        Assert.IsType<ServicePushClient>(rig.App.Runtime.Platform.Push);

        await PushUntilReceived(rig, "Operators", "Kick-off at eight tonight");
        // Only the sender is written: the text of the message stays out of the log.
        lock (rig.App.Log) Assert.DoesNotContain(rig.App.Log, l => l.text.Contains("Kick-off"));

        await rig.Env.StopServerAsync();
        rig.Until(() => rig.PanelShown, "the panel");
        await rig.Env.StartServerAgainAsync();
        rig.Until(() => !rig.PanelShown, "the panel to go");
        await PushUntilReceived(rig, "The league desk", "Back again");
    }
}
