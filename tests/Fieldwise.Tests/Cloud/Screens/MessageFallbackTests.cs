/*
 * Checks the message and the busy overlay after scripted account failures, first through the
 * Login, SignUp, reset and Settings screens and then directly on the message functions. Each
 * screen test builds a rig with scripted: true, stores an (error, cancelled) pair in
 * Scripted.Outcomes under the operation's name, drives the screen with taps and typing, and waits
 * until the error label has text. The pair goes in before the tap that starts the operation. Both
 * theories share the Failures rows, so a row added there runs against sign-in and guest entry
 * alike.
 */
using Fieldwise.Services;

namespace Fieldwise.Tests.Cloud.Screens;

/// <summary>Every failure leaves a message and ends the busy overlay, whatever code it carries or lacks.</summary>
public class MessageFallbackTests
{
    private const string Fallback = "Something went wrong.";

    /// <summary>
    /// Code 0 does have a table entry, but its text is only "-" (the last test pins that), so the
    /// rows cover a missing error, a placeholder entry and codes that end at the fallback.
    /// </summary>
    public static readonly TheoryData<int?, bool> Failures = new()
    {
        // the code the service reports (none: a failure without a service error), cancelled
        { null, true },
        { 0, false },
        { 4242, false },
        { -77, false },
    };

    [Theory]
    [MemberData(nameof(Failures))]
    public void A_sign_in_failure_with_no_table_text_shows_the_fallback_text(int? code, bool canceled)
    {
        using var rig = new AccountRig(scripted: true).StartOnLogin();
        // A null code gives a pair with no error object, while 0 still gives ServiceError(0),
        // which keeps "no error" and "error 0" as separate cases.
        rig.Scripted.Outcomes["SignIn"] = (code is int c ? new ServiceError(c, "scripted") : null, canceled);
        rig.SignInThroughLogin("ada@example.com", "secret12");
        // Waits for any text, not the expected one, so a wrong message fails in the Assert below,
        // which prints both strings.
        rig.Until(() => rig.D.Text("errorText") != "", "the message");
        Assert.Equal(Fallback, rig.D.Text("errorText"));
        Assert.False(rig.D.IsShown("loadingAsyncPanel"));
    }

    [Fact]
    public void A_sign_in_to_a_service_that_does_not_answer_shows_the_connection_message()
    {
        using var rig = new AccountRig(scripted: true).StartOnLogin();
        rig.Scripted.Outcomes["SignIn"] = (new ServiceError(AuthErrorCodes.NetworkRequestFailed, "does not answer"), false);
        rig.SignInThroughLogin("ada@example.com", "secret12");
        rig.Until(() => rig.D.Text("errorText") != "", "the message");
        Assert.Equal("Connection error. Please check your internet and try again.", rig.D.Text("errorText"));
        Assert.False(rig.D.IsShown("loadingAsyncPanel"));
    }

    [Theory]
    [MemberData(nameof(Failures))]
    public void A_guest_entry_failure_with_no_table_text_shows_the_fallback_text(int? code, bool canceled)
    {
        // Language 5 makes the expected text German, so a fallback fixed in English would fail
        // here.
        using var rig = new AccountRig(language: 5, scripted: true).StartOnLogin();
        rig.Scripted.Outcomes["Guest"] = (code is int c ? new ServiceError(c, "scripted") : null, canceled);
        rig.D.Tap("signUpButton");
        rig.Until(() => rig.Screen == "SignUp", "SignUp");
        rig.Settle(2);
        rig.D.Tap("privacyPolicyAcceptToggle");
        rig.D.Tap("eulaAcceptToggle");
        rig.D.Tap("guestLoginButton");
        rig.Until(() => rig.D.Text("errorText") != "", "the message");
        Assert.Equal("Etwas ist schiefgelaufen.", rig.D.Text("errorText"));
        Assert.False(rig.D.IsShown("loadingAsyncPanel"));
        Assert.Equal("SignUp", rig.Screen);
    }

    [Fact]
    public void A_cancelled_reset_request_shows_the_fallback_in_red()
    {
        using var rig = new AccountRig(scripted: true).StartOnLogin();
        rig.Scripted.Outcomes["Reset"] = (null, true);
        rig.D.Tap("forgotPasswordButton");
        rig.D.Type("emailForm", "ada@example.com");
        rig.D.Tap("resetPasswordButton");
        rig.Until(() => rig.D.Text("errorText") != "", "the message");
        Assert.Equal(Fallback, rig.D.Text("errorText"));
        // The colour matters because this label also carries success texts in green, as after a
        // password change.
        Assert.Equal(Kit.C.softRed, rig.D.Get<Fieldwise.Engine.Label>("errorText").Color);
        Assert.False(rig.D.IsShown("loadingAsyncPanel"));
    }

    [Fact]
    public void A_cancelled_re_authentication_on_Settings_shows_the_fallback()
    {
        using var rig = new AccountRig(scripted: true).StartOnLogin();
        rig.SignUpThroughScreens("ada@example.com", "secret12");
        rig.OpenSettingsFromHome();
        // Scripted only once the account exists and Settings is open; the tap on
        // changePasswordButton is what meets it.
        rig.Scripted.Outcomes["Reauthenticate"] = (null, true);
        rig.D.Tap("mainAccountSettingsButton");
        rig.D.Advance(0.3f);
        rig.D.Tap("mainChangePasswordButton");
        rig.D.Advance(0.3f);
        rig.D.Type("changePasswordEmailForm", "ada@example.com");
        rig.D.Type("changePasswordCurrentPasswordForm", "secret12");
        rig.D.Type("changePasswordNewPasswordForm", "brandnew9");
        rig.D.Tap("changePasswordButton");
        rig.Until(() => rig.D.Text("changePasswordErrorText") != "", "the message");
        Assert.Equal(Fallback, rig.D.Text("changePasswordErrorText"));
        Assert.False(rig.D.IsShown("loadingAsyncPanel"));
    }

    [Fact]
    public void A_code_whose_entry_is_only_a_placeholder_falls_back_and_a_missing_table_still_says_something()
    {
        var placeholder = new ServiceError(0, "x");
        Assert.Equal("-", TranslateDatabase.authenticationExceptions["0"][0]);
        Assert.Equal(Fallback, AccountMessages.ForAuth(placeholder, 0));
        // Language 3 gives the fallback in Russian for a code without a table text.
        Assert.Equal("Что-то пошло не так.", AccountMessages.ForAuth(new ServiceError(99999, "x"), 3));
        Assert.Equal("This username is already taken. Please try another one.", AccountMessages.ForDatabase(new ServiceError(8, "x"), 0));
        Assert.Equal(Fallback, AccountMessages.ForDatabase(new ServiceError(12, "x"), 0));
        // With nothing in the first argument the second error decides, and its placeholder entry
        // ends at the fallback.
        Assert.Equal(Fallback, AccountMessages.For(null, placeholder, 0));
        // No error means no message here, yet the cancelled cases above, which also carry no
        // error, do show the fallback; that text does not come from this call's result.
        Assert.Equal("", AccountMessages.ForAuth(null, 0));
    }
}
