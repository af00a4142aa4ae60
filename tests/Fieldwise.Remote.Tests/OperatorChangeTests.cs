using Fieldwise.Server.Tests;

namespace Fieldwise.Remote.Tests;

/// <summary>
/// Operator changes published while the app runs: the app reads the app record at each sign-in,
/// so a change shows on Home after the next one (here, the next launch on the same machine).
/// </summary>
[Collection(PostgresCollection.Name)]
public sealed class OperatorChangeTests(PostgresFixture pg)
{
    private static string NewEmail() => $"operator-{Guid.NewGuid():N}@example.org";

    private static async Task<RemoteAppRig> SignedInOnHome(PostgresFixture pg)
    {
        var rig = await RemoteAppRig.StartAsync(pg);
        return rig.SignedUpOnHome(NewEmail());
    }

    private static void HomeAgain(RemoteAppRig rig)
    {
        rig.Restart().WaitForHome();
        rig.D.Advance(0.3f);
    }

    [Fact]
    public async Task Maintenance_switched_on_shows_its_notice_after_the_next_load_and_switched_off_lets_Home_through()
    {
        await using var rig = await SignedInOnHome(pg);
        Assert.False(rig.D.IsShown("serverMaintenancePopUpPanel"));

        await rig.PublishAsync(RemoteAppRig.AppRecord(a => a["serverMaintenance"] = true));
        // Nothing reads the app record while the user stays signed in.
        rig.Settle();
        Assert.False(rig.D.IsShown("serverMaintenancePopUpPanel"));
        HomeAgain(rig);
        Assert.True(rig.D.IsShown("serverMaintenancePopUpPanel"));
        Assert.Equal(SceneCases.Home.ServerMaintenance, rig.Cases.home);

        await rig.PublishAsync(RemoteAppRig.AppRecord(a => a["serverMaintenance"] = false));
        HomeAgain(rig);
        Assert.False(rig.D.IsShown("serverMaintenancePopUpPanel"));
        Assert.False(rig.AppRecordSaysMaintenance);
        rig.D.Tap("settingsButton");
        rig.Until(() => rig.Screen == "Settings", "Settings through Home's menu");
    }

    [Theory]
    [InlineData("privacyPolicyVersion", "privacyPolicyPanel")]
    [InlineData("eulaVersion", "eulaPanel")]
    public async Task A_new_policy_version_shows_its_panel_after_the_next_load(string version, string panel)
    {
        await using var rig = await SignedInOnHome(pg);
        Assert.False(rig.D.IsShown(panel));
        await rig.PublishAsync(RemoteAppRig.AppRecord(a => a[version] = 2));
        HomeAgain(rig);
        Assert.True(rig.D.IsShown(panel));
        Assert.Equal(SceneCases.Home.PoliciesUpdate, rig.Cases.home);
    }
}
