/*
 * Exercises the desktop share sheet with its two outside effects, showing a folder and filling the
 * clipboard, replaced by recorders, then the helpers that find and run a folder opener. The Share
 * helper turns the sheet's callback into a plain return value by waiting on an event. Tests that
 * create folders put a new GUID in the name and delete them in a finally block, so runs do not
 * collide. The exit code test writes and runs a shell script, so it needs a Unix system.
 */
using Fieldwise.Engine;
using Fieldwise.Engine.Raylib;

namespace Fieldwise.Tests.Window;

public class DesktopShareSheetTests
{
    /// <summary>
    /// Runs one share with an outcome chosen for each effect and notes the calls in order in seen.
    /// The list is locked because the delegates may run on another thread than the test's.
    /// </summary>
    private static ShareResult Share(string file, bool reveals, bool copies, List<string> seen)
    {
        var sheet = new DesktopShareSheet
        {
            RevealFolder = folder => { lock (seen) seen.Add("reveal " + folder); return reveals; },
            CopyToClipboard = text => { lock (seen) seen.Add("copy " + text); return copies; },
        };
        ShareResult result = null;
        using var told = new ManualResetEventSlim();
        // The result is stored before the event is set, so it is there once Wait returns. The time
        // limit turns a callback that never comes into a failure instead of a hang.
        sheet.Share("Fieldwise", "text", file, r => { result = r; told.Set(); });
        Assert.True(told.Wait(TimeSpan.FromSeconds(10)), "the share never reported");
        lock (seen) return result;
    }

    [Theory]
    [InlineData(true, true, true, "file manager and clipboard")]
    [InlineData(true, false, true, "file manager")]
    [InlineData(false, true, true, "clipboard")]
    [InlineData(false, false, false, "none")]
    public void It_reveals_the_folder_copies_the_path_and_reports_what_worked(bool reveals, bool copies, bool shared, string target)
    {
        // The space, quotes and $( ) in the folder name must reach both delegates unchanged; any
        // escaping or expansion would break the comparison with seen. This folder sits inside the
        // GUID folder, which is why the clean-up deletes its parent.
        string dir = Path.Combine(Path.GetTempPath(), "fieldwise-sheet-" + Guid.NewGuid().ToString("N"), "a 'quoted' $(folder)");
        Directory.CreateDirectory(dir);
        try
        {
            string file = Path.Combine(dir, "temprorary.png");
            File.WriteAllBytes(file, new byte[] { 1 });
            var seen = new List<string>();
            ShareResult r = Share(file, reveals, copies, seen);
            // Either effect is enough for Shared, while Revealed follows the folder alone: with
            // reveals false and copies true the result is shared, to "clipboard", and not
            // revealed.
            Assert.Equal((shared, target, reveals), (r.Shared, r.Target, r.Revealed));
            Assert.Equal(shared ? "Shared" : "NotShared", r.Status);
            // The path goes to the clipboard first, on the frame loop; the folder is shown after.
            Assert.Equal(new[] { "copy " + file, "reveal " + dir }, seen);
        }
        finally { Directory.Delete(Path.GetDirectoryName(dir), recursive: true); }
    }

    [Fact]
    public void A_missing_file_is_not_handed_anywhere()
    {
        var seen = new List<string>();
        // Both delegates would report success here, so an empty list shows that the file is looked
        // for before either is called.
        ShareResult r = Share(Path.Combine(Path.GetTempPath(), "no-such-" + Guid.NewGuid().ToString("N") + ".png"), true, true, seen);
        Assert.False(r.Shared);
        Assert.Empty(seen);
    }

    [Fact]
    public void The_desktop_temporary_folder_is_inside_the_user_s_data_folder()
    {
        string data = Path.Combine(Path.GetTempPath(), "fieldwise-data-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(data);
        try
        {
            var device = new DesktopDeviceInfo(data, "1.0", data);
            Assert.Equal(Path.Combine(data, "cache"), device.TemporaryFolder);
        }
        finally { Directory.Delete(data, recursive: true); }
    }
    [Fact]
    public void A_desktop_without_a_folder_opener_is_told_as_information_not_warned_about()
    {
        var seen = new List<(int level, string text)>();
        Action<int, string> old = Logger.Sink;
        // The sink is static and shared by the whole process, so the old one is put back even when
        // an assertion fails.
        Logger.Sink = (l, t) => seen.Add((l, t));
        try
        {
            // A null opener stands for a desktop that has none. The call returns false instead of
            // throwing, and repeating it must not raise the log level either.
            Assert.False(DesktopShareSheet.OpenFolderWith(Path.GetTempPath(), null));
            Assert.False(DesktopShareSheet.OpenFolderWith(Path.GetTempPath(), null));
        }
        finally { Logger.Sink = old; }
        Assert.DoesNotContain(seen, e => e.level >= Logger.Warning);
    }

    [Fact]
    public void The_opener_is_looked_up_in_the_search_path_folders()
    {
        string root = Path.Combine(Path.GetTempPath(), "fieldwise-path-" + Guid.NewGuid().ToString("N"));
        string empty = Path.Combine(root, "empty"), bin = Path.Combine(root, "bin");
        Directory.CreateDirectory(empty);
        Directory.CreateDirectory(bin);
        try
        {
            // An empty file without execute permission is enough: the lookup goes by name and does
            // not ask whether the file can run.
            File.WriteAllText(Path.Combine(bin, "opener"), "");
            // The match is in the last entry, so the search has to get past a folder without the
            // file and an empty entry.
            string search = string.Join(Path.PathSeparator, empty, "", bin);
            Assert.Equal(Path.Combine(bin, "opener"), DesktopShareSheet.FindOnPath("opener", search));
            Assert.Null(DesktopShareSheet.FindOnPath("missing", search));
            Assert.Null(DesktopShareSheet.FindOnPath("opener", ""));
            Assert.Null(DesktopShareSheet.FindOnPath("opener", null));
        }
        finally { Directory.Delete(root, recursive: true); }
    }

    [Theory]
    [InlineData(0, true)]
    [InlineData(3, false)]
    [InlineData(4, false)]
    public void The_folder_opener_s_exit_code_says_whether_the_folder_was_shown(int exitCode, bool shown)
    {
        string dir = Path.Combine(Path.GetTempPath(), "fieldwise-opener-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        try
        {
            // A stand-in opener that ends as xdg-open does when no file manager takes the folder.
            string opener = Path.Combine(dir, "opener");
            File.WriteAllText(opener, "#!/bin/sh\nexit " + exitCode + "\n");
            // The script cannot be started without the execute bit, and then the exit code would
            // never be seen.
            File.SetUnixFileMode(opener, UnixFileMode.UserRead | UnixFileMode.UserExecute | UnixFileMode.UserWrite);
            Assert.Equal(shown, DesktopShareSheet.OpenFolderWith(dir, opener));
        }
        finally { Directory.Delete(dir, recursive: true); }
    }
}
