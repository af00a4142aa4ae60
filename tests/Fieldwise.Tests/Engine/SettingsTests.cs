using System.Text.Json;
using Fieldwise.Engine;
using Xunit;

namespace Fieldwise.Tests.Engine;

public class SettingsStoreTests
{
    public static TheoryData<Func<TempFolder, ISettingsStore>> Stores => new()
    {
        _ => new MemorySettingsStore(),
        t => new JsonFileSettingsStore(t.File("settings.json")),
    };

    [Theory]
    [MemberData(nameof(Stores))]
    public void A_store_keeps_ints_and_strings_and_answers_defaults_for_missing_or_mistyped_keys(Func<TempFolder, ISettingsStore> make)
    {
        using var tmp = new TempFolder();
        var s = make(tmp);
        Assert.False(s.HasKey("language"));
        Assert.Equal(7, s.GetInt("language", 7));
        Assert.Null(s.GetString("username"));
        Assert.Equal("none", s.GetString("username", "none"));

        s.SetInt("language", 3);
        s.SetString("username", "Łukasz \"the boss\" Ünal");
        s.SetInt("negative", int.MinValue);
        s.SetString("empty", "");
        Assert.True(s.HasKey("language"));
        Assert.Equal(3, s.GetInt("language"));
        Assert.Equal("Łukasz \"the boss\" Ünal", s.GetString("username"));
        Assert.Equal(int.MinValue, s.GetInt("negative"));
        Assert.Equal("", s.GetString("empty", "x"));
        // A key of the other kind gives the default, not an exception.
        Assert.Equal(5, s.GetInt("username", 5));
        Assert.Equal("d", s.GetString("language", "d"));
        s.SetInt("language", 4);
        Assert.Equal(4, s.GetInt("language"));
    }

    [Fact]
    public void A_json_store_persists_across_instances_and_leaves_no_temporary_file()
    {
        using var tmp = new TempFolder();
        var path = Path.Combine(tmp.Path, "nested", "settings.json");
        var a = new JsonFileSettingsStore(path);
        a.SetInt("acceptedPrivacyPolicyVersion", 2);
        a.SetString("username", "Ана");
        Assert.True(File.Exists(path));
        Assert.False(File.Exists(path + ".tmp"));
        Assert.Null(a.LoadProblem);

        var b = new JsonFileSettingsStore(path);
        Assert.Null(b.LoadProblem);
        Assert.Equal(2, b.GetInt("acceptedPrivacyPolicyVersion"));
        Assert.Equal("Ана", b.GetString("username"));
        b.SetInt("acceptedPrivacyPolicyVersion", 3);
        Assert.Equal(3, new JsonFileSettingsStore(path).GetInt("acceptedPrivacyPolicyVersion"));
        Assert.DoesNotContain(Directory.GetFiles(Path.GetDirectoryName(path)), f => f != path);
        using var doc = JsonDocument.Parse(File.ReadAllText(path));
        Assert.Equal(JsonValueKind.Object, doc.RootElement.ValueKind);
    }

    [Fact]
    public void A_save_replaces_the_file_whole_even_when_an_old_temporary_file_lies_there()
    {
        using var tmp = new TempFolder();
        var path = tmp.File("settings.json");
        File.WriteAllText(path + ".tmp", "{ half a wri");
        var s = new JsonFileSettingsStore(path);
        s.SetString("k", "v");
        Assert.False(File.Exists(path + ".tmp"));
        Assert.Equal("v", new JsonFileSettingsStore(path).GetString("k"));
    }

    [Theory]
    [InlineData("{ \"language\": 3, ")]
    [InlineData("")]
    [InlineData("[1, 2]")]
    [InlineData("null")]
    [InlineData("\"text\"")]
    [InlineData("{\"a\":1}{\"b\":2}")]
    [InlineData("\u0000\u0001garbage")]
    public void A_corrupt_file_is_kept_as_bad_and_defaults_are_used(string content)
    {
        using var log = new LogCapture();
        using var tmp = new TempFolder();
        var path = tmp.File("settings.json");
        File.WriteAllText(path, content);
        var s = new JsonFileSettingsStore(path);
        Assert.NotNull(s.LoadProblem);
        Assert.Contains(".bad", s.LoadProblem);
        Assert.True(File.Exists(path + ".bad"));
        Assert.Equal(content, File.ReadAllText(path + ".bad"));
        Assert.False(s.HasKey("language"));
        Assert.Equal(9, s.GetInt("language", 9));
        Assert.Contains(log.Warnings, w => w.Contains(path));
        // Saving again writes a good file; the bad copy stays for inspection.
        s.SetInt("language", 1);
        Assert.Null(new JsonFileSettingsStore(path).LoadProblem);
        Assert.Equal(content, File.ReadAllText(path + ".bad"));
    }

    [Fact]
    public void A_save_that_cannot_write_is_logged_and_the_value_stays_for_the_run()
    {
        using var log = new LogCapture();
        using var tmp = new TempFolder();
        File.WriteAllText(tmp.File("blocker"), "a file where a folder should be");
        var s = new JsonFileSettingsStore(Path.Combine(tmp.Path, "blocker", "settings.json"));
        s.SetInt("x", 5);
        Assert.Equal(5, s.GetInt("x"));
        Assert.Contains(log.Errors, e => e.Contains("Could not save"));
    }
}

public class AppFolderAndDeviceTests
{
    private static readonly string Home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);

    [Theory]
    [InlineData("/tmp/over", "/tmp/env", "/tmp/xdg", "/tmp/over")]
    [InlineData(null, "/tmp/env", "/tmp/xdg", "/tmp/env")]
    [InlineData("", "/tmp/env", "/tmp/xdg", "/tmp/env")]
    [InlineData(null, null, "/tmp/xdg", "/tmp/xdg/Fieldwise")]
    [InlineData(null, "", "/tmp/xdg", "/tmp/xdg/Fieldwise")]
    [InlineData(null, null, null, "~/.local/share/Fieldwise")]
    [InlineData(null, null, "", "~/.local/share/Fieldwise")]
    [InlineData(null, null, "relative/xdg", "~/.local/share/Fieldwise")] // a relative XDG path is not valid and is ignored
    [InlineData("/tmp/a/../over", null, null, "/tmp/over")]
    public void The_data_folder_comes_from_the_override_then_the_variable_then_xdg(string over, string env, string xdg, string expected)
    {
        using var scope = new EnvScope().Set(AppFolders.EnvironmentVariable, env).Set("XDG_DATA_HOME", xdg);
        expected = expected.StartsWith('~') ? Path.Combine(Home, expected[2..]) : expected;
        Assert.Equal(expected, AppFolders.ResolveDataFolder(over));
    }

    [Fact]
    public void Relative_override_and_variable_paths_become_full_paths()
    {
        using var scope = new EnvScope().Set(AppFolders.EnvironmentVariable, "rel/env").Set("XDG_DATA_HOME", null);
        Assert.Equal(Path.GetFullPath("rel/env"), AppFolders.ResolveDataFolder());
        Assert.Equal(Path.GetFullPath("rel/over"), AppFolders.ResolveDataFolder("rel/over"));
        Assert.True(Path.IsPathFullyQualified(AppFolders.ResolveDataFolder()));
    }

    [Fact]
    public void The_device_id_stays_the_same_across_instances_in_one_folder()
    {
        using var a = new TempFolder();
        using var b = new TempFolder();
        var first = new DesktopDeviceInfo(a.Path, "1.0.80", "/data");
        var second = new DesktopDeviceInfo(a.Path, "1.0.80", "/data");
        var elsewhere = new DesktopDeviceInfo(b.Path, "1.0.80", "/data");
        Assert.Equal(first.UniqueId, second.UniqueId);
        Assert.NotEqual(first.UniqueId, elsewhere.UniqueId);
        Assert.True(Guid.TryParse(first.UniqueId, out _));
        Assert.Equal("1.0.80", first.AppVersion);
        Assert.Equal(a.Path, first.PersistentDataFolder);
        Assert.False(first.IsMobile);
        Assert.Empty(Directory.GetFiles(a.Path, "*.tmp"));
    }

    [Theory]
    [InlineData("")]
    [InlineData("not a guid")]
    [InlineData("   ")]
    public void A_damaged_device_id_is_replaced_once_and_then_kept(string content)
    {
        using var tmp = new TempFolder();
        File.WriteAllText(tmp.File("device-id"), content);
        var first = new DesktopDeviceInfo(tmp.Path, "1", "/data");
        Assert.True(Guid.TryParse(first.UniqueId, out _));
        Assert.Equal(first.UniqueId, new DesktopDeviceInfo(tmp.Path, "1", "/data").UniqueId);
    }

    [Fact]
    public void A_device_folder_that_cannot_be_made_gives_a_stand_in_id_and_a_warning()
    {
        using var log = new LogCapture();
        using var tmp = new TempFolder();
        File.WriteAllText(tmp.File("blocker"), "x");
        var info = new DesktopDeviceInfo(Path.Combine(tmp.Path, "blocker", "data"), "1", "/data");
        Assert.Equal("unknown-device", info.UniqueId);
        Assert.NotEmpty(log.Warnings);
    }
}

public class UrlPolicyTests
{
    [Theory]
    [InlineData("http://example.com", true)]
    [InlineData("https://example.com/path?q=1#top", true)]
    [InlineData("mailto:support@example.com", true)]
    [InlineData("HTTP://x", true)]
    [InlineData("HTTPS://EXAMPLE.COM", true)]
    [InlineData("MailTo:a@b.c", true)]
    [InlineData("javascript:alert(1)", false)]
    [InlineData("JavaScript:alert(1)", false)]
    [InlineData("file:///etc/passwd", false)]
    [InlineData("/etc/passwd", false)]
    [InlineData("ftp://example.com/file", false)]
    [InlineData("data:text/html,<script>alert(1)</script>", false)]
    [InlineData("vbscript:msgbox", false)]
    [InlineData("example.com", false)]
    [InlineData("//example.com", false)]
    [InlineData("", false)]
    [InlineData("   ", false)]
    [InlineData(null, false)]
    public void Only_web_and_mail_addresses_are_allowed(string url, bool allowed)
    {
        Assert.Equal(allowed, UrlPolicy.IsAllowed(url));
        using var log = new LogCapture();
        var opener = new RecordingUrlOpener();
        Assert.Equal(allowed, opener.Open(url));
        Assert.Equal(allowed ? new[] { url } : Array.Empty<string>(), opener.Opened);
        Assert.Equal(allowed ? 0 : 1, log.Warnings.Count());
    }

    [Theory]
    [InlineData("javascript:alert(1)")]
    [InlineData("file:///etc/passwd")]
    [InlineData(null)]
    public void The_desktop_opener_refuses_what_the_policy_refuses(string url)
    {
        using var log = new LogCapture();
        Assert.False(new DesktopUrlOpener().Open(url));
        Assert.Single(log.Warnings);
    }
}
