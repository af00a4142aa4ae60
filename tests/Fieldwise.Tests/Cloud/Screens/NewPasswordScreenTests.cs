/*
 * Follows a password reset from the mail requested on Login, through the form its link opens, to
 * signing in again. WithResetMail makes an account, signs it out, requests the mail and reads the
 * token from it; OpenForm hands that token to the form through Auth.resetToken. The tests then
 * save a good password, get refusals for bad input or a spent token, or leave with the back key.
 * Most outcomes are proved by signing in afterwards or by the text on errorText, the label name
 * that Login and the form share.
 */
using System.Text.RegularExpressions;
using Fieldwise.Engine;
using Fieldwise.Services;

namespace Fieldwise.Tests.Cloud.Screens;

/// <summary>The new-password form a reset link opens, from the request on Login to signing in with the new password.</summary>
public class NewPasswordScreenTests
{
    /// <summary>
    /// The two passwords must differ, and both must meet the six-character minimum, or the sign-ins
    /// that tell old from new would prove nothing.
    /// </summary>
    private const string Email = "ada@example.com", Password = "secret12", NewPassword = "brand-new-7";

    /// <summary>An account signed out on Login whose reset mail was requested there; the link's token.</summary>
    private static (AccountRig rig, string token) WithResetMail(int language = 0)
    {
        // Returned without being disposed: the caller owns the rig and wraps it in its own using
        // block.
        var rig = new AccountRig(language).StartOnLogin();
        rig.SignUpThroughScreens(Email, Password);
        rig.SignOut();
        rig.D.Tap("forgotPasswordButton");
        rig.D.Type("emailForm", Email);
        rig.D.Tap("resetPasswordButton");
        rig.Until(() => rig.Outbox().Length == 1, "the reset mail");
        // The group stops at the first character outside letters, digits, "_" and "-", so text
        // after the link in the mail is not taken in. The token returned comes from
        // ResetLink.TryParse, which has to accept the same link.
        var m = Regex.Match(File.ReadAllText(rig.Outbox().Single()), Regex.Escape(ResetLink.Prefix) + "([A-Za-z0-9_-]+)");
        Assert.True(m.Success, "no link in the mail");
        Assert.True(ResetLink.TryParse(m.Value, out string token));
        return (rig, token);
    }

    private static void OpenForm(AccountRig rig, string token)
    {
        // The token has to be set before the screen opens; this takes the place of following the
        // link from the mail.
        rig.Auth.resetToken = token;
        rig.App.Open(NewPasswordScreen.Name);
        rig.Settle(3);
    }

    [Fact]
    public void The_link_sets_the_new_password_and_Login_says_so_and_signs_in_with_it()
    {
        var (rig, token) = WithResetMail();
        using (rig)
        {
            OpenForm(rig, token);
            Assert.True(rig.D.IsShown("newPasswordForm"));
            Assert.True(rig.D.IsShown("repeatPasswordFormShowHide"));
            rig.D.Type("newPasswordForm", NewPassword);
            rig.D.Type("repeatPasswordForm", NewPassword);
            // The eye shows what was typed.
            rig.D.Tap("newPasswordFormShowHide");
            Assert.False(rig.D.Get<TextInput>("newPasswordForm").Password);
            rig.D.Tap("savePasswordButton");
            rig.Until(() => rig.Screen == "Login", "Login after the new password");
            rig.Settle(3);
            Assert.Equal("Password has been changed.", rig.D.Text("errorText"));
            Assert.Equal(Kit.C.softGreen, rig.D.Get<Label>("errorText").Color);
            // A successful save uses the token up, so none is left for the form to send again.
            Assert.Null(rig.Auth.resetToken);

            rig.D.Type("emailForm", Email);
            Assert.Equal("", rig.D.Text("errorText")); // an edit clears the success text
            // The old password is tried first: its refusal shows that the new one replaced it and
            // was not merely added.
            rig.D.Type("passwordForm", Password);
            rig.D.Tap("loginButton");
            rig.Until(() => rig.D.Text("errorText") != "", "the old password refused");
            Assert.Equal("Email or password is wrong. Please check again.", rig.D.Text("errorText"));
            // Only the password is typed again; the address is still in its field after the
            // refusal.
            rig.D.Type("passwordForm", NewPassword);
            rig.D.Tap("loginButton");
            rig.WaitForHome();
            Assert.Equal(Email, rig.User.email);
        }
    }

    [Fact]
    public void Two_different_passwords_are_refused_on_the_form_and_the_link_stays_usable()
    {
        var (rig, token) = WithResetMail();
        using (rig)
        {
            OpenForm(rig, token);
            rig.D.Type("newPasswordForm", NewPassword);
            rig.D.Type("repeatPasswordForm", NewPassword + "x");
            // Enter submits the form just as the save button does.
            rig.D.PressKey(Key.Enter);
            rig.Settle(3);
            Assert.Equal("The two passwords are not the same.", rig.D.Text("errorText"));
            Assert.Equal(NewPasswordScreen.Name, rig.Screen);
            rig.D.Type("repeatPasswordForm", NewPassword);
            // The message must be gone before the next attempt, because the wait for the
            // short-password refusal looks for any text and would end at once on a leftover one.
            Assert.Equal("", rig.D.Text("errorText"));
            // "short" has 5 characters, one under the minimum, and is typed in both fields so that
            // the mismatch check does not answer first.
            rig.D.Type("newPasswordForm", "short");
            rig.D.Type("repeatPasswordForm", "short");
            rig.D.Tap("savePasswordButton");
            rig.Until(() => rig.D.Text("errorText") != "", "the short password refused");
            Assert.Equal("The password can not be less than 6 characters.", rig.D.Text("errorText"));
            Assert.False(rig.D.IsShown("loadingAsyncPanel"));
            rig.D.Type("newPasswordForm", NewPassword);
            rig.D.Type("repeatPasswordForm", NewPassword);
            rig.D.Tap("savePasswordButton");
            // Reaching Login with the same token shows that neither refusal spent it.
            rig.Until(() => rig.Screen == "Login", "Login after the new password");
        }
    }

    /// <summary>
    /// In the first column "used" is a marker that makes the test spend the real token first; other
    /// values are passed to the form as the token itself.
    /// </summary>
    [Theory]
    [InlineData("used", 0, "This reset link has been used or has expired. Ask for a new one on the sign-in screen.")]
    [InlineData("made-up", 0, "This reset link has been used or has expired. Ask for a new one on the sign-in screen.")]
    [InlineData("", 0, "This reset link has been used or has expired. Ask for a new one on the sign-in screen.")]
    [InlineData("used", 5, "Dieser Link zum Zurücksetzen wurde schon benutzt oder ist abgelaufen. Fordere auf der Anmeldeseite einen neuen an.")]
    public void A_used_or_unknown_link_says_so_on_the_form(string which, int language, string message)
    {
        var (rig, token) = WithResetMail(language);
        using (rig)
        {
            if (which == "used")
            {
                Completion done = null;
                // Spends the token straight through the account service, without the form. The
                // wait matters: if the form were sent before this finished, it could be the first
                // use and succeed.
                rig.Accounts.ConfirmPasswordReset(token, "first-use-1", c => done = c);
                rig.Until(() => done != null, "the first use");
                Assert.True(done.IsCompletedSuccessfully);
            }
            OpenForm(rig, which == "used" ? token : which);
            rig.D.Type("newPasswordForm", NewPassword);
            rig.D.Type("repeatPasswordForm", NewPassword);
            rig.D.Tap("savePasswordButton");
            rig.Until(() => rig.D.Text("errorText") != "", "the refusal");
            Assert.Equal(message, rig.D.Text("errorText"));
            Assert.Equal(NewPasswordScreen.Name, rig.Screen);
            Assert.False(rig.D.IsShown("loadingAsyncPanel"));
        }
    }

    [Fact]
    public void The_back_key_returns_to_Login_and_the_password_stays_as_it_was()
    {
        var (rig, token) = WithResetMail();
        using (rig)
        {
            OpenForm(rig, token);
            rig.D.Type("newPasswordForm", NewPassword);
            rig.D.Back();
            rig.Until(() => rig.Screen == "Login", "Login");
            rig.Settle(3);
            // Leaving by the back key is not a change, so Login must not show the success text.
            Assert.Equal("", rig.D.Text("errorText"));
            // Signing in with the old password proves that the typed but unsaved one was never
            // applied.
            rig.SignInThroughLogin(Email, Password);
            rig.WaitForHome();
        }
    }
}
