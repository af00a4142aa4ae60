/*
 * Follows a password-reset link from the desktop to the form. ResetLink.TryParse reads the token,
 * AppOptions.Parse takes the link as a bare argument and selects the new-password screen, and
 * DesktopEntry.Install writes the entry through which the desktop passes such links on. The
 * install test works in a temporary folder and puts a small script in the place of xdg-mime.
 */
namespace Fieldwise.Tests.Frame;

public class ResetLinkOptionTests
{
    /// <summary>
    /// Null means the link is refused, while an empty token still means a reset link. The scheme's
    /// case does not matter, one trailing slash is allowed and %2D is decoded to a hyphen; another
    /// host, a longer path or another scheme is refused.
    /// </summary>
    public static readonly TheoryData<string, string> Links = new()
    {
        { "fieldwise://reset-password?token=abc-DEF_123", "abc-DEF_123" },
        { "FIELDWISE://reset-password?token=abc", "abc" },
        { "fieldwise://reset-password/?token=a%2Db", "a-b" },
        { "fieldwise://reset-password?other=1&token=xyz", "xyz" },
        { "fieldwise://reset-password?token=", "" },
        { "fieldwise://reset-password", "" },
        { "fieldwise://delete-account?token=abc", null },
        { "fieldwise://reset-password/more?token=abc", null },
        { "https://reset-password?token=abc", null },
        { "fieldwise:reset", null },
    };

    [Theory, MemberData(nameof(Links))]
    public void Only_a_reset_link_gives_a_token(string link, string token)
    {
        Assert.Equal(token != null, ResetLink.TryParse(link, out string parsed));
        Assert.Equal(token, parsed);
    }

    [Fact]
    public void The_link_as_the_argument_opens_the_new_password_form_and_another_link_is_refused()
    {
        var o = AppOptions.Parse(["fieldwise://reset-password?token=t0k3n"], out string error, AppSetup.ScreenNames());
        Assert.Null(error);
        Assert.Equal("t0k3n", o.ResetToken);
        Assert.Equal(NewPasswordScreen.Name, o.Screen);
        AppOptions.Parse(["fieldwise://somewhere-else"], out error);
        Assert.Contains("not a password-reset link", error);
        Assert.True(AppOptions.Parse(["--install-desktop-entry"], out error).InstallDesktopEntry);
        // The same variable held the refusal above, so a successful Parse has to set it back to
        // null.
        Assert.Null(error);
    }

    [Fact]
    public void The_desktop_entry_hands_the_link_to_the_program_and_is_registered_with_xdg_mime()
    {
        string home = Directory.CreateTempSubdirectory("fieldwise-entry-").FullName;
        try
        {
            // A stand-in xdg-mime that notes how it was called.
            string bin = Directory.CreateDirectory(Path.Combine(home, "bin")).FullName;
            string calls = Path.Combine(home, "calls.txt");
            string script = Path.Combine(bin, "xdg-mime");
            // Each call appends two lines: the arguments, then the XDG_DATA_HOME it was given.
            File.WriteAllText(script, $"#!/bin/sh\necho \"$@\" >> '{calls}'\necho \"$XDG_DATA_HOME\" >> '{calls}'\n");
            // The bits are octal 755. Without the execute bits the script could not be started.
            File.SetUnixFileMode(script, (UnixFileMode)0b111_101_101);
            string apps = Path.Combine(home, "share", "applications");
            var output = new StringWriter();
            int code = DesktopEntry.Install(apps, ["/opt/my apps/Fieldwise", "--data-dir", "/data/$HOME"], "/opt/icon.png", output, bin);
            Assert.Equal(0, code);
            string text = File.ReadAllText(Path.Combine(apps, DesktopEntry.FileName));
            Assert.StartsWith("[Desktop Entry]\n", text);
            Assert.Contains("\nType=Application\n", text);
            // Each argument is quoted on its own, so the space in the path does not split it. The
            // file holds two backslashes before $, because an entry's string escapes are undone
            // before its quoting is. %u stays unquoted, as the desktop replaces it with the link.
            Assert.Contains("\nExec=\"/opt/my apps/Fieldwise\" \"--data-dir\" \"/data/\\\\$HOME\" %u\n", text);
            Assert.Contains("\nIcon=/opt/icon.png\n", text);
            Assert.Contains("\nMimeType=x-scheme-handler/fieldwise;\n", text);
            // Exactly two lines prove a single call. The data home is the parent of the
            // applications folder, so the registration goes beside the entry.
            Assert.Equal(new[] { "default fieldwise.desktop x-scheme-handler/fieldwise", Path.Combine(home, "share") }, File.ReadAllLines(calls));
            Assert.Contains("Registered", output.ToString());
            // Without xdg-mime the entry is still written, and the output says so.
            output = new StringWriter();
            // The folder given for xdg-mime does not exist. The result is still 0, and the entry
            // from the first install is replaced.
            Assert.Equal(0, DesktopEntry.Install(apps, ["/opt/Fieldwise"], "/opt/icon.png", output, Path.Combine(home, "nothing")));
            Assert.Contains("xdg-mime is not installed", output.ToString());
            Assert.Contains("\nExec=\"/opt/Fieldwise\" %u\n", File.ReadAllText(Path.Combine(apps, DesktopEntry.FileName)));
        }
        finally { Directory.Delete(home, true); }
    }
}
