/*
 * Starts the built program as a child process against a private copy of its output folder whose
 * data table has been broken by one appended line. Both tests follow the same path: AppFolder
 * finds the build, Copy duplicates it into a temporary folder, the line is appended, and the exit
 * code and error text are checked. The original line count must be taken before the append,
 * because the expected line number is derived from it. One test runs without a display, the other
 * on a virtual one.
 */
using System.Diagnostics;

namespace Fieldwise.Tests.Localisation;

/// <summary>The program refuses to start on a broken text table, and says which file and line.</summary>
public class StartupTests
{
    /// <summary>
    /// Climbs from the test's output folder until a folder holding Fieldwise.sln turns up.
    /// GetDirectoryName gives null above the root, which ends the loop and fails the assertion
    /// below.
    /// </summary>
    private static string AppFolder()
    {
        // The app's own build output (built with the solution), so the copy stays small.
        string dir = AppContext.BaseDirectory;
        while (dir != null && !File.Exists(Path.Combine(dir, "Fieldwise.sln"))) dir = Path.GetDirectoryName(dir);
        Assert.NotNull(dir);
        // The app is taken from the configuration the tests themselves were built in, read from
        // their own output path.
        string config = AppContext.BaseDirectory.Contains($"{Path.DirectorySeparatorChar}Debug{Path.DirectorySeparatorChar}") ? "Debug" : "Release";
        string app = Path.Combine(dir, "src", "Fieldwise", "bin", config, "net10.0");
        Assert.True(File.Exists(Path.Combine(app, "Fieldwise.dll")), "the app is not built at " + app);
        return app;
    }

    /// <summary>
    /// Maps paths by replacing the text of `from` with `to`, so `from` must appear in them exactly
    /// as passed in.
    /// </summary>
    private static void Copy(string from, string to)
    {
        // Folders come first because File.Copy does not create a missing target folder.
        foreach (string d in Directory.GetDirectories(from, "*", SearchOption.AllDirectories))
            Directory.CreateDirectory(d.Replace(from, to));
        foreach (string f in Directory.GetFiles(from, "*", SearchOption.AllDirectories))
            File.Copy(f, f.Replace(from, to));
    }

    [Theory]
    [InlineData("translations.tsv", "positions\tonly-two-fields\n", "expected 12 tab-separated fields")]
    [InlineData("guide.tsv", "Squad\t0\n", "guide.tsv")]
    public void A_broken_table_stops_start_up_naming_file_and_line(string file, string appended, string expected)
    {
        string copy = Directory.CreateTempSubdirectory("fw-start-").FullName;
        try
        {
            Copy(AppFolder(), copy);
            string table = Path.Combine(copy, "data", file);
            int lines = File.ReadAllLines(table).Length;
            File.AppendAllText(table, appended);
            var psi = new ProcessStartInfo("dotnet", new[] { Path.Combine(copy, "Fieldwise.dll"), "--frames", "1" })
            {
                RedirectStandardError = true, RedirectStandardOutput = true, UseShellExecute = false,
            };
            // The child inherits the test run's environment, so both display variables are removed
            // to get the same case on a desktop machine.
            psi.Environment.Remove("DISPLAY");
            psi.Environment.Remove("WAYLAND_DISPLAY");
            // Settings go inside the copy, so deleting the copy removes them as well.
            psi.Environment["FIELDWISE_DATA_DIR"] = Path.Combine(copy, "settings");
            using Process p = Process.Start(psi);
            string err = p.StandardError.ReadToEnd();
            p.WaitForExit(60_000);
            Assert.Equal(1, p.ExitCode);
            Assert.Contains(file, err);
            Assert.Contains($"line {lines + 1}", err);
            Assert.Contains(expected, err);
        }
        finally { Directory.Delete(copy, true); }
    }

    private static string FindOnPath(string name) =>
        (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator, StringSplitOptions.RemoveEmptyEntries)
            .Select(d => Path.Combine(d, name)).FirstOrDefault(File.Exists);

    // The tables are read while the window opens: with a display the start is refused all the same,
    // with the table's message alone and exit code 1, and the window goes again.
    [Fact]
    public void A_broken_table_stops_start_up_with_a_display_too()
    {
        using var display = Fieldwise.Tests.Window.VirtualDisplay.TryStart();
        // Without a virtual display the test returns early and counts as passed.
        if (display == null) return; // needs a virtual display (installed by .ci/run)
        string copy = Directory.CreateTempSubdirectory("fw-start-x-").FullName;
        try
        {
            Copy(AppFolder(), copy);
            string table = Path.Combine(copy, "data", "translations.tsv");
            int lines = File.ReadAllLines(table).Length;
            File.AppendAllText(table, "positions\tonly-two-fields\n");
            var psi = new ProcessStartInfo("dotnet", new[] { Path.Combine(copy, "Fieldwise.dll"), "--screen", "Home", "--frames", "5" })
            {
                RedirectStandardError = true, RedirectStandardOutput = true, UseShellExecute = false,
            };
            psi.Environment["FIELDWISE_DATA_DIR"] = Path.Combine(copy, "settings");
            psi.Environment["DISPLAY"] = display.Name;
            psi.Environment.Remove("WAYLAND_DISPLAY");
            using Process p = Process.Start(psi);
            // Standard output is drained in the background while standard error is read to its
            // end; a full, unread pipe would block the child and hang the test.
            var stdout = p.StandardOutput.ReadToEndAsync();
            string err = p.StandardError.ReadToEnd();
            Assert.True(p.WaitForExit(120_000), "the app did not stop");
            _ = stdout.Result;
            Assert.Equal(1, p.ExitCode);
            // StartsWith also proves that nothing else was printed to standard error before the
            // message.
            Assert.StartsWith("error: ", err);
            Assert.Contains("translations.tsv", err);
            Assert.Contains($"line {lines + 1}", err);
            Assert.DoesNotContain("No display", err);
            // Refused before the store was opened: the data folder was not even made.
            Assert.False(Directory.Exists(Path.Combine(copy, "settings")), "the refused start touched the data folder");
        }
        finally { Directory.Delete(copy, true); }
    }
}
