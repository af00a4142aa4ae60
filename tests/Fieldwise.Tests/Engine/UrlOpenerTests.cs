/*
 * Checks which addresses may be handed to the system and how the desktop opener hands them over.
 * The two data sets feed the theories: refused addresses must stop at the policy and in both
 * openers, while allowed ones must reach the start delegate unchanged. That delegate stands in for
 * launching a process, so the tests see the ProcessStartInfo and start no program. A last test
 * uses reflection to hold all concrete openers in the engine assembly to the shared base class.
 */
using System.Diagnostics;
using Fieldwise.Engine;

namespace Fieldwise.Tests.Engine;

public class UrlOpenerTests
{
    /// <summary>
    /// Each row is a reason and an address; the reason becomes the failure message, which tells
    /// apart rows that differ by one blank or control character.
    /// </summary>
    public static readonly TheoryData<string, string> Refused = new()
    {
        { "script scheme", "javascript:alert(1)" },
        { "script scheme in capitals", "JAVASCRIPT:alert(document.cookie)" },
        { "local file", "file:///etc/passwd" },
        { "a path", "/etc/passwd" },
        { "a relative path", "../secret.txt" },
        { "a home path", "~/.ssh/id_rsa" },
        { "an option for the opener", "-x" },
        { "a long option for the opener", "--help" },
        { "an option that looks like an address", "-https://example.com" },
        { "leading blank", " https://example.com" },
        { "trailing blank", "https://example.com " },
        { "blank inside", "https://example.com/a b" },
        { "blank inside a mail link", "mailto:a@b.c?subject=a b" },
        { "line break", "https://example.com/\nrm -rf ~" },
        { "tab", "https://example.com/\tx" },
        { "nul", "https://example.com/\0x" },
        { "shell signs after a refused scheme", "file:///tmp/x;touch /tmp/pwned" },
        { "command substitution", "$(touch /tmp/pwned)" },
        { "backticks", "`touch /tmp/pwned`" },
        { "a web address without a host", "https://" },
        { "a web address without slashes", "https:example.com" },
        { "a mail link with nothing after the scheme", "mailto:" },
        { "scheme only", "http:" },
        { "another scheme", "ssh://host" },
        { "smb share", "smb://server/share" },
        { "data", "data:text/plain,hi" },
        { "no scheme", "www.example.com" },
        { "empty", "" },
        { "null", null },
    };

    /// <summary>
    /// Percent escapes, a query with an ampersand, a fragment and a scheme in capitals must all
    /// pass.
    /// </summary>
    public static readonly TheoryData<string> Allowed = new()
    {
        "https://example.com",
        "http://example.com/path?q=1&r=2#top",
        "https://example.com/a%20b",
        "mailto:support@fieldwise.app?subject=Bug%20report&body=Hi%0a%3b%60%24(x)",
        "MAILTO:a@b.c",
    };

    [Theory]
    [MemberData(nameof(Refused))]
    public void Refused_addresses_reach_no_opener(string why, string url)
    {
        Assert.False(UrlPolicy.IsAllowed(url), why);
        var started = new List<ProcessStartInfo>();
        using var log = new LogCapture();
        // The recording opener has to stay first, because its Opened list is read below through
        // openers[0].
        IUrlOpener[] openers = { new RecordingUrlOpener(), new DesktopUrlOpener(p => { started.Add(p); return true; }) };
        foreach (IUrlOpener opener in openers) Assert.False(opener.Open(url), why);
        Assert.Empty(((RecordingUrlOpener)openers[0]).Opened);
        Assert.Empty(started);
        // One warning from each of the two openers.
        Assert.Equal(2, log.Warnings.Count());
        // The refusal names the address on one line, whatever it held.
        Assert.All(log.Warnings, w => Assert.DoesNotContain('\n', w));
    }

    [Theory]
    [MemberData(nameof(Allowed))]
    public void The_desktop_opener_starts_xdg_open_directly_with_the_address_as_its_one_argument(string url)
    {
        var started = new List<ProcessStartInfo>();
        var opener = new DesktopUrlOpener(p => { started.Add(p); return true; });
        Assert.True(opener.Open(url));
        ProcessStartInfo psi = Assert.Single(started);
        Assert.Equal("xdg-open", psi.FileName);
        Assert.False(psi.UseShellExecute);
        // ArgumentList keeps the address as one argument, and with UseShellExecute off no shell
        // reads it, so an ampersand in a query stays part of the address.
        Assert.Equal(new[] { url }, psi.ArgumentList);
        Assert.Equal("", psi.Arguments);
    }

    [Fact]
    public void A_missing_opener_program_is_logged_not_thrown()
    {
        using var log = new LogCapture();
        // Process.Start throws this exception type when the program cannot be found; the opener
        // must turn it into false and a warning.
        var opener = new DesktopUrlOpener(_ => throw new System.ComponentModel.Win32Exception(2, "No such file or directory"));
        Assert.False(opener.Open("https://example.com"));
        Assert.Contains(log.Warnings, w => w.StartsWith("Could not open https://example.com", StringComparison.Ordinal));
    }

    [Fact]
    public void Every_opener_in_the_engine_shares_the_one_check()
    {
        Type[] openers = typeof(IUrlOpener).Assembly.GetTypes()
            .Where(t => typeof(IUrlOpener).IsAssignableFrom(t) && !t.IsInterface && !t.IsAbstract).ToArray();
        // Assert.All passes on an empty array, so a search that found nothing has to fail here.
        Assert.NotEmpty(openers);
        Assert.All(openers, t => Assert.True(typeof(CheckedUrlOpener).IsAssignableFrom(t), t.Name + " opens addresses without the check"));
    }
}
