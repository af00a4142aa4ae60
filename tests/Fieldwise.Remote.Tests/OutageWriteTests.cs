/*
 * Takes one tactic save through an outage, with the whole app running headless against a real
 * server. The save is tapped while the server is stopped, and the test checks the message, the
 * form and the local list. Then the server starts again and the same button is tapped without
 * refilling the form, so the second save also proves that the form was kept.
 */
using Fieldwise.Engine;
using Fieldwise.Server.Tests;

namespace Fieldwise.Remote.Tests;

/// <summary>A write of a non-account screen while the service is down: logged, nothing lost or half stored.</summary>
[Collection(PostgresCollection.Name)]
public sealed class OutageWriteTests(PostgresFixture pg)
{
    private static string NewEmail() => $"outage-{Guid.NewGuid():N}@example.org";

    /// <summary>
    /// The read answers through a callback, so Until keeps stepping the app until done is set. A
    /// missing value gives "" and a failed read "&lt;failed&gt;", so neither can pass for a stored
    /// "0".
    /// </summary>
    private static string Read(RemoteAppRig rig, string path)
    {
        string text = null;
        bool done = false;
        rig.App.Services.Database.Ref(path).Read(c => { text = c.IsCompletedSuccessfully ? c.Result.Text ?? "" : "<failed>"; done = true; });
        rig.Until(() => done, "a read of " + path);
        return text;
    }

    [Fact]
    public async Task A_tactic_saved_while_the_service_is_down_is_logged_kept_in_the_form_and_saved_once_it_is_back()
    {
        await using var rig = await RemoteAppRig.StartAsync(pg);
        rig.SignedUpOnHome(NewEmail());
        rig.D.Tap("myTacticsButton");
        rig.Until(() => rig.Screen == "MyTactics", "My Tactics");
        rig.Settle(3);
        rig.D.Tap("createTacticButton");
        rig.D.Advance(0.4f);
        rig.TapInView("tacticNameForm");
        rig.D.Type("tacticNameForm", "Rain or shine");
        rig.TapInView("homeEqual");
        string user = UserManager.Instance.userId;

        await rig.Env.StopServerAsync();
        rig.TapInView("saveTacticButtonButton");
        rig.Until(() => rig.App.Log.Any(l => l.level == 3 && l.text.StartsWith("SaveMyTactic")), "the failed save's log line");
        rig.Settle(3);
        Assert.Equal("The tactic could not be saved. Nothing was lost: check your connection and save again.",
            rig.D.Get<Label>("saveTacticMessageText").PlainText);
        Assert.False(rig.App.Services.IsReachable);
        Assert.Equal(SceneCases.MyTactics.CreateTactic, rig.Cases.myTactics);
        Assert.Equal("Rain or shine", rig.D.Text("tacticNameForm"));
        Assert.True(rig.D.Get<Toggle>("homeEqual").IsOn);
        // Neither the counter nor the list may run ahead of the store: a failed save leaves both
        // at zero.
        Assert.Equal(0, UserManager.Instance.savedTacticsCount);
        Assert.Empty(UserTactic.myTacticList);

        await rig.Env.StartServerAgainAsync();
        // Without this wait the read below could go out too early and give "<failed>" instead of
        // the stored count.
        rig.Until(() => rig.App.Services.IsReachable, "the service to answer");
        // Nothing of the failed save reached the store.
        Assert.Equal("0", Read(rig, $"Users/{user}/myTactics/addedTacticsCount"));
        rig.TapInView("saveTacticButtonButton");
        rig.Until(() => UserTactic.myTacticList.Count == 1 && rig.Cases.myTactics == SceneCases.MyTactics.Idle, "the save");
        Assert.Equal("Rain or shine", UserTactic.myTacticList.Values.Single().tacticName);
        Assert.Equal("1", Read(rig, $"Users/{user}/myTactics/addedTacticsCount"));
    }
}
