/*
 * Drives the password reset from the mail request to the new password, over HTTP against a server
 * started for each test. The usual path is SignedUp, then ResetMail through AuthApi, then
 * LinkFromOutbox, Open and Submit, each taking what the one before returned. Whether a password
 * was really set is checked by signing in with it, not just by reading the page. The forged and
 * malformed posts bypass the form, one test renders ResetPage directly, and the last starts a
 * second server that mails through SmtpListener.
 */
using Microsoft.AspNetCore.Http;
using System.Net;
using System.Text.RegularExpressions;
using Fieldwise.Server.Accounts;
using Fieldwise.Services;

namespace Fieldwise.Server.Tests.Accounts;

/// <summary>Password reset: the mail (outbox or SMTP), the server's page read and posted by an HTTP client as a browser would.</summary>
[Collection(PostgresCollection.Name)]
public sealed partial class ResetTests(PostgresFixture pg) : IAsyncLifetime
{
    /// <summary>
    /// Filled by the first ??= and reused after it. xUnit builds a new instance of the class for
    /// each test, so tests do not share a database, while the SMTP test gives its second server the
    /// same one.
    /// </summary>
    private string _db;
    private const string PublicUrl = "https://accounts.fieldwise.test";
    private AccountServer _server;

    /// <summary>
    /// xUnit runs this before each test and DisposeAsync after it.
    /// </summary>
    public async Task InitializeAsync() => _server = await AccountServer.StartAsync(_db ??= pg.CreateDatabase(), new Dictionary<string, string>
    {
        ["Accounts:PublicUrl"] = PublicUrl,
        ["Accounts:MaxGuestsPerAddress"] = "1000",
    });
    public async Task DisposeAsync() => await _server.DisposeAsync();

    /// <summary>
    /// The GUID makes each address unique, so searching a mail's text for the address cannot find
    /// another account's mail.
    /// </summary>
    private static string NewEmail() => $"reset-{Guid.NewGuid():N}@example.org";

    private async Task<(string Email, string Uid)> SignedUp(string password = "old-secret")
    {
        string email = NewEmail();
        var r = await new AuthApi(_server.Client()).SignUp(email, password);
        Assert.Null(r.Code);
        return (email, r.Uid);
    }

    /// <summary>Waits for the outbox mail to the address and returns its reset link.</summary>
    private async Task<string> LinkFromOutbox(string email)
    {
        // The mail may reach the outbox after the request was answered, so the folder is polled
        // every 20 ms for up to 10 seconds.
        var deadline = DateTime.UtcNow.AddSeconds(10);
        while (DateTime.UtcNow < deadline)
        {
            foreach (var file in Directory.GetFiles(_server.Outbox, "*.eml"))
            {
                string text = await File.ReadAllTextAsync(file);
                if (!text.Contains(email, StringComparison.Ordinal)) continue;
                // Deleting the mail makes the next call for the same address wait for a newer one.
                // Without it, a test that asks for two links could read the first one twice.
                File.Delete(file);
                return LinkIn(text);
            }
            await Task.Delay(20);
        }
        throw new TimeoutException($"No reset mail to {email} reached the outbox.");
    }

    /// <summary>
    /// Throws with the whole mail text when no link matches, so a changed mail template shows in
    /// the failure.
    /// </summary>
    private static string LinkIn(string mail) => LinkPattern().Match(mail) is { Success: true } m ? m.Value : throw new InvalidDataException("The mail holds no reset link:\n" + mail);

    /// <summary>
    /// The token part accepts URL-safe characters and % escapes and stops at the first other
    /// character, such as a quote, an angle bracket or a line end.
    /// </summary>
    [GeneratedRegex(@"https?://\S+/v1/auth/reset\?token=[A-Za-z0-9_\-%]+")]
    private static partial Regex LinkPattern();

    /// <summary>Opens the link on the test server, as the browser would open it on the public address.</summary>
    private async Task<(HttpResponseMessage Response, string Html, Uri Page)> Open(string link)
    {
        Assert.StartsWith(PublicUrl + "/", link);
        var page = new Uri(_server.Address, new Uri(link).PathAndQuery);
        var response = await _server.Client().GetAsync(page);
        return (response, await response.Content.ReadAsStringAsync(), page);
    }

    /// <summary>Fills the page's form as a user would and posts it where the form says.</summary>
    private async Task<(HttpResponseMessage Response, string Html)> Submit(string html, Uri page, string password, string confirm = null)
    {
        // Without a matching form there is nowhere to post, so the test fails here and shows the
        // HTML.
        var form = FormPattern().Match(html);
        Assert.True(form.Success, "the page has no post form:\n" + html);
        // Names and values are HTML-decoded as a browser would do, so a value written as a&amp;b
        // is posted as a&b. Two hidden fields of the same name would make ToDictionary throw.
        var fields = HiddenPattern().Matches(html).ToDictionary(m => WebUtility.HtmlDecode(m.Groups[1].Value), m => WebUtility.HtmlDecode(m.Groups[2].Value));
        fields["password"] = password;
        // Leaving confirm out repeats the password, so only a test of the mismatch has to pass it.
        fields["confirm"] = confirm ?? password;
        // The action is resolved against the page's address, so both a relative and an absolute
        // one work.
        var response = await _server.Client().PostAsync(new Uri(page, WebUtility.HtmlDecode(form.Groups[1].Value)), new FormUrlEncodedContent(fields));
        return (response, await response.Content.ReadAsStringAsync());
    }

    /// <summary>
    /// Matches this exact attribute order and quoting; a change to the page's markup must be
    /// repeated here.
    /// </summary>
    [GeneratedRegex("<form method=\"post\" action=\"([^\"]*)\"")]
    private static partial Regex FormPattern();
    /// <summary>
    /// Equally strict, but a hidden input that stops matching is silently left out of the post
    /// instead of failing in Submit.
    /// </summary>
    [GeneratedRegex("<input type=\"hidden\" name=\"([^\"]*)\" value=\"([^\"]*)\">")]
    private static partial Regex HiddenPattern();

    [Fact]
    public async Task The_page_of_the_mailed_link_sets_a_new_password_once()
    {
        var (email, uid) = await SignedUp();
        // This session is opened before the reset, so that the Me call further down can show that
        // the reset ended it.
        var signedIn = new AuthApi(_server.Client());
        await signedIn.SignIn(email, "old-secret");
        Assert.Null((await new AuthApi(_server.Client()).ResetMail(email)).Code);
        string link = await LinkFromOutbox(email);

        var (opened, html, page) = await Open(link);
        Assert.Equal(HttpStatusCode.OK, opened.StatusCode);
        Assert.DoesNotContain("<script", html, StringComparison.OrdinalIgnoreCase);
        Assert.Equal("no-store", opened.Headers.CacheControl?.ToString());
        Assert.Contains("frame-ancestors 'none'", opened.Headers.GetValues("Content-Security-Policy").Single());
        Assert.Equal("no-referrer", opened.Headers.GetValues("Referrer-Policy").Single());

        // A mismatch must not use up the token: the page it returns is the one submitted next, and
        // that post has to succeed.
        var (mismatch, again) = await Submit(html, page, "new-secret", "other-secret");
        Assert.Contains("The two passwords differ.", again);
        Assert.Equal(AuthErrorCodes.WrongPassword, (await new AuthApi(_server.Client()).SignIn(email, "new-secret")).Code);

        var (done, doneHtml) = await Submit(again, page, "new-secret");
        Assert.Equal(HttpStatusCode.OK, done.StatusCode);
        Assert.Contains("Your password is changed", doneHtml);
        Assert.Equal(uid, (await new AuthApi(_server.Client()).SignIn(email, "new-secret")).Uid);
        Assert.Equal(AuthErrorCodes.WrongPassword, (await new AuthApi(_server.Client()).SignIn(email, "old-secret")).Code);
        // Whoever was signed in with the old password is signed out.
        Assert.Equal(AuthErrorCodes.NoCurrentUser, (await signedIn.Me()).Code);

        // Single use: the same page posted again, and the link opened again, set nothing.
        var (reused, reusedHtml) = await Submit(again, page, "third-secret");
        Assert.Equal(HttpStatusCode.BadRequest, reused.StatusCode);
        Assert.Contains("This link cannot be used", reusedHtml);
        Assert.Equal(HttpStatusCode.BadRequest, (await Open(link)).Response.StatusCode);
        // The second password still signs in, so the repeated post did not replace it.
        Assert.Null((await new AuthApi(_server.Client()).SignIn(email, "new-secret")).Code);
    }

    [Fact]
    public async Task Every_address_answers_sent_and_only_a_registered_one_gets_a_mail()
    {
        var (email, _) = await SignedUp();
        // The unknown address is asked first, so any mail for it has had at least as long to
        // arrive as the registered one's.
        var unknown = await new AuthApi(_server.Client()).ResetMail(NewEmail());
        var known = await new AuthApi(_server.Client()).ResetMail(email);
        Assert.Null(unknown.Code);
        Assert.Equal(known.Status, unknown.Status);
        // Same status and same body: the answer must not reveal which addresses have an account.
        Assert.Equal(known.Body.ToString(), unknown.Body.ToString());
        await LinkFromOutbox(email);
        // LinkFromOutbox has removed the registered address's mail, so any file left would be an
        // extra one. The pause gives such a mail time to appear; without it the check could pass
        // too early.
        await Task.Delay(200);
        Assert.Empty(Directory.GetFiles(_server.Outbox, "*.eml"));
        // Malformed and empty addresses are the exception to the uniform answer: each has its own
        // error code.
        Assert.Equal(AuthErrorCodes.InvalidEmail, (await new AuthApi(_server.Client()).ResetMail("nobody")).Code);
        Assert.Equal(AuthErrorCodes.MissingEmail, (await new AuthApi(_server.Client()).ResetMail("")).Code);
    }

    [Fact]
    public async Task A_used_link_ends_the_older_ones_and_an_expired_link_sets_nothing()
    {
        var (email, _) = await SignedUp();
        await new AuthApi(_server.Client()).ResetMail(email);
        string first = await LinkFromOutbox(email);
        await new AuthApi(_server.Client()).ResetMail(email);
        string second = await LinkFromOutbox(email);
        var (_, html, page) = await Open(second);
        Assert.Contains("Your password is changed", (await Submit(html, page, "second-secret")).Html);
        // The first link was never used itself; using the second one ended it.
        Assert.Equal(HttpStatusCode.BadRequest, (await Open(first)).Response.StatusCode);

        await new AuthApi(_server.Client()).ResetMail(email);
        string late = await LinkFromOutbox(email);
        // The page is opened while the token is still valid, which gives a form to post after
        // expiry. Both the GET and the POST are then checked.
        var (_, lateHtml, latePage) = await Open(late);
        // Moves the expiry into the past instead of waiting. Without a WHERE clause it applies to
        // every row of the table.
        await _server.SqlAsync("UPDATE reset_tokens SET expires = now() - interval '1 second'");
        Assert.Equal(HttpStatusCode.BadRequest, (await Open(late)).Response.StatusCode);
        Assert.Contains("This link cannot be used", (await Submit(lateHtml, latePage, "late-secret")).Html);
        // The password set through the second link still holds, so the late post changed nothing.
        Assert.Null((await new AuthApi(_server.Client()).SignIn(email, "second-secret")).Code);
    }

    [Fact]
    public async Task One_link_posted_many_times_at_once_sets_one_password()
    {
        var (email, _) = await SignedUp();
        await new AuthApi(_server.Client()).ResetMail(email);
        var (_, html, page) = await Open(await LinkFromOutbox(email));
        // All eight posts carry the same token from the same page but different passwords, so the
        // one that was stored can be told apart.
        var posts = await Task.WhenAll(Enumerable.Range(0, 8).Select(i => Submit(html, page, "racing-secret-" + i)));
        var won = Enumerable.Range(0, posts.Length).Where(i => posts[i].Html.Contains("Your password is changed")).ToList();
        int winner = Assert.Single(won);
        Assert.All(posts.Where((_, i) => i != winner), p => Assert.Equal(HttpStatusCode.BadRequest, p.Response.StatusCode));
        // The password is the winner's, not one that a losing post set after it.
        Assert.Null((await new AuthApi(_server.Client()).SignIn(email, "racing-secret-" + winner)).Code);
        // Picks a losing password: winner 3 tries number 4, and the modulo wraps winner 7 round to
        // 0.
        Assert.Equal(AuthErrorCodes.WrongPassword, (await new AuthApi(_server.Client()).SignIn(email, "racing-secret-" + (winner + 1) % 8)).Code);
    }

    /// <summary>
    /// Covers a missing token, a plausible but unknown one, and one that would break out of an HTML
    /// attribute if echoed unescaped.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("made-up-token")]
    [InlineData("\"><script>alert(1)</script>")]
    public async Task A_forged_post_without_the_mailed_token_changes_nothing(string token)
    {
        var (email, _) = await SignedUp();
        await new AuthApi(_server.Client()).ResetMail(email);
        // Waiting for the mail makes sure that a real reset is pending when the forged post
        // arrives. The link is deliberately not used.
        await LinkFromOutbox(email);
        var response = await _server.Client().PostAsync("/v1/auth/reset", new FormUrlEncodedContent(new Dictionary<string, string>
        {
            ["token"] = token, ["password"] = "forged-secret", ["confirm"] = "forged-secret",
        }));
        string html = await response.Content.ReadAsStringAsync();
        Assert.Equal(HttpStatusCode.BadRequest, response.StatusCode);
        Assert.DoesNotContain("<script", html);
        Assert.Null((await new AuthApi(_server.Client()).SignIn(email, "old-secret")).Code);
        // The GET page also receives the token, from the query, so its output is checked for the
        // same markup.
        var page = await _server.Client().GetAsync("/v1/auth/reset?token=" + Uri.EscapeDataString(token));
        Assert.DoesNotContain("<script", await page.Content.ReadAsStringAsync());
    }

    /// <summary>
    /// The first body never shows the declared boundary; the second opens a part but ends before
    /// the closing --x-- line.
    /// </summary>
    [Theory]
    [InlineData("multipart/form-data; boundary=x", "not a multipart body")]
    [InlineData("multipart/form-data; boundary=x", "--x\r\nContent-Disposition: form-data; name=\"token\"\r\n\r\nabc")]
    public async Task A_post_that_is_no_readable_form_gets_the_refusal_page_and_changes_nothing(string type, string body)
    {
        var (email, _) = await SignedUp();
        var content = new StringContent(body);
        // StringContent labels itself text/plain, so the header is replaced to announce the
        // multipart type.
        content.Headers.ContentType = System.Net.Http.Headers.MediaTypeHeaderValue.Parse(type);
        var response = await _server.Client().PostAsync("/v1/auth/reset", content);
        Assert.Equal(HttpStatusCode.BadRequest, response.StatusCode);
        Assert.Contains("This link cannot be used", await response.Content.ReadAsStringAsync());
        // The refusal must be a handled case: a 400 alone would not show whether an exception had
        // escaped into the log.
        Assert.DoesNotContain(_server.Log.Lines, l => l.Contains("unhandled exception", StringComparison.OrdinalIgnoreCase));
        Assert.Null((await new AuthApi(_server.Client()).SignIn(email, "old-secret")).Code);
    }

    [Fact]
    public async Task The_form_escapes_what_it_writes_into_the_page()
    {
        // The body of a DefaultHttpContext discards what is written to it, so a MemoryStream takes
        // its place to capture the page.
        var page = new DefaultHttpContext { Response = { Body = new MemoryStream() } };
        await ResetPage.Form("\"><script>x</script>", "<b>bold</b> & more").ExecuteAsync(page);
        // Writing left the position at the end; without the rewind the reader would return an
        // empty string and the absence checks would pass on nothing.
        page.Response.Body.Position = 0;
        string html = new StreamReader(page.Response.Body).ReadToEnd();
        Assert.DoesNotContain("<script>", html);
        Assert.DoesNotContain("<b>", html);
        // Shows that the token is present in escaped form and was not just dropped.
        Assert.Contains("value=\"&quot;&gt;&lt;script&gt;", html);
    }

    [Fact]
    public async Task The_link_points_at_the_configured_address_whatever_Host_the_request_names()
    {
        var (email, _) = await SignedUp();
        using var request = new HttpRequestMessage(HttpMethod.Post, "/v1/auth/reset-mail")
        {
            Content = System.Net.Http.Json.JsonContent.Create(new { email }),
        };
        // Changes only the Host header; the connection still goes to the test server. A link built
        // from the request would name this host.
        request.Headers.Host = "evil.example";
        Assert.Equal(HttpStatusCode.OK, (await _server.Client().SendAsync(request)).StatusCode);
        Assert.StartsWith(PublicUrl + "/v1/auth/reset?token=", await LinkFromOutbox(email));
    }

    [Fact]
    public async Task With_an_SMTP_server_configured_the_mail_goes_out_over_SMTP()
    {
        await using var smtp = new SmtpListener();
        // This server has SMTP settings but no Accounts:PublicUrl, which is why the link is
        // expected to carry its own address.
        await using var server = await AccountServer.StartAsync(_db ??= pg.CreateDatabase(), new Dictionary<string, string>
        {
            ["Accounts:Smtp:Host"] = "127.0.0.1",
            ["Accounts:Smtp:Port"] = smtp.Port.ToString(),
            ["Accounts:Smtp:Security"] = "None",
            ["Accounts:MailFrom"] = "Fieldwise <accounts@fieldwise.test>",
        });
        string email = NewEmail();
        await new AuthApi(server.Client()).SignUp(email, "old-secret");
        Assert.Null((await new AuthApi(server.Client()).ResetMail(email)).Code);
        var mail = await smtp.NextAsync(TimeSpan.FromSeconds(10));
        // The listener keeps all that follows "RCPT TO:", so the split cuts off any parameters
        // after the address. StartsWith does the same for the sender below.
        Assert.Equal($"<{email}>", Assert.Single(mail.To).Split(' ')[0]);
        Assert.StartsWith("<accounts@fieldwise.test>", mail.From);
        Assert.Contains("Subject: Reset your Fieldwise password", mail.Data);
        // No public address configured: the link names the server's own.
        string link = LinkIn(mail.Data);
        // A Uri for a bare host prints with a trailing slash, which would double the one before
        // v1.
        Assert.StartsWith(server.Address.ToString().TrimEnd('/') + "/v1/auth/reset?token=", link);
        // The outbox stays empty, so SMTP replaces it and does not merely add to it.
        Assert.Empty(Directory.GetFiles(server.Outbox));

        var page = await server.Client().GetAsync(link);
        Assert.Equal(HttpStatusCode.OK, page.StatusCode);
    }
}
