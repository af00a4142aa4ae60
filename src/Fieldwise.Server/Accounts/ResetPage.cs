/*
 * Builds the HTML answers of a password reset: the form and the three pages that can follow it.
 * Each public method supplies a title, a body and a status; Page wraps them in one document, and
 * PageResult writes it when the framework executes the result. Page encodes the title but inserts
 * the body as it stands, so text from outside must go through Html while the body is built.
 */
using System.Text;
using System.Text.Encodings.Web;
using Fieldwise.Services;

namespace Fieldwise.Server.Accounts;

/// <summary>
/// The page a reset mail's link opens: a plain form, no script. The token travels in a hidden
/// field; being secret and single use, it is also what makes a forged post from another site fail.
/// </summary>
public static class ResetPage
{
    /// <summary>
    /// A message adds an error paragraph, yet the status stays 200. The relative action replaces
    /// the last segment of the page's address and drops its query. Nothing here compares the two
    /// passwords.
    /// </summary>
    public static IResult Form(string token, string message = null) => Page("Choose a new password", new StringBuilder()
        .Append(message == null ? "" : $"<p class=\"error\">{Html(message)}</p>\n")
        .Append("<form method=\"post\" action=\"reset\">\n")
        .Append($"<input type=\"hidden\" name=\"token\" value=\"{Html(token)}\">\n")
        .Append("<label>New password <input type=\"password\" name=\"password\" autocomplete=\"new-password\" required minlength=\"")
        .Append(AccountRules.MinimumPasswordLength).Append("\"></label>\n")
        .Append("<label>The same again <input type=\"password\" name=\"confirm\" autocomplete=\"new-password\" required></label>\n")
        .Append("<button type=\"submit\">Set the password</button>\n")
        .Append("</form>\n")
        .ToString());

    public static IResult Invalid() => Page("This link cannot be used",
        "<p>The link is not valid, has expired or was used already. Ask the app for a new reset mail.</p>\n", StatusCodes.Status400BadRequest);

    /// <summary>
    /// The text promises that sessions have ended too, so return this only after both changes are
    /// stored.
    /// </summary>
    public static IResult Done() => Page("Your password is changed",
        "<p>Sign in in the app with your new password. Every device that was signed in has been signed out.</p>\n");

    public static IResult Failed() => Page("The password was not changed",
        "<p>The server could not finish the change. Open the link again in a moment.</p>\n", StatusCodes.Status503ServiceUnavailable);

    /// <summary>
    /// Null becomes empty because Encode throws on null. A double quote becomes &amp;quot;, so a
    /// token cannot end its value attribute.
    /// </summary>
    private static string Html(string s) => HtmlEncoder.Default.Encode(s ?? "");

    private static IResult Page(string title, string body, int status = StatusCodes.Status200OK)
    {
        string html = "<!DOCTYPE html>\n<html lang=\"en\">\n<head>\n<meta charset=\"utf-8\">\n"
            + "<meta name=\"viewport\" content=\"width=device-width, initial-scale=1\">\n"
            + $"<title>Fieldwise: {Html(title)}</title>\n"
            + "<style>body{font-family:sans-serif;max-width:28em;margin:3em auto;padding:0 1em;color:#1b2430}"
            + "label{display:block;margin:1em 0}input[type=password]{display:block;width:100%;padding:.5em;margin-top:.3em}"
            + "button{padding:.6em 1.2em}.error{color:#b3261e}</style>\n"
            + $"</head>\n<body>\n<h1>{Html(title)}</h1>\n{body}</body>\n</html>\n";
        return new PageResult(html, status);
    }

    private sealed class PageResult(string html, int status) : IResult
    {
        public Task ExecuteAsync(HttpContext http)
        {
            var h = http.Response.Headers;
            h.CacheControl = "no-store";
            // The address bar holds the token: no referrer leaves the page, no other site frames it.
            h["Referrer-Policy"] = "no-referrer";
            // The inline style block needs 'unsafe-inline'. form-action, frame-ancestors and
            // base-uri do not fall back to default-src, so each is named.
            h.ContentSecurityPolicy = "default-src 'none'; style-src 'unsafe-inline'; form-action 'self'; frame-ancestors 'none'; base-uri 'none'";
            h.XFrameOptions = "DENY";
            h.XContentTypeOptions = "nosniff";
            // Status and headers must be set before the write, which starts the response and fixes
            // them.
            http.Response.StatusCode = status;
            http.Response.ContentType = "text/html; charset=utf-8";
            return http.Response.WriteAsync(html);
        }
    }
}
