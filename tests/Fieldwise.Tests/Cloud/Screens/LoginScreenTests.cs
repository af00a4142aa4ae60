/*
 * Drives the Login screen through the headless app: sign-in and its refusals, the password-reset
 * form, keyboard and clipboard input, the back key and translated messages. Most tests start from
 * WithSignedOutAccount, which makes an account through the screens and returns to Login, so a real
 * account exists to sign in to. Results come from the embedded services after some frames, so a
 * test waits with Until or WaitForHome before it checks label text, colour, the Login state or the
 * mail files in the outbox. Input is sent either through the driver or as raw events queued for
 * the next frame.
 */
using Fieldwise.Engine;

namespace Fieldwise.Tests.Cloud.Screens;

public class LoginScreenTests
{
    private const string Email = "ada@example.com", Password = "secret12";

    /// <summary>An account made through the screens, then signed out: Login is showing.</summary>
    private static AccountRig WithSignedOutAccount(int language = 0)
    {
        var rig = new AccountRig(language).StartOnLogin();
        rig.SignUpThroughScreens(Email, Password);
        rig.SignOut();
        // Makes sure no session is left, so a later arrival on Home must come from the sign-in
        // under test.
        Assert.Null(rig.Accounts.CurrentUser);
        return rig;
    }

    /// <summary>
    /// Sign-up counts as the first login, so signing in again must bring loginCount to 2, both in
    /// memory and in the stored record. A new record for the same address would not give that
    /// count.
    /// </summary>
    [Fact]
    public void Sign_up_sign_out_and_sign_in_again_reaches_Home_with_the_same_record()
    {
        using var rig = WithSignedOutAccount();
        rig.SignInThroughLogin(Email, Password);
        // The loading panel must be up right after the tap, before the services have answered.
        Assert.True(rig.D.IsShown("loadingAsyncPanel"));
        rig.WaitForHome();
        Assert.Equal(Email, rig.User.email);
        Assert.Equal(2, rig.User.loginCount);
        Assert.Equal("2", rig.Stored($"Users/{rig.User.userId}/loginInfos/loginCount"));
    }

    /// <summary>
    /// Each row spoils either the address or the password and keeps the other as the account has
    /// it, so the message can be put down to the spoiled value.
    /// </summary>
    public static readonly TheoryData<string, string, string> Refusals = new()
    {
        { Email, "wrong-one", "Email or password is wrong. Please check again." },
        // An unknown address is answered as a wrong password: the screen does not tell which addresses have accounts.
        { "nobody@example.com", Password, "Email or password is wrong. Please check again." },
        { "", Password, "Email cannot be empty." },
        { Email, "", "Password cannot be empty." },
    };

    [Theory]
    [MemberData(nameof(Refusals))]
    public void A_refused_sign_in_shows_its_message_in_red_and_an_edit_clears_it(string email, string password, string message)
    {
        using var rig = WithSignedOutAccount();
        rig.SignInThroughLogin(email, password);
        rig.Until(() => rig.D.Text("errorText") != "", "the message");
        Assert.Equal(message, rig.D.Text("errorText"));
        Assert.Equal(Kit.C.softRed, rig.D.Get<Label>("errorText").Color);
        Assert.False(rig.D.IsShown("loadingAsyncPanel"));
        Assert.Equal("Login", rig.Screen);
        // A refusal leaves the typed address in the form, so just the wrong part needs retyping.
        Assert.Equal(email, rig.D.Text("emailForm"));

        // Adds one letter to what is there; any edit of this kind should drop the old message.
        rig.D.Type("passwordForm", "z", replace: false);
        rig.D.Step();
        Assert.Equal("", rig.D.Text("errorText"));
        // The error kept in AuthManager must go too, not just the label's text.
        Assert.Null(rig.Auth.errorLogin);
    }

    [Fact]
    public void Forgot_password_writes_a_mail_to_the_outbox_and_the_back_key_brings_the_form_back_with_a_clear_line()
    {
        using var rig = WithSignedOutAccount();
        rig.D.Tap("forgotPasswordButton");
        Assert.Equal(SceneCases.Login.ForgotPassword, rig.Cases.login);
        Assert.True(rig.D.IsShown("resetPasswordObject"));
        Assert.False(rig.D.IsShown("passwordForm"));
        Assert.False(rig.D.IsShown("loginButton"));
        Assert.False(rig.D.IsShown("signUpButton"));
        // Opening the reset form sends nothing by itself; the mail must come from the Send button
        // below.
        Assert.Empty(rig.Outbox());

        rig.D.Type("emailForm", Email);
        rig.D.Tap("resetPasswordButton");
        rig.Until(() => rig.D.Text("errorText") != "", "the reset result");
        Assert.Equal("Password reset email has been sent successfully.", rig.D.Text("errorText"));
        Assert.Equal(Kit.C.softGreen, rig.D.Get<Label>("errorText").Color);
        // Assert.Single fails on none or several and returns the one file's path, which is then
        // read for its recipient.
        string mail = Assert.Single(rig.Outbox());
        Assert.Contains("To: <" + Email + ">", File.ReadAllText(mail));

        // Back leaves the reset form without quitting and also empties the success line, so the
        // next message starts from a blank label.
        rig.D.Back();
        Assert.Equal(SceneCases.Login.Idle, rig.Cases.login);
        Assert.True(rig.D.IsShown("passwordForm"));
        Assert.True(rig.D.IsShown("loginButton"));
        Assert.False(rig.D.IsShown("resetPasswordObject"));
        Assert.Equal("", rig.D.Text("errorText"));

        // A failing sign-in afterwards shows in red, not in the success text's green.
        rig.D.Type("passwordForm", "wrong-one");
        rig.D.Tap("loginButton");
        rig.Until(() => rig.D.Text("errorText") == "Email or password is wrong. Please check again.", "the sign-in error");
        Assert.Equal(Kit.C.softRed, rig.D.Get<Label>("errorText").Color);
    }

    [Fact]
    public void A_reset_for_an_unknown_address_reports_a_sent_mail_as_for_an_account_but_writes_none()
    {
        using var rig = WithSignedOutAccount();
        rig.D.Tap("forgotPasswordButton");
        rig.D.Type("emailForm", "nobody@example.com");
        // Enter in the address field submits the reset form just as the Send button does.
        rig.D.PressKey(Key.Enter);
        rig.Until(() => rig.D.Text("errorText") != "", "the reset result");
        Assert.Equal("Password reset email has been sent successfully.", rig.D.Text("errorText"));
        Assert.Equal(Kit.C.softGreen, rig.D.Get<Label>("errorText").Color);
        // The empty outbox is where this case differs from a known address; text and colour are
        // the same.
        Assert.Empty(rig.Outbox());
        Assert.False(rig.D.IsShown("loadingAsyncPanel"));
    }

    /// <summary>
    /// The moments at which the second press arrives: queued with the first, one frame later, after
    /// the services have answered, or as two Enter keys in one frame.
    /// </summary>
    public static readonly TheoryData<string> SecondPresses = new() { "same frame", "next frame", "after the answer", "Enter twice" };

    [Theory]
    [MemberData(nameof(SecondPresses))]
    public void A_second_press_on_Send_sends_no_second_mail_and_the_line_reads_as_for_one(string how)
    {
        using var rig = WithSignedOutAccount();
        rig.D.Tap("forgotPasswordButton");
        rig.D.Type("emailForm", Email);
        Vec2 p = rig.D.Find("resetPasswordButton").WorldRect.Center;
        // Queues one press without running a frame, so two calls in a row are handled in the same
        // frame. A tap through the driver would run frames in between.
        void Press()
        {
            if (how == "Enter twice") rig.App.Runtime.Enqueue(new KeyPressed(Key.Enter, KeyMods.None));
            else { rig.App.Runtime.Enqueue(new PointerDown(p)); rig.App.Runtime.Enqueue(new PointerUp(p)); }
        }
        Press();
        if (how == "next frame") rig.D.Step();
        if (how == "after the answer") rig.Settle(2);
        Press();
        rig.Until(() => rig.D.Text("errorText") != "", "the reset result");
        // Gives a mistaken second request time to reach the outbox before the mails are counted.
        rig.Settle();
        Assert.Single(rig.Outbox());
        Assert.Equal("Password reset email has been sent successfully.", rig.D.Text("errorText"));
        Assert.Equal(Kit.C.softGreen, rig.D.Get<Label>("errorText").Color);
        Assert.False(rig.D.IsShown("loadingAsyncPanel"));

        // A press a moment later is a request of its own.
        rig.D.Advance((float)InputRouter.DoubleClickSeconds + 0.1f);
        rig.D.Tap("resetPasswordButton");
        rig.Until(() => rig.Outbox().Length == 2, "the second mail");
    }

    [Fact]
    public void Enter_in_the_password_field_signs_in_and_Tab_moves_from_e_mail_to_password()
    {
        using var rig = WithSignedOutAccount();
        rig.D.Tap("emailForm");
        // Queued text goes to the focused field, and events are handled in order, so the address
        // is entered before Tab moves the focus.
        rig.App.Runtime.Enqueue(new TextTyped(Email));
        rig.D.PressKey(Key.Tab);
        Assert.Same(rig.D.Get<TextInput>("passwordForm"), rig.App.Runtime.Input.Focused);
        rig.App.Runtime.Enqueue(new TextTyped(Password));
        rig.D.PressKey(Key.Enter);
        rig.WaitForHome();
        Assert.Equal(Email, rig.User.email);
    }

    [Fact]
    public void A_pasted_password_and_an_e_mail_mended_with_the_arrows_and_Delete_sign_in()
    {
        using var rig = WithSignedOutAccount();
        rig.App.Runtime.Platform.Clipboard.SetText(Password);
        rig.D.Type("emailForm", "adaX@example.com");
        for (int i = 0; i < "@example.com".Length + 1; i++) rig.D.PressKey(Key.Left);
        rig.D.PressKey(Key.Delete);
        Assert.Equal(Email, rig.D.Text("emailForm"));
        rig.D.Tap("passwordForm");
        rig.D.PressKey(Key.V, 1);
        // Sent as a raw event to carry the Control modifier. The exact comparison below also shows
        // that the text was pasted once and no stray v was typed.
        rig.App.Runtime.Enqueue(new KeyPressed(Key.V, KeyMods.Control));
        rig.D.Step();
        // The plain V above is no shortcut; only Ctrl+V pastes.
        Assert.Equal(Password, rig.D.Text("passwordForm"));
        rig.D.PressKey(Key.Enter);
        rig.WaitForHome();
        Assert.Equal(Email, rig.User.email);
    }

    /// <summary>
    /// Password is the field's masking flag, and DisplayText is what it shows. The eye flips the
    /// flag without changing the text.
    /// </summary>
    [Fact]
    public void The_password_eye_shows_and_masks_the_password()
    {
        using var rig = WithSignedOutAccount();
        TextInput field = rig.D.Get<TextInput>("passwordForm");
        rig.D.Type("passwordForm", "abc");
        Assert.True(field.Password);
        rig.D.Tap("passwordFormShowHide");
        Assert.False(field.Password);
        Assert.Equal("abc", field.DisplayText);
        rig.D.Tap("passwordFormShowHide");
        Assert.True(field.Password);
        // Tapping the eye must not take the focus away, so typing can go on in the field.
        Assert.Same(field, rig.App.Runtime.Input.Focused);
    }

    /// <summary>
    /// Needs no account, as it never signs in. Each Back is checked against the Login state it
    /// should lead to, and quitting is read from the runtime's QuitRequested flag.
    /// </summary>
    [Fact]
    public void Back_key_ladder_language_panel_and_forgot_password_return_to_Idle_and_Idle_quits()
    {
        using var rig = new AccountRig().StartOnLogin();
        rig.D.Tap("languageButton");
        rig.D.Advance(0.3f);
        Assert.Equal(SceneCases.Login.Languages, rig.Cases.login);
        rig.D.Back();
        rig.D.Advance(0.3f);
        Assert.False(rig.D.IsShown("languagesPanel"));
        Assert.Equal(SceneCases.Login.Idle, rig.Cases.login);

        rig.D.Tap("forgotPasswordButton");
        rig.D.Back();
        Assert.Equal(SceneCases.Login.Idle, rig.Cases.login);
        Assert.True(rig.D.IsShown("loginButton"));

        // The language panel opened from the reset form closes to Idle with the reset form still up.
        rig.D.Tap("forgotPasswordButton");
        rig.D.Tap("languageButton");
        rig.D.Advance(0.3f);
        rig.D.Back();
        rig.D.Advance(0.3f);
        Assert.Equal(SceneCases.Login.Idle, rig.Cases.login);
        Assert.True(rig.D.IsShown("resetPasswordObject"));

        rig.D.Tap("languageButton");
        rig.D.Advance(0.3f);
        rig.D.Tap("arabicButton");
        rig.D.Advance(0.3f);
        // Choosing Arabic brings up a pop-up, and Back while it is open must not quit. It is
        // closed by its own button before the last Back, which meets an Idle screen.
        rig.D.Back();
        Assert.False(rig.App.Runtime.QuitRequested);
        rig.D.Tap("arabicImprovementPopUpCloseButton");
        rig.D.Advance(0.3f);

        rig.D.Back();
        Assert.True(rig.App.Runtime.QuitRequested);
    }

    [Fact]
    public void Messages_come_in_the_language_of_the_screen()
    {
        // The sign-up and sign-out work in Russian too, since the rig finds widgets by name and
        // not by their text.
        using var rig = WithSignedOutAccount(language: 3);
        rig.SignInThroughLogin(Email, "wrong-one");
        rig.Until(() => rig.D.Text("errorText") != "", "the message");
        Assert.Equal("Неверный адрес электронной почты или пароль. Проверьте ещё раз.", rig.D.Text("errorText"));
        // Checks a fixed button label as well, so the screen and the sign-in error are seen to use
        // the same language.
        Assert.Equal("Войти", rig.D.Text("loginButtonText"));
    }
}
