/*
 * Follows a password reset from the request, through the mail file written to the outbox folder,
 * to the token that sets a new password. SendMail does the first half for the tests: it requests
 * the mail, takes the token out of its link and deletes the file. The tests then pass that token
 * to ConfirmPasswordReset and check by signing in which password holds. Expiry is tested by
 * advancing the harness's clock, so nothing waits.
 */
using System.Text.RegularExpressions;
using Fieldwise.Services;

namespace Fieldwise.Tests.Services;

public sealed class ResetMailTests : IDisposable
{
    private readonly ServiceHarness _h = new();
    public void Dispose() => _h.Dispose();

    /// <summary>
    /// The folder may not exist until a mail is written, so the tests that expect no mail check for
    /// it first.
    /// </summary>
    private string Outbox => Path.Combine(_h.Folder, EmbeddedAuth.OutboxFolderName);
    /// <summary>
    /// ConfirmPasswordReset is called on the embedded class, while the other calls go through the
    /// harness's Auth.
    /// </summary>
    private EmbeddedAuth Auth => _h.Services.Auth as EmbeddedAuth;

    [Theory]
    [InlineData("", AuthErrorCodes.MissingEmail)]
    [InlineData("ada", AuthErrorCodes.InvalidEmail)]
    public void A_reset_request_refuses_with_the_code_of_the_fault(string email, int code)
    {
        // An account exists, so the refusal comes from the address given and not from an empty
        // store.
        _h.SignUp("ada@example.com");
        _h.Fails(code, d => _h.Auth.SendPasswordResetEmail(email, d));
        Assert.False(Directory.Exists(Outbox) && Directory.GetFiles(Outbox).Length > 0);
    }

    /// <summary>
    /// The answer is the same as for a known address, so the caller can't tell from it whether an
    /// account exists; only the outbox shows the difference.
    /// </summary>
    [Fact]
    public void A_reset_request_for_an_unknown_address_reports_success_and_sends_nothing()
    {
        _h.SignUp("ada@example.com");
        _h.Ok(d => _h.Auth.SendPasswordResetEmail("nobody@example.com", d));
        Assert.False(Directory.Exists(Outbox) && Directory.GetFiles(Outbox).Length > 0);
    }

    /// <summary>
    /// Returns the whole message and the token from its link. Each call leaves the outbox without
    /// the mail it read, so a later call finds its own.
    /// </summary>
    private (string Text, string Token) SendMail(string email)
    {
        _h.Ok(d => _h.Auth.SendPasswordResetEmail(email, d));
        var file = Assert.Single(Directory.GetFiles(Outbox, "*.eml").OrderBy(f => File.GetLastWriteTimeUtc(f)).TakeLast(1));
        string text = File.ReadAllText(file);
        // The token is read up to the first character outside letters, digits, "_" and "-". The
        // prefix is escaped because a link holds characters with a meaning in a pattern.
        var m = Regex.Match(text, Regex.Escape(ResetMail.LinkPrefix) + "([A-Za-z0-9_-]+)");
        Assert.True(m.Success, "no reset link in the mail");
        File.Delete(file);
        return (text, m.Groups[1].Value);
    }

    [Fact]
    public void The_reset_mail_is_a_message_file_with_headers_and_a_link()
    {
        // The account is made with capitals and the mail requested in lower case: the address is
        // matched without regard to case, and the mail goes to the spelling used at sign-up.
        _h.SignUp("Ada@Example.com");
        _h.Auth.SignOut();
        var (text, token) = SendMail("ada@example.com");
        // The first empty line ends the headers; the limit of 2 keeps later empty lines inside the
        // body.
        var parts = text.Split("\r\n\r\n", 2);
        // Splitting at the first ": " only keeps a value that contains one whole. A header given
        // twice fails here, because ToDictionary refuses duplicate keys.
        var headers = parts[0].Split("\r\n").Select(l => l.Split(": ", 2)).ToDictionary(p => p[0], p => p[1]);
        Assert.Equal(ResetMail.From, headers["From"]);
        Assert.Equal("<Ada@Example.com>", headers["To"]);
        Assert.False(string.IsNullOrWhiteSpace(headers["Subject"]));
        // The date is fixed because it comes from the harness's clock, not the system's.
        Assert.Equal("Thu, 05 Mar 2026 14:07:31 +0000", headers["Date"]);
        Assert.Matches("^<[0-9a-f]+@fieldwise\\.invalid>$", headers["Message-ID"]);
        Assert.Equal("1.0", headers["MIME-Version"]);
        Assert.Equal("text/plain; charset=utf-8", headers["Content-Type"]);
        Assert.DoesNotMatch("(?<!\r)\n", text); // every line ends in CRLF
        Assert.True(token.Length >= 40);
        Assert.NotEqual(token, SendMail("ada@example.com").Token);
    }

    [Fact]
    public void The_link_token_sets_a_new_password_once()
    {
        _h.SignUp("ada@example.com", "secret1");
        _h.Auth.SignOut();
        var (_, token) = SendMail("ada@example.com");
        // The refused attempts come first on purpose: a password that is too short, or a wrong
        // token, must not use up the real one.
        _h.Fails(AuthErrorCodes.WeakPassword, d => Auth.ConfirmPasswordReset(token, "short", d));
        _h.Fails(AuthErrorCodes.InvalidResetToken, d => Auth.ConfirmPasswordReset("made-up", "new-secret", d));
        _h.Ok(d => Auth.ConfirmPasswordReset(token, "new-secret", d));
        _h.Fails(AuthErrorCodes.InvalidResetToken, d => Auth.ConfirmPasswordReset(token, "newer-secret", d));
        _h.Fails(AuthErrorCodes.WrongPassword, d => _h.Auth.SignIn("ada@example.com", "secret1", d));
        _h.Ok(d => _h.Auth.SignIn("ada@example.com", "new-secret", d));
    }

    [Fact]
    public void Using_one_link_or_changing_the_password_ends_every_other_link()
    {
        _h.SignUp("ada@example.com", "secret1");
        _h.Auth.SignOut();
        var first = SendMail("ada@example.com").Token;
        var second = SendMail("ada@example.com").Token;
        // The newer link is used, and the older one, though never used, stops working with it.
        _h.Ok(d => Auth.ConfirmPasswordReset(second, "new-secret", d));
        _h.Fails(AuthErrorCodes.InvalidResetToken, d => Auth.ConfirmPasswordReset(first, "newer-secret", d));

        var third = SendMail("ada@example.com").Token;
        _h.Ok(d => _h.Auth.SignIn("ada@example.com", "new-secret", d));
        // A password change needs a signed-in user, hence the sign-in before it. That sign-in uses
        // the password set by the second link.
        _h.Ok(d => _h.Auth.UpdatePassword("changed-here", d));
        _h.Fails(AuthErrorCodes.InvalidResetToken, d => Auth.ConfirmPasswordReset(third, "newest-secret", d));
    }

    [Fact]
    public void A_link_expires_after_its_lifetime()
    {
        _h.SignUp("ada@example.com", "secret1");
        _h.Auth.SignOut();
        var token = SendMail("ada@example.com").Token;
        // One second past the lifetime is enough. The old password still works afterwards, since a
        // refused token changes nothing.
        _h.Clock.Advance(EmbeddedAuth.ResetTokenLifetime + TimeSpan.FromSeconds(1));
        _h.Fails(AuthErrorCodes.InvalidResetToken, d => Auth.ConfirmPasswordReset(token, "new-secret", d));
        _h.Ok(d => _h.Auth.SignIn("ada@example.com", "secret1", d));
    }

    [Fact]
    public void A_new_password_from_the_link_is_not_held_back_by_earlier_wrong_guesses()
    {
        _h.SignUp("ada@example.com", "secret1");
        _h.Auth.SignOut();
        for (int i = 0; i < EmbeddedAuth.MaxFailures; i++) _h.Fails(AuthErrorCodes.WrongPassword, d => _h.Auth.SignIn("ada@example.com", "guess" + i, d));
        // After MaxFailures wrong guesses even the right password is refused. The clock isn't
        // moved, so the sign-in at the end succeeds because of the reset and not because time has
        // passed.
        _h.Fails(AuthErrorCodes.TooManyRequests, d => _h.Auth.SignIn("ada@example.com", "secret1", d));
        var (_, token) = SendMail("ada@example.com");
        _h.Ok(d => Auth.ConfirmPasswordReset(token, "new-secret", d));
        _h.Ok(d => _h.Auth.SignIn("ada@example.com", "new-secret", d));
    }

    [Fact]
    public void A_link_token_expires_after_an_hour()
    {
        // Unlike the other expiry test, the user stays signed in here, and the token runs out all
        // the same.
        _h.SignUp("ada@example.com", "secret1");
        var (_, token) = SendMail("ada@example.com");
        _h.Clock.Advance(EmbeddedAuth.ResetTokenLifetime + TimeSpan.FromSeconds(1));
        _h.Fails(AuthErrorCodes.InvalidResetToken, d => Auth.ConfirmPasswordReset(token, "new-secret", d));
    }
}
