using System.Diagnostics;
using Fieldwise.Engine.Raylib;
using Fieldwise.PngCheck;
using Xunit.Abstractions;

namespace Fieldwise.Tests.Window;

/// <summary>
/// Starts the built app as a user would. The window run needs Xvfb (installed by .ci/run) and
/// returns early with a note where it is missing; the no-display run needs nothing.
/// </summary>
public class AppWindowTests
{
    private readonly ITestOutputHelper _out;
    public AppWindowTests(ITestOutputHelper output) { _out = output; }

    [Fact]
    public void The_app_draws_its_home_screen_under_a_virtual_display()
    {
        using VirtualDisplay display = StartDisplay();
        if (display == null) return;
        string dir = Directory.CreateTempSubdirectory("fieldwise-window-").FullName;
        try
        {
            string shot = Path.Combine(dir, "home.png");
            var run = Run("dotnet", dir, display.Name,
                AppDll(), "--screen", "Home", "--frames", "10", "--screenshot", shot);
            _out.WriteLine(run.Err);
            Assert.True(run.Code == 0, $"the app exited with {run.Code}: {run.Err}");
            Assert.True(File.Exists(shot), "no screenshot was written");
            var verdict = PngChecker.Check(shot);
            Assert.True(verdict.Ok, verdict.Reason);
            // The canvas area of the default 540 x 960 window.
            Assert.Equal(540, verdict.Width);
            Assert.Equal(960, verdict.Height);
        }
        finally { Directory.Delete(dir, true); }
    }

    // The default size itself, and another: a start that finds the window at its kept size leaves it so.
    [Theory]
    [InlineData(40, 30, 540, 960)]
    [InlineData(20, 10, 600, 800)]
    public void The_window_opens_at_the_size_it_was_left_at(int x, int y, int width, int height)
    {
        using VirtualDisplay display = StartDisplay();
        if (display == null) return;
        string dir = Directory.CreateTempSubdirectory("fieldwise-place-").FullName;
        try
        {
            string settings = Path.Combine(dir, App.SettingsFileName);
            File.WriteAllText(settings, $$"""{ "{{WindowPlacement.XKey}}": {{x}}, "{{WindowPlacement.YKey}}": {{y}}, "{{WindowPlacement.WidthKey}}": {{width}}, "{{WindowPlacement.HeightKey}}": {{height}} }""");
            var run = Run("dotnet", dir, display.Name, AppDll(), "--screen", "Home", "--frames", "3");
            Assert.True(run.Code == 0, $"the app exited with {run.Code}: {run.Err}");
            // Kept again as the window stood at the end of the run.
            var kept = WindowPlacement.Load(new Fieldwise.Engine.JsonFileSettingsStore(settings));
            Assert.Equal((width, height), (kept?.Width, kept?.Height));
        }
        finally { Directory.Delete(dir, true); }
    }

    [Fact]
    public void Without_a_display_the_app_says_so_and_exits_with_2()
    {
        string dir = Directory.CreateTempSubdirectory("fieldwise-nodisplay-").FullName;
        try
        {
            var run = Run("dotnet", dir, null, AppDll(), "--screen", "Home", "--frames", "5");
            Assert.Equal(RaylibHost.ExitNoDisplay, run.Code);
            Assert.Contains(DisplayCheck.NoDisplayMessage, run.Err);
        }
        finally { Directory.Delete(dir, true); }
    }

    /// <summary>A private display, or null (noted in the output) where Xvfb is missing.</summary>
    private VirtualDisplay StartDisplay()
    {
        VirtualDisplay display = VirtualDisplay.TryStart();
        if (display == null) _out.WriteLine("Skipped: Xvfb is not installed (apt-get install xvfb xauth libgl1 libgl1-mesa-dri).");
        return display;
    }

    /// <summary>The app as built next to the tests (same configuration).</summary>
    internal static string AppDll()
    {
        string dll = Path.Combine(AppContext.BaseDirectory, "Fieldwise.dll");
        Assert.True(File.Exists(dll), $"the app is not built at {dll}");
        return dll;
    }

    internal static string FindOnPath(string name)
    {
        foreach (string d in (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator, StringSplitOptions.RemoveEmptyEntries))
        {
            string f = Path.Combine(d, name);
            if (File.Exists(f)) return f;
        }
        return null;
    }

    /// <param name="display">The DISPLAY to run on, or null to run with no display at all.</param>
    private static (int Code, string Err) Run(string exe, string dataDir, string display, params string[] args)
    {
        var psi = new ProcessStartInfo(exe)
        {
            RedirectStandardError = true, RedirectStandardOutput = true, RedirectStandardInput = true,
            UseShellExecute = false, WorkingDirectory = dataDir,
        };
        foreach (var a in args) psi.ArgumentList.Add(a);
        // The user's own data goes to a throw-away folder, never the developer's.
        psi.Environment["FIELDWISE_DATA_DIR"] = dataDir;
        psi.Environment.Remove("WAYLAND_DISPLAY");
        if (display == null) psi.Environment.Remove("DISPLAY");
        else psi.Environment["DISPLAY"] = display;
        using var p = Process.Start(psi)!;
        p.StandardInput.Close();
        var err = p.StandardError.ReadToEndAsync();
        var stdout = p.StandardOutput.ReadToEndAsync();
        if (!p.WaitForExit(120_000))
        {
            p.Kill(entireProcessTree: true);
            Assert.Fail("the app did not finish within 120 s");
        }
        p.WaitForExit();
        return (p.ExitCode, err.Result + stdout.Result);
    }
}
