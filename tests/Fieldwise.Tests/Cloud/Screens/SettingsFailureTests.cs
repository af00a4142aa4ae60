using Fieldwise.Services;

namespace Fieldwise.Tests.Cloud.Screens;

/// <summary>Settings on the in-memory services, where a chosen write can be made to fail.</summary>
public class SettingsFailureTests
{
    /// <summary>Settings of an e-mail account on the panel that <paramref name="button"/> opens, with updates of <paramref name="refused"/> refused by the store.</summary>
    private static CloudRig OnPanel(string button, string refused, int code)
    {
        var rig = new CloudRig(withLogin: true);
        rig.EmailAccount();
        rig.StartOnFirstScreen();
        rig.App.Open("Settings");
        var d = rig.App.Driver;
        d.Tap("mainAccountSettingsButton");
        d.Advance(0.3f);
        d.Tap(button);
        d.Advance(0.3f);
        rig.Cloud.Fail = (kind, path) => kind == "update" && path == refused ? new ServiceError(code, "Permission denied: the store refused it.") : null;
        return rig;
    }

    [Theory]
    [InlineData(8)]
    [InlineData(-1)]
    public void A_refused_record_write_after_the_e_mail_change_stays_on_Settings_with_the_store_s_message(int code)
    {
        using var rig = OnPanel("mainChangeEmailButton", "Users/uid-ada/accountInfos", code);
        var d = rig.App.Driver;
        d.Type("changeEmailCurrentEmailForm", "ada@example.com");
        d.Type("changeEmailNewEmailForm", "ada.new@example.com");
        d.Type("changeEmailPasswordForm", "secret1");
        d.Tap("changeEmailButton");
        rig.Settle(20);
        Assert.Equal("Settings", rig.App.Runtime.CurrentScreen);
        // The store's code 8 is not the account service's "already linked" e-mail message.
        Assert.Equal("Permission denied: the store refused it.", d.Text("changeEmailErrorText"));
        Assert.False(d.IsShown("loadingAsyncPanel"));
        Assert.Equal("ada@example.com", rig.User.email);
    }

    [Fact]
    public void A_refused_deletion_mark_stays_on_Settings_with_the_store_s_message_and_keeps_the_account()
    {
        using var rig = OnPanel("mainDeleteAccountButton", "Users/uid-ada", 8);
        var d = rig.App.Driver;
        d.Type("deleteAccountEmailForm", "ada@example.com");
        d.Type("deleteAccountPasswordForm", "secret1");
        d.Tap("deleteAccountButton");
        d.Advance(0.3f);
        d.Tap("deleteAccountPopUpConfirmButton");
        rig.Settle(20);
        Assert.Equal("Settings", rig.App.Runtime.CurrentScreen);
        Assert.Equal("Permission denied: the store refused it.", d.Text("deleteAccountErrorText"));
        Assert.NotNull(rig.Cloud.Auth.CurrentUser);
        // The question went: the form and its message are in front, and asking again works.
        Assert.True(d.Find("deleteAccountPopUpPanel").X > 0);
        Assert.Equal(SceneCases.Settings.DeleteAccount, rig.App.Cases.settings);
        d.Tap("deleteAccountButton");
        rig.Settle(20);
        Assert.Equal(SceneCases.Settings.DeleteAccountConfirm, rig.App.Cases.settings);
        Assert.Equal(0, d.Find("deleteAccountPopUpPanel").X);
    }
}
