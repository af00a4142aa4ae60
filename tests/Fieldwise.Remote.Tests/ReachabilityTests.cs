/*
 * Runs the whole app headless against a real server that is stopped and started again, or that
 * sits behind a relay cutting its connections. Each test reaches a screen while the service
 * answers, takes the service away, checks the message and what the app kept, then brings the
 * service back and repeats the action in the same run of the app. Waiting goes through the rig's
 * Until, which steps frames until a condition holds and fails the test after about 30 seconds. The
 * screen has to be reached before the service goes, since sign-up and the first sign-in need its
 * answers.
 */
using Fieldwise.Server.Tests;
using Fieldwise.Services;
using Fieldwise.Server.Tests.Remote;

namespace Fieldwise.Remote.Tests;

/// <summary>The screens while the hosted service stops answering and after it answers again.</summary>
[Collection(PostgresCollection.Name)]
public sealed class ReachabilityTests(PostgresFixture pg)
{
    /// <summary>
    /// Compared letter for letter with the error labels of Login, SignUp and Settings, so a change
    /// of the app's wording has to be made here too.
    /// </summary>
    private const string Connection = "Connection error. Please check your internet and try again.";
    private static string NewEmail() => $"reach-{Guid.NewGuid():N}@example.org";

    [Fact]
    public async Task A_sign_in_while_the_service_is_down_fails_with_the_connection_message_and_works_once_it_is_back()
    {
        await using var rig = await RemoteAppRig.StartAsync(pg);
        string email = NewEmail();
        rig.Launch().WaitForLogin();
        rig.SignUpThroughScreens(email, "secret12");
        // Deleting the remembered session makes the app stop on Login instead of going on to Home;
        // the account itself stays on the server.
        rig.RelaunchSignedOut();
        Assert.False(rig.PanelShown);

        await rig.Env.StopServerAsync();
        rig.SignInThroughLogin(email, "secret12");
        // An empty label means that the request has no outcome yet, so the checks below wait for
        // its text.
        rig.Until(() => rig.D.Text("errorText") != "", "the sign-in's message");
        Assert.Equal(Connection, rig.D.Text("errorText"));
        Assert.True(rig.PanelShown);
        Assert.False(rig.D.IsShown("loadingAsyncPanel"));
        Assert.Equal("Login", rig.Screen);
        // Nothing was taken for a sign-in: no session is remembered, the form keeps what was typed.
        Assert.False(File.Exists(Path.Combine(rig.Folder, RemoteServices.TokenFileName)));
        Assert.Equal(email, rig.D.Text("emailForm"));

        await rig.Env.StartServerAgainAsync();
        rig.Until(() => !rig.PanelShown, "the panel to go");
        // Nothing is typed again: this tap sends the e-mail and password that the form kept
        // through the failure.
        rig.D.Tap("loginButton");
        rig.WaitForHome();
    }

    [Fact]
    public async Task A_sign_in_whose_record_loads_are_not_answered_says_so_on_Login_and_signs_in_once_the_service_is_back()
    {
        await using var rig = await RemoteAppRig.StartAsync(pg);
        // Declared after the rig, so it is disposed first, while the server behind it still
        // exists.
        await using var relay = new CuttingRelay(rig.Env.Address);
        // Launch reads Via when it opens the services, so it must be set before the first launch;
        // the relaunch below goes through the relay as well.
        rig.Via = relay.Address;
        string email = NewEmail();
        rig.Launch().WaitForLogin();
        rig.SignUpThroughScreens(email, "secret12");
        rig.RelaunchSignedOut();

        // The sign-in is answered; the service dies before it answers anything after it.
        relay.CutWhen = line => !line.StartsWith("POST /v1/auth/signin ");
        rig.SignInThroughLogin(email, "secret12");
        rig.Until(() => rig.D.Text("errorText") != "", "the sign-in's message");
        Assert.Equal(Connection, rig.D.Text("errorText"));
        // Proves that the message came from a cut connection and not from some other failure of
        // the sign-in.
        Assert.True(relay.Cut > 0);
        Assert.False(rig.D.IsShown("loadingAsyncPanel"));
        Assert.Equal("Login", rig.Screen);
        // The password was accepted but the user's records never came, so the sign-in must not
        // count as settled; WaitForHome relies on this flag.
        Assert.False(rig.Db.signInSettled);

        // Lifts the cutting. The server ran all along in this test, so there is nothing to start
        // again.
        relay.CutWhen = null;
        rig.Until(() => rig.App.Services.IsReachable, "the service to answer");
        rig.D.Tap("loginButton");
        rig.WaitForHome();
        Assert.Equal(email, UserManager.Instance.email);
    }

    /// <summary>
    /// Both buttons sit on SignUp and run the same steps; the guest case fills in the form as well,
    /// which keeps one path for the two.
    /// </summary>
    [Theory]
    [InlineData("signUpButton")]
    [InlineData("guestLoginButton")]
    public async Task A_sign_up_or_guest_request_while_the_service_is_down_fails_with_the_connection_message_and_works_once_it_is_back(string button)
    {
        await using var rig = await RemoteAppRig.StartAsync(pg);
        rig.Launch().WaitForLogin();
        // This is Login's button, which only opens SignUp. The tap on the same name further down,
        // in the first case, is SignUp's own button and sends the request.
        rig.D.Tap("signUpButton");
        rig.Until(() => rig.Screen == "SignUp", "SignUp");
        rig.Settle(3);
        rig.D.Type("emailForm", NewEmail());
        rig.D.Type("passwordForm", "secret12");
        rig.D.Tap("privacyPolicyAcceptToggle");
        rig.D.Tap("eulaAcceptToggle");

        await rig.Env.StopServerAsync();
        rig.D.Tap(button);
        rig.Until(() => rig.D.Text("errorText") != "", "the request's message");
        Assert.Equal(Connection, rig.D.Text("errorText"));
        Assert.True(rig.PanelShown);
        Assert.Equal("SignUp", rig.Screen);
        Assert.False(File.Exists(Path.Combine(rig.Folder, RemoteServices.TokenFileName)));

        await rig.Env.StartServerAgainAsync();
        rig.Until(() => !rig.PanelShown, "the panel to go");
        rig.D.Tap(button);
        rig.WaitForHome();
        // The counterpart of the check during the outage: the token file appears only once a
        // request has succeeded.
        Assert.True(File.Exists(Path.Combine(rig.Folder, RemoteServices.TokenFileName)));
    }

    [Fact]
    public async Task The_panel_follows_the_service_on_Settings_and_its_listeners_hear_changes_again_after_a_restart()
    {
        await using var rig = await RemoteAppRig.StartAsync(pg);
        string email = NewEmail();
        rig.SignedUpOnHome(email);
        // The next launch signs in by the remembered session, whose listener follows loginInfos.
        rig.Restart().WaitForHome();
        rig.D.Advance(0.3f);
        rig.D.Tap("settingsButton");
        rig.Until(() => rig.Screen == "Settings", "Settings");
        rig.Settle(3);
        Assert.False(rig.PanelShown);

        await rig.Env.StopServerAsync();
        // The sign-in's listener loses its stream: the panel shows without any request of the user's.
        rig.Until(() => rig.PanelShown, "the panel");

        // A password change that the service never hears of fails with the connection message.
        rig.D.Tap("mainAccountSettingsButton");
        rig.D.Advance(0.3f);
        rig.D.Tap("mainChangePasswordButton");
        rig.D.Advance(0.3f);
        rig.D.Type("changePasswordEmailForm", email);
        rig.D.Type("changePasswordCurrentPasswordForm", "secret12");
        rig.D.Type("changePasswordNewPasswordForm", "brandnew9");
        rig.D.Tap("changePasswordButton");
        // The panel was already showing before this request, so only the form's own message tells
        // that the change has failed.
        rig.Until(() => rig.D.Text("changePasswordErrorText") != "", "the change's message");
        Assert.Equal(Connection, rig.D.Text("changePasswordErrorText"));
        Assert.Equal("Settings", rig.Screen);

        await rig.Env.StartServerAgainAsync();
        rig.Until(() => !rig.PanelShown, "the panel to go");

        // The listener opened at sign-in streams again: a change of the record on another machine
        // reaches it (on Home, where nothing else switches the busy state off).
        for (int i = 0; i < 6 && rig.Screen != "Home"; i++) { rig.D.Back(); rig.D.Advance(0.3f); }
        // The loop gives up after six steps back, so this wait is what fails the test if Home was
        // not reached.
        rig.Until(() => rig.Screen == "Home", "Home");
        // A second client on the same server plays the other machine; its sign-in also supplies
        // the user id for the path written below.
        var other = rig.Env.Open();
        var signIn = RemoteWait.Done<Completion<IAuthUser>>(other, d => other.Auth.SignIn(email, "secret12", d));
        Assert.True(signIn.IsCompletedSuccessfully, signIn.Error?.Message);
        // The busy state is set by hand as a marker. It has to stay On through the 20 settled
        // frames, otherwise the Off awaited after the write would not prove that the listener
        // heard it.
        rig.Cases.loadingAsync = SceneCases.LoadingAsync.On;
        rig.Settle();
        Assert.Equal(SceneCases.LoadingAsync.On, rig.Cases.loadingAsync);
        var write = RemoteWait.Done<Completion>(other, d => other.Database.Ref("Users/" + signIn.Result.UserId + "/loginInfos")
            .Update(new Dictionary<string, object> { ["loginCount"] = 41 }, d));
        Assert.True(write.IsCompletedSuccessfully, write.Error?.Message);
        rig.Until(() => rig.Cases.loadingAsync == SceneCases.LoadingAsync.Off, "the listener's event");

        // The change that failed changed nothing: the old password still signs in, the new one does not.
        var old = RemoteWait.Done<Completion<IAuthUser>>(other, d => other.Auth.SignIn(email, "secret12", d));
        Assert.True(old.IsCompletedSuccessfully, old.Error?.Message);
        var changed = RemoteWait.Done<Completion<IAuthUser>>(other, d => other.Auth.SignIn(email, "brandnew9", d));
        // The exact code matters: a connection error would also fail this sign-in, but would say
        // nothing about which password is stored.
        Assert.Equal(AuthErrorCodes.WrongPassword, changed.Error?.Code);
    }
}
