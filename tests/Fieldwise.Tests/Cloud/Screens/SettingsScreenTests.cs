/*
 * Drives the Settings screen of a signed-up or guest account through its panels and checks the
 * state, the panels' places and the account afterwards. OnSettings signs up through the screens
 * and opens Settings from Home; Open then taps a path of buttons, giving each panel time to move.
 * Three things are compared throughout: Cases.settings for the logical state, IsShown for what is
 * visible, and X for where a panel went. Tests that change the e-mail or password, or delete the
 * account, go on to sign in with old and new credentials, since only that shows what the service
 * kept.
 */
using System.Globalization;
using Fieldwise.Engine;

namespace Fieldwise.Tests.Cloud.Screens;

public class SettingsScreenTests
{
    private const string Email = "ada@example.com", Password = "secret12";

    /// <summary>
    /// Returns a live rig, so each caller must hold it in a using declaration.
    /// </summary>
    private static AccountRig OnSettings(int language = 0)
    {
        var rig = new AccountRig(language).StartOnLogin();
        rig.SignUpThroughScreens(Email, Password);
        rig.OpenSettingsFromHome();
        return rig;
    }

    /// <summary>
    /// Taps the buttons in order with 0.3 s after each, because the next button may sit on the
    /// panel that the last one opens. It serves for back and close buttons too. Use D.Tap alone
    /// where the state right after the tap matters.
    /// </summary>
    private static void Open(AccountRig rig, params string[] buttons)
    {
        foreach (string b in buttons)
        {
            rig.D.Tap(b);
            rig.D.Advance(0.3f);
        }
    }

    [Fact]
    public void An_email_account_s_rows_stand_evenly_with_no_gap_for_the_guest_notice()
    {
        using var rig = OnSettings();
        rig.D.Step(2);
        Assert.False(rig.D.IsShown("guestNotice"));
        float[] tops = new[] { "mainAccountSettingsButton", "accountStatusButton", "policiesButton", "changeLanguageButton" }
            .Select(n => rig.D.Find(n).WorldRect.Y).ToArray();
        // The first gap is measured and checked against RowStep, then the other gaps against it.
        // Space kept for the hidden guest notice would widen the first gap. The last argument of
        // Assert.Equal compares to one decimal place.
        float step = tops[1] - tops[0];
        Assert.Equal(SettingsScreen.RowStep, step, 1);
        Assert.Equal(step, tops[2] - tops[1], 1);
        Assert.Equal(step, tops[3] - tops[2], 1);
    }

    [Fact]
    public void The_status_panel_shows_the_user_as_the_screen_started()
    {
        using var rig = OnSettings();
        Open(rig, "accountStatusButton");
        Assert.Equal(SceneCases.Settings.AccountStatus, rig.Cases.settings);
        Assert.Equal(rig.User.username, rig.D.Text("usernameText"));
        Assert.Equal(AccountKit.SignUpDateText(rig.User.signUpTimestamp), rig.D.Text("signUpDateText"));
        Assert.EndsWith(" (UTC)", rig.D.Text("signUpDateText"));
        // Limits and counts of a fresh account: one tactic can be saved and ten players liked,
        // with none used yet.
        Assert.Equal("1", rig.D.Text("savableTacticsLimitText"));
        Assert.Equal("0", rig.D.Text("savedTacticCounText"));
        Assert.Equal("10", rig.D.Text("likablePlayersLimitText"));
        Assert.Equal("0", rig.D.Text("likedPlayerCounText"));
    }

    /// <summary>
    /// Unix seconds. 253402300800 is one second past 31/12/9999 23:59:59, the last second .NET
    /// dates can hold; 1700000000 is the ordinary value between the extremes.
    /// </summary>
    public static readonly TheoryData<long> Stamps = new() { 0L, -1L, long.MinValue, long.MaxValue, 253402300800L, 1700000000L };

    [Theory]
    [MemberData(nameof(Stamps))]
    public void Any_stored_sign_up_time_becomes_a_date_in_every_culture(long stamp)
    {
        // ar-SA and th-TH use calendars other than the Gregorian one by default, and the Saudi one
        // covers a much narrower span of years, so formatting an extreme date with it could throw.
        // Only the suffix is checked here, as the digits and order differ by culture.
        foreach (string name in new[] { "en-GB", "tr-TR", "ru-RU", "ar-SA", "th-TH", "ja-JP" })
        {
            var culture = CultureInfo.GetCultureInfo(name);
            string text = AccountKit.SignUpDateText(stamp, culture);
            Assert.EndsWith(" (UTC)", text);
        }
        string gb = AccountKit.SignUpDateText(stamp, CultureInfo.GetCultureInfo("en-GB"));
        // Out-of-range values are held to the nearest end: -1 and long.MinValue give the same text
        // as 0, and long.MaxValue the same as 253402300800.
        if (stamp <= 0) Assert.Equal("01/01/1970 00:00:00 (UTC)", gb);
        if (stamp >= 253402300800L) Assert.Equal("31/12/9999 23:59:59 (UTC)", gb);
        if (stamp == 1700000000L) Assert.Equal("14/11/2023 22:13:20 (UTC)", gb);
    }

    [Fact]
    public void An_absurd_stored_time_still_opens_the_status_panel()
    {
        using var rig = new AccountRig().StartOnLogin();
        rig.SignUpThroughScreens(Email, Password);
        rig.D.Advance(0.3f);
        rig.ChooseUsername("timefan");
        // Written before Settings opens, because the status panel shows the user as the screen
        // started; OnSettings would be too late for this.
        rig.User.signUpTimestamp = long.MaxValue;
        rig.OpenSettingsFromHome();
        Open(rig, "accountStatusButton");
        Assert.Equal(AccountKit.SignUpDateText(long.MaxValue), rig.D.Text("signUpDateText"));
    }

    [Fact]
    public void Changing_the_e_mail_ends_on_Login_signed_out_and_the_new_address_signs_in()
    {
        using var rig = OnSettings();
        Open(rig, "mainAccountSettingsButton", "mainChangeEmailButton");
        Assert.Equal(SceneCases.Settings.ChangeEmail, rig.Cases.settings);
        rig.D.Type("changeEmailCurrentEmailForm", Email);
        rig.D.Type("changeEmailNewEmailForm", "ada.new@example.com");
        rig.D.Type("changeEmailPasswordForm", Password);
        rig.D.Tap("changeEmailButton");
        rig.Until(() => rig.Screen == "Login", "Login after the change");
        rig.Settle(3);
        // Changing the e-mail also signs the user out, unlike changing the password, which leaves
        // CurrentUser set.
        Assert.Null(rig.Accounts.CurrentUser);
        Assert.Equal("ada.new@example.com", rig.User.email);

        rig.SignInThroughLogin(Email, Password);
        rig.Until(() => rig.D.Text("errorText") != "", "the old address refused");
        Assert.Equal("Email or password is wrong. Please check again.", rig.D.Text("errorText"));
        // Put back to false by hand so that the next sign-in begins unsettled, as it does when
        // Login starts with nobody signed in.
        rig.Db.signInSettled = false;
        rig.SignInThroughLogin("ada.new@example.com", Password);
        rig.WaitForHome();
        // Reads the stored record as well, since the local user could hold the new address without
        // it having been written.
        Assert.Equal("ada.new@example.com", rig.Stored($"Users/{rig.User.userId}/accountInfos/email"));
    }

    [Fact]
    public void A_wrong_password_shows_on_all_three_lines_and_the_back_key_clears_it()
    {
        using var rig = OnSettings();
        Open(rig, "mainAccountSettingsButton", "mainChangeEmailButton");
        rig.D.Type("changeEmailCurrentEmailForm", Email);
        rig.D.Type("changeEmailNewEmailForm", "x@example.com");
        rig.D.Type("changeEmailPasswordForm", "wrong-one");
        // Enter in the last field submits, as the panel's button would.
        rig.D.PressKey(Key.Enter);
        rig.Until(() => rig.D.Text("changeEmailErrorText") != "", "the message");
        const string wrong = "Email or password is wrong. Please check again.";
        Assert.Equal(wrong, rig.D.Text("changeEmailErrorText"));
        // The password and deletion panels are closed, so their lines are read from the Label
        // itself. One failure fills all three lines, which is why going back has to clear it
        // before another panel opens.
        Assert.Equal(wrong, rig.D.Get<Label>("changePasswordErrorText").PlainText);
        Assert.Equal(wrong, rig.D.Get<Label>("deleteAccountErrorText").PlainText);
        Assert.False(rig.D.IsShown("loadingAsyncPanel"));
        // A refusal keeps what was typed, so the user can correct it.
        Assert.Equal("wrong-one", rig.D.Text("changeEmailPasswordForm"));

        rig.D.Back();
        rig.D.Advance(0.3f);
        Assert.Equal(SceneCases.Settings.AccountSettings, rig.Cases.settings);
        Assert.False(rig.D.IsShown("changeEmailPanel"));
        // errorAccount is cleared along with the visible text; an old failure left there could
        // outlive the panel it belongs to.
        Assert.Null(rig.Auth.errorAccount);
        Assert.Equal("", rig.D.Get<Label>("changeEmailErrorText").PlainText);
        Assert.Equal(Email, rig.User.email);
    }

    [Fact]
    public void Changing_the_password_ends_on_Login_and_only_the_new_password_signs_in()
    {
        using var rig = OnSettings();
        Open(rig, "mainAccountSettingsButton", "mainChangePasswordButton");
        rig.D.Type("changePasswordEmailForm", Email);
        rig.D.Type("changePasswordCurrentPasswordForm", Password);
        rig.D.Type("changePasswordNewPasswordForm", "brandnew9");
        rig.D.Tap("changePasswordButton");
        rig.Until(() => rig.Screen == "Login", "Login after the change");
        rig.Settle(3);
        // Login is on screen while the service still has the user signed in, hence the SignOut
        // below before the passwords are tried.
        Assert.NotNull(rig.Accounts.CurrentUser);
        Assert.Equal("Password has been changed.", Toast.Shown(rig.D.Runtime));

        rig.SignOut();
        rig.SignInThroughLogin(Email, Password);
        rig.Until(() => rig.D.Text("errorText") != "", "the old password refused");
        Assert.Equal("Email or password is wrong. Please check again.", rig.D.Text("errorText"));
        rig.SignInThroughLogin(Email, "brandnew9");
        rig.WaitForHome();
    }

    [Fact]
    public void Deleting_asks_first_then_ends_on_SignUp_and_the_account_no_longer_signs_in()
    {
        using var rig = OnSettings();
        var loads = new List<string>();
        // Subscribed once Settings is already open, so the list holds only later loads; the check
        // for a single "SignUp" then rules out a detour through another screen.
        rig.App.Runtime.ScreenLoaded += n => loads.Add(n);
        string uid = rig.User.userId;
        Open(rig, "mainAccountSettingsButton", "mainDeleteAccountButton");
        rig.D.Type("deleteAccountEmailForm", Email);
        rig.D.Type("deleteAccountPasswordForm", Password);

        // Enter asks, as the button does; the close and cancel buttons send the pop-up out to the right.
        rig.D.PressKey(Key.Enter);
        rig.D.Advance(0.3f);
        Assert.Equal(SceneCases.Settings.DeleteAccountConfirm, rig.Cases.settings);
        Assert.True(rig.D.IsShown("deleteAccountPopUpPanel"));
        Open(rig, "deleteAccountPopUpCancelButton");
        Assert.Equal(SceneCases.Settings.DeleteAccount, rig.Cases.settings);
        // The sign of X tells which way the pop-up left: above 0 to the right by its close or
        // cancel button, below 0 to the left by the back key.
        Assert.True(rig.D.Find("deleteAccountPopUpPanel").X > 0);
        Open(rig, "deleteAccountButton", "deleteAccountPopUpCloseButton");
        Assert.True(rig.D.Find("deleteAccountPopUpPanel").X > 0);
        Assert.Equal(SceneCases.Settings.DeleteAccount, rig.Cases.settings);
        Open(rig, "deleteAccountButton");
        rig.D.Back();
        rig.D.Advance(0.3f);
        Assert.True(rig.D.Find("deleteAccountPopUpPanel").X < 0);
        Assert.Equal(SceneCases.Settings.DeleteAccount, rig.Cases.settings);
        // After three dismissals the same user is still signed in, so asking alone deletes
        // nothing.
        Assert.Equal(uid, rig.Accounts.CurrentUser.UserId);

        Open(rig, "deleteAccountButton");
        // Tapped without the wait that Open adds, because the overlay and the pop-up behind it are
        // checked while the deletion is still running.
        rig.D.Tap("deleteAccountPopUpConfirmButton");
        Assert.True(rig.D.IsShown("loadingAsyncPanel"));
        Assert.True(rig.D.IsShown("deleteAccountPopUpPanel"));
        rig.Until(() => rig.Screen == "SignUp", "SignUp after the deletion");
        Assert.Null(rig.Accounts.CurrentUser);
        // Its start hooks run in the frame after the swap.
        rig.Settle(3);
        Assert.Equal(new[] { "SignUp" }, loads);

        rig.D.Tap("alreadyHaveAnAccountButton");
        rig.Until(() => rig.Screen == "Login", "Login");
        rig.D.Step();
        rig.SignInThroughLogin(Email, Password);
        rig.Until(() => rig.D.Text("errorText") != "", "the deleted account refused");
        // A deleted account gets the same answer as a wrong password.
        Assert.Equal("Email or password is wrong. Please check again.", rig.D.Text("errorText"));
        Assert.Equal("Login", rig.Screen);
    }

    [Fact]
    public void A_guest_cannot_open_the_account_panels_but_the_others_open()
    {
        using var rig = new AccountRig().StartOnLogin().GuestThroughScreens();
        rig.OpenSettingsFromHome();

        Assert.False(rig.D.Get<Button>("mainAccountSettingsButton").Interactable);
        Assert.True(rig.D.IsShown("guestNotice"));
        // The notice stands between the first two rows, clear of both.
        Rect first = rig.D.Find("mainAccountSettingsButton").WorldRect, notice = rig.D.Find("guestNotice").WorldRect;
        Assert.True(notice.Y >= first.Bottom && rig.D.Find("accountStatusButton").WorldRect.Y >= notice.Bottom);
        // The tap is made although the button is disabled, to show that it changes neither the
        // panel nor the state.
        rig.D.Tap("mainAccountSettingsButton");
        rig.D.Advance(0.3f);
        Assert.False(rig.D.IsShown("accountSettingsPanel"));
        Assert.Equal(SceneCases.Settings.Idle, rig.Cases.settings);

        Open(rig, "accountStatusButton");
        Assert.True(rig.D.IsShown("accountStatusPanel"));
        rig.D.Back();
        rig.D.Advance(0.3f);
        // Both page buttons sit on the policies panel, so opening one page must leave the panel
        // usable for the next. The recording opener keeps the addresses in order, and no browser
        // starts.
        Open(rig, "policiesButton", "privacyPolicyButton", "eulaButton");
        var urls = (RecordingUrlOpener)rig.App.Runtime.Platform.Urls;
        Assert.Equal(new[] { AppConfig.Current.privacyPolicyUrl, AppConfig.Current.eulaUrl }, urls.Opened);
    }

    [Fact]
    public void A_policy_page_the_desktop_cannot_open_is_named_in_a_notice_and_the_back_key_closes_it_first()
    {
        using var rig = OnSettings();
        var urls = (RecordingUrlOpener)rig.App.Runtime.Platform.Urls;
        // Set before the tap, so the request to open the page is the one that fails.
        urls.Fails = true;
        Open(rig, "policiesButton", "privacyPolicyButton");
        // X at 0 means the notice is in place on the screen.
        Assert.Equal(0f, rig.D.Find(NoticePopUp.PageProblemName).X, 1);
        Assert.Equal(AppConfig.Current.privacyPolicyUrl, rig.D.Text(NoticePopUp.PageProblemName + "Detail"));
        rig.D.Back();
        rig.D.Advance(0.3f);
        // The back key closes only the notice, here to the right, and the policies panel below
        // keeps its state; a second press would be needed for the panel.
        Assert.True(rig.D.Find(NoticePopUp.PageProblemName).X > 0);
        Assert.Equal(SceneCases.Settings.Policies, rig.Cases.settings);
        Assert.True(rig.D.IsShown("policiesPanel"));
    }

    /// <summary>
    /// Rows run from one to three buttons deep. The last column is the parent state, which is Idle
    /// for a panel opened from the main rows.
    /// </summary>
    public static readonly TheoryData<string[], SceneCases.Settings, string, SceneCases.Settings> Ladder = new()
    {
        // buttons tapped, state then, panel that the back key closes, state after it
        { new[] { "mainAccountSettingsButton" }, SceneCases.Settings.AccountSettings, "accountSettingsPanel", SceneCases.Settings.Idle },
        { new[] { "accountStatusButton" }, SceneCases.Settings.AccountStatus, "accountStatusPanel", SceneCases.Settings.Idle },
        { new[] { "policiesButton" }, SceneCases.Settings.Policies, "policiesPanel", SceneCases.Settings.Idle },
        { new[] { "changeLanguageButton" }, SceneCases.Settings.Languages, "languagesPanel", SceneCases.Settings.Idle },
        { new[] { "mainAccountSettingsButton", "mainChangeEmailButton" }, SceneCases.Settings.ChangeEmail, "changeEmailPanel", SceneCases.Settings.AccountSettings },
        { new[] { "mainAccountSettingsButton", "mainChangePasswordButton" }, SceneCases.Settings.ChangePassword, "changePasswordPanel", SceneCases.Settings.AccountSettings },
        { new[] { "mainAccountSettingsButton", "mainDeleteAccountButton" }, SceneCases.Settings.DeleteAccount, "deleteAccountPanel", SceneCases.Settings.AccountSettings },
        { new[] { "mainAccountSettingsButton", "mainDeleteAccountButton", "deleteAccountButton" }, SceneCases.Settings.DeleteAccountConfirm, "deleteAccountPopUpPanel", SceneCases.Settings.DeleteAccount },
    };

    [Theory]
    [MemberData(nameof(Ladder))]
    public void Each_back_key_closes_one_panel_to_the_left_and_from_Idle_it_returns_Home(
        string[] buttons, SceneCases.Settings open, string panel, SceneCases.Settings after)
    {
        using var rig = OnSettings();
        Open(rig, buttons);
        Assert.Equal(open, rig.Cases.settings);
        Assert.True(rig.D.IsShown(panel));
        rig.D.Back();
        rig.D.Advance(0.3f);
        Assert.False(rig.D.IsShown(panel));
        // The back key moves a panel out to the left, so hidden alone is not enough; the side is
        // checked as well.
        Assert.True(rig.D.Find(panel).X < 0);
        Assert.Equal(after, rig.Cases.settings);
        // Three further presses cover the deepest row: DeleteAccount to AccountSettings, then
        // Idle, then Home. Shallower rows need fewer, and the screen check stops the loop so that
        // no press reaches Home.
        for (int i = 0; i < 3 && rig.Screen == "Settings"; i++)
        {
            rig.D.Back();
            rig.D.Advance(0.3f);
        }
        Assert.Equal("Home", rig.Screen);
    }

    [Fact]
    public void Each_title_bar_arrow_does_what_the_back_key_does()
    {
        using var rig = OnSettings();
        Open(rig, "mainAccountSettingsButton", "mainChangePasswordButton", "changePasswordPanelBackButton");
        Assert.Equal(SceneCases.Settings.AccountSettings, rig.Cases.settings);
        Open(rig, "accountSettingsPanelBackButton");
        Assert.Equal(SceneCases.Settings.Idle, rig.Cases.settings);
        // The arrow on the language panel leads straight to Idle, as that panel opens from the
        // main rows.
        Open(rig, "changeLanguageButton", "languagesBackButton");
        Assert.Equal(SceneCases.Settings.Idle, rig.Cases.settings);
        Assert.False(rig.D.IsShown("languagesPanel"));
        rig.D.Tap("backButton");
        rig.Until(() => rig.Screen == "Home", "Home");
    }

    [Fact]
    public void Tab_walks_the_open_panel_s_fields_in_order_and_wraps_within_it()
    {
        using var rig = OnSettings();
        Open(rig, "mainAccountSettingsButton", "mainChangePasswordButton");
        var order = new[] { "changePasswordEmailForm", "changePasswordCurrentPasswordForm", "changePasswordNewPasswordForm" };
        rig.D.Tap(order[0]);
        // Skip(1) and Append give the second, third and then the first field again, so the last
        // round checks that Tab wraps within the panel and does not reach fields of closed ones.
        foreach (string next in order.Skip(1).Append(order[0]))
        {
            rig.D.PressKey(Key.Tab);
            Assert.Same(rig.D.Get<TextInput>(next), rig.App.Runtime.Input.Focused);
        }
        // Turkish and Cyrillic letters must survive typing unchanged, and Backspace takes off
        // exactly one letter, the final "ф".
        rig.D.Type("changePasswordEmailForm", "ığüşöç@пример.рф");
        Assert.Equal("ığüşöç@пример.рф", rig.D.Text("changePasswordEmailForm"));
        rig.D.PressKey(Key.Backspace);
        Assert.Equal("ığüşöç@пример.р", rig.D.Text("changePasswordEmailForm"));
    }

    [Fact]
    public void A_change_asked_for_when_the_service_has_signed_the_user_out_says_so()
    {
        using var rig = OnSettings();
        Open(rig, "mainAccountSettingsButton", "mainChangePasswordButton");
        // Signs out behind the screen's back with the panel already open, so the failure only
        // shows when the change is asked for. The user stays on Settings and can read why.
        rig.Accounts.SignOut();
        rig.D.Type("changePasswordEmailForm", Email);
        rig.D.Type("changePasswordCurrentPasswordForm", Password);
        rig.D.Type("changePasswordNewPasswordForm", "brandnew9");
        rig.D.Tap("changePasswordButton");
        rig.Until(() => rig.D.Text("changePasswordErrorText") != "", "the message");
        Assert.Equal("Please login account again.", rig.D.Text("changePasswordErrorText"));
        Assert.False(rig.D.IsShown("loadingAsyncPanel"));
        Assert.Equal("Settings", rig.Screen);
    }

    [Fact]
    public void The_Arabic_notice_holds_the_back_key()
    {
        using var rig = OnSettings();
        Open(rig, "changeLanguageButton", "arabicButton");
        Assert.Equal(SceneCases.Settings.ArabicImprovement, rig.Cases.settings);
        // Other panels close on the back key, but this notice stays until its Okay button is
        // tapped, which then leads to Idle and not back to the language list.
        rig.D.Back(2);
        Assert.Equal("Settings", rig.Screen);
        Assert.Equal(SceneCases.Settings.ArabicImprovement, rig.Cases.settings);
        Open(rig, "arabicImprovementPopUpOkayButton");
        Assert.Equal(SceneCases.Settings.Idle, rig.Cases.settings);
    }

    [Fact]
    public void Messages_come_in_the_language_of_the_screen()
    {
        // Language 1 is set from the start of the rig, so the wrong-password message checked in
        // English above has to appear here in Turkish.
        using var rig = OnSettings(language: 1);
        Open(rig, "mainAccountSettingsButton", "mainChangePasswordButton");
        rig.D.Type("changePasswordEmailForm", Email);
        rig.D.Type("changePasswordCurrentPasswordForm", "wrong-one");
        rig.D.Type("changePasswordNewPasswordForm", "brandnew9");
        rig.D.Tap("changePasswordButton");
        rig.Until(() => rig.D.Text("changePasswordErrorText") != "", "the message");
        Assert.Equal("E-posta veya şifre hatalı. Lütfen tekrar kontrol edin.", rig.D.Text("changePasswordErrorText"));
    }
}
