/*
 * Reads the version out of the project file and checks that AppVersion, the contact screen, the
 * mail draft, Home and the first screen agree with it. Expected texts are built from that one
 * value, so a new version needs no change here.
 */
using System.Xml.Linq;
using Fieldwise.Tests.Cloud;

namespace Fieldwise.Tests.Frame;

/// <summary>The version is set once, in the project file; every place that shows or compares it follows.</summary>
public class AppVersionTests
{
    private static string ProjectVersion()
    {
        XDocument project = XDocument.Load(Path.Combine(Support.RepoRoot.Find(), "src", "Fieldwise", "Fieldwise.csproj"));
        var versions = project.Descendants("Version").Select(e => e.Value).ToList();
        Assert.Empty(project.Descendants("AssemblyVersion")); // a second number could drift from the first
        // Single fails on no Version element as well as on two, so the value returned is the only
        // one.
        return Assert.Single(versions);
    }

    [Fact]
    public void The_version_and_build_come_from_the_project()
    {
        string version = ProjectVersion();
        Assert.Equal(version, AppVersion.Text);
        // The build is the third part of the version: "1.0.80" splits into 1, 0 and 80, giving 80.
        // A version with fewer than three parts throws here.
        Assert.Equal(int.Parse(version.Split('.')[2]), AppVersion.Build);
    }

    [Fact]
    public void Home_first_screen_and_mail_draft_show_the_same_version()
    {
        // Braces end this app before the rig below starts its own.
        using (var t = new TestApp().WithRecords(u => u.username = "ali").Open("ContactUs"))
        {
            Assert.Equal(AppVersion.Text, t.Driver.Text("appVersionText"));
            t.Driver.Tap("subjectsDropdown");
            t.Driver.Tap("subjectsDropdown.option1");
            t.Driver.Tap("sendMailButton");
            string mail = Assert.Single(((Fieldwise.Engine.RecordingUrlOpener)t.Runtime.Platform.Urls).Opened);
            Assert.EndsWith("App%20Version%20%3a%20" + AppVersion.Text, mail);
        }
        Assert.Equal(AppVersion.Build, new Home().bundleVersionCode);
        using var rig = new CloudRig(withLogin: true);
        rig.App.Open(InitialScreen.Name);
        Assert.Equal("v " + AppVersion.Text, rig.App.Driver.Text("versionText"));
    }
}
