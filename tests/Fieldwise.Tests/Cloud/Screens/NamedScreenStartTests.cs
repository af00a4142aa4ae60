/*
 * Starts the app directly on a named screen and checks the sign-in state: Login and SignUp stay
 * put with no user, while Settings starts with a guest already signed in.
 */
namespace Fieldwise.Tests.Cloud.Screens;

/// <summary>A run started on a named screen of the real build (which has its sign-in screens).</summary>
public class NamedScreenStartTests
{
    [Fact]
    public void Login_and_SignUp_start_with_nobody_signed_in_and_the_road_does_not_move_them()
    {
        foreach (string screen in new[] { "Login", "SignUp" })
        {
            using var rig = new AccountRig();
            App.Start(rig.App.Runtime, screen);
            // A long settle gives a late redirect time to show; checking at once could pass with
            // one still on its way.
            rig.Settle(20);
            Assert.Equal(screen, rig.Screen);
            Assert.Null(rig.Accounts.CurrentUser);
            Assert.False(rig.Db.signInSettled);
        }
    }

    [Fact]
    public void Another_named_screen_signs_a_guest_in_before_it_starts()
    {
        using var rig = new AccountRig();
        App.Start(rig.App.Runtime, "Settings");
        rig.Settle(5);
        Assert.Equal("Settings", rig.Screen);
        Assert.True(rig.Accounts.CurrentUser.IsAnonymous);
        Assert.True(rig.Db.signInSettled);
        Assert.Equal("", rig.User.email);
        Assert.False(rig.D.Get<Fieldwise.Engine.Button>("mainAccountSettingsButton").Interactable);
    }
}
