using Fieldwise.Services;

namespace Fieldwise.Tests.Cloud.Screens;

/// <summary>Settings on the in-memory services, where a chosen write can be made to fail.</summary>
public class SettingsFailureTests
{
    [Fact]
    public void A_refused_record_write_after_the_e_mail_change_stays_on_Settings_with_a_message()
    {
        using var rig = new CloudRig(withLogin: true);
        rig.EmailAccount();
        rig.StartOnFirstScreen();
        rig.App.Open("Settings");
        var d = rig.App.Driver;
        d.Tap("mainAccountSettingsButton");
        d.Advance(0.3f);
        d.Tap("mainChangeEmailButton");
        d.Advance(0.3f);
        rig.Cloud.Fail = (kind, path) => kind == "update" && path == "Users/uid-ada/accountInfos" ? new ServiceError(8, "Permission denied") : null;
        d.Type("changeEmailCurrentEmailForm", "ada@example.com");
        d.Type("changeEmailNewEmailForm", "ada.new@example.com");
        d.Type("changeEmailPasswordForm", "secret1");
        d.Tap("changeEmailButton");
        rig.Settle(20);
        Assert.Equal("Settings", rig.App.Runtime.CurrentScreen);
        Assert.Equal(TranslateDatabase.authenticationExceptions["8"][0], d.Text("changeEmailErrorText"));
        Assert.False(d.IsShown("loadingAsyncPanel"));
        Assert.Equal("ada@example.com", rig.User.email);
    }
}
