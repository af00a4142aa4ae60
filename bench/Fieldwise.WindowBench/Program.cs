using System.Diagnostics;
using System.Globalization;
using Fieldwise.WindowBench;

// Window benchmark: the app's frames and start-up against a bare raylib program, each in its own
// process (one window per process), in one run. Needs a display (Xvfb); not part of the test suite.
//   dotnet bench/Fieldwise.WindowBench/bin/Release/net10.0/Fieldwise.WindowBench.dll [reps]
//   ... Fieldwise.WindowBench.dll idle [reps]   (still screens: resting against drawing continuously)
// The frames while the app works on large data (sorts, a sign-in with many public tactics, a formation among them):
//   dotnet bench/Fieldwise.WindowBench/bin/Release/net10.0/Fieldwise.WindowBench.dll data-run [reps]
// Start-up alone, the app (started again, and for the first time) and the bare window in turns:
//   dotnet bench/Fieldwise.WindowBench/bin/Release/net10.0/Fieldwise.WindowBench.dll start [rounds]
internal static class Program
{
    private static readonly int Warm = int.TryParse(Environment.GetEnvironmentVariable("WINDOWBENCH_WARM"), out int w) ? w : 60;
    private const int Frames = 400;

    private static int Main(string[] args)
    {
        AppSetup.Identify();
        string data = AppSetup.DataFolder;
        try
        {
            switch (args.Length > 0 ? args[0] : "run")
            {
                case "data": Print(DataRun.Run(args[1], int.Parse(args[2], CultureInfo.InvariantCulture), args[3])); return 0;
                case "data-run": return DataRun.Driver(args.Length > 1 ? int.Parse(args[1], CultureInfo.InvariantCulture) : 3, Temp);
                case "app": Print(AppRun.Run(args[1], args.Length > 2 ? args[2] : null, Warm, Frames, args.Length > 3 ? args[3] : Temp("settings"))); return 0;
                case "bare": Print(Bare.Frames(args[1], data, Warm, Frames)); return 0;
                case "bare-start": Print(Bare.Start(args[1], data)); return 0;
                case "bare-start-drawn": Print(Bare.Start(args[1], data, drawn: true)); return 0;
                case "app-idle": Print(IdleRun.Run(args[1], rests: args[2] == "rest", args[3])); return 0;
                case "run": return Driver(args.Length > 1 ? int.Parse(args[1], CultureInfo.InvariantCulture) : 3);
                case "idle": return IdleDriver(args.Length > 1 ? int.Parse(args[1], CultureInfo.InvariantCulture) : 3);
                case "start": return StartDriver(args.Length > 1 ? int.Parse(args[1], CultureInfo.InvariantCulture) : 21);
            }
        }
        catch (Exception e)
        {
            Console.Error.WriteLine("error: " + e);
            return 1;
        }
        finally
        {
            if (_runFolder != null)
                try { Directory.Delete(_runFolder, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
        }
        Console.Error.WriteLine("usage: run [reps] | data-run [reps] | idle [reps] | start [rounds] | app list|home|start [ops] | app-idle home|list|tactic rest|draw DIR | data sorts|signin|formation TACTICS DIR | bare OPS | bare-start OPS | bare-start-drawn OPS");
        return 64;
    }

    // A private folder per run, removed at its end: two runs at once never share a file.
    private static string _runFolder;

    internal static string Temp(string name)
    {
        _runFolder ??= Directory.CreateTempSubdirectory("fieldwise-windowbench-").FullName;
        return Path.Combine(_runFolder, name);
    }

    private static void Print(Dictionary<string, double> r)
        => Console.WriteLine("RESULT " + string.Join(" ", r.Select(kv => kv.Key + "=" + kv.Value.ToString("0.####", CultureInfo.InvariantCulture))));

    internal static Dictionary<string, double> Child(params string[] args)
    {
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true };
        // The app runs under its own runtime settings (its runtimeconfig, copied beside this
        // program), the bare programs under the defaults.
        if (args[0] is "app" or "app-idle" or "data")
        {
            psi.ArgumentList.Add("exec");
            psi.ArgumentList.Add("--runtimeconfig");
            psi.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "Fieldwise.runtimeconfig.json"));
        }
        psi.ArgumentList.Add(typeof(Program).Assembly.Location);
        foreach (string a in args) psi.ArgumentList.Add(a);
        using var p = Process.Start(psi)!;
        string stdout = p.StandardOutput.ReadToEnd();
        string stderr = p.StandardError.ReadToEnd();
        p.WaitForExit();
        string line = stdout.Split('\n').LastOrDefault(l => l.StartsWith("RESULT ", StringComparison.Ordinal));
        if (p.ExitCode != 0 || line == null) throw new InvalidOperationException($"{string.Join(' ', args)} failed ({p.ExitCode}): {stderr}");
        return line[7..].Split(' ').Select(kv => kv.Split('='))
            .ToDictionary(kv => kv[0], kv => double.Parse(kv[1], CultureInfo.InvariantCulture));
    }

    private static int IdleDriver(int reps)
    {
        Glyphs.Write(AppSetup.DataFolder);
        var rows = new List<Dictionary<string, double>>();
        for (int rep = 0; rep < reps; rep++)
        {
            var r = new Dictionary<string, double>();
            foreach (string what in new[] { "home", "list", "tactic" })
            {
                var resting = IdleChild(what, "rest");
                var drawing = IdleChild(what, "draw");
                r[$"{what} at rest, CPU (resting/drawing continuously)"] = resting["cpuMs"] / drawing["cpuMs"];
                r[$"{what} at rest, share of one core"] = resting["coreShare"];
                Console.WriteLine($"rep {rep + 1}: {what} resting {resting["cpuMs"]:0} ms CPU in {resting["wallMs"]:0} ms, drawing {drawing["cpuMs"]:0} ms in {drawing["wallMs"]:0} ms");
            }
            foreach (var kv in r) Console.WriteLine($"    {kv.Key}: {kv.Value:0.####}");
            rows.Add(r);
        }
        Summary(rows);
        return 0;
    }

    private static Dictionary<string, double> IdleChild(string what, string mode)
    {
        // A store of its own for each run: the guest's user name is taken in a used one.
        string dir = Directory.CreateTempSubdirectory("fieldwise-idlebench-").FullName;
        try { return Child("app-idle", what, mode, dir); }
        finally { Directory.Delete(dir, recursive: true); }
    }

    private static void Summary(List<Dictionary<string, double>> rows)
    {
        Console.WriteLine("median over reps:");
        foreach (string key in rows[0].Keys)
        {
            var v = rows.Select(r => r[key]).OrderBy(x => x).ToList();
            Console.WriteLine($"    {key}: {v[v.Count / 2]:0.####} (range {v[0]:0.####} .. {v[^1]:0.####})");
        }
    }

    /// <summary>
    /// Start-up to the first frame against the bare window with its fonts, in rounds: the app
    /// started again on the data folder of its earlier starts (the remembered guest, the usual
    /// start), the bare window, and the app's first start on a new folder (the store made and
    /// seeded, a guest signed up). The order within a round turns from round to round, so a
    /// cache warmed or a neighbour's load falls on each side alike; each round gives one ratio per
    /// kind of start, and the medians stand, with their ranges. A first round, not counted, warms
    /// the file cache and makes the folder the later starts return to.
    /// </summary>
    private static int StartDriver(int rounds)
    {
        if (rounds < 1) throw new ArgumentOutOfRangeException(nameof(rounds), "at least one round");
        Glyphs.Write(AppSetup.DataFolder);
        string homeOps = Temp("home.ops");
        Child("app", "home", homeOps, Temp("settings-home"));
        string again = Temp("settings-again");
        var runs = new Func<double>[]
        {
            () => Child("app", "start", "-", again)["startMs"],
            () => Child("bare-start", homeOps)["startMs"],
            () => Child("app", "start", "-", Temp("settings-first-" + Guid.NewGuid().ToString("N")))["startMs"],
        };
        foreach (var run in runs) run();
        var againRatios = new List<double>();
        var firstRatios = new List<double>();
        var bare = new List<double>();
        for (int i = 0; i < rounds; i++)
        {
            var ms = new double[runs.Length];
            // Each of the six orders in turn: every run comes first, between and last alike.
            foreach (int at in Orders[i % Orders.Length]) ms[at] = runs[at]();
            bare.Add(ms[1]);
            againRatios.Add(ms[0] / ms[1]);
            firstRatios.Add(ms[2] / ms[1]);
            Console.WriteLine($"round {i + 1}: app again {ms[0]:0} ms, bare {ms[1]:0} ms, app first start {ms[2]:0} ms; ratios {ms[0] / ms[1]:0.###}, {ms[2] / ms[1]:0.###}");
        }
        Console.WriteLine($"bare window with its fonts: median {Median(bare):0} ms");
        Console.WriteLine("start-up to first frame (app started again/bare), median of " + Spread(againRatios));
        Console.WriteLine("start-up to first frame (app's first start/bare), median of " + Spread(firstRatios));
        return 0;
    }

    private static readonly int[][] Orders = [[0, 1, 2], [1, 2, 0], [2, 0, 1], [2, 1, 0], [1, 0, 2], [0, 2, 1]];

    private static string Spread(List<double> v) =>
        $"{v.Count}: {Median(v):0.###} (range {v.Min():0.###} .. {v.Max():0.###}, quartiles {Quantile(v, 0.25):0.###} .. {Quantile(v, 0.75):0.###})";

    private static double Median(List<double> v) => Quantile(v, 0.5);

    private static double Quantile(List<double> v, double q)
    {
        var s = v.OrderBy(x => x).ToList();
        double at = q * (s.Count - 1);
        int lo = (int)Math.Floor(at), hi = (int)Math.Ceiling(at);
        return s[lo] + (s[hi] - s[lo]) * (at - lo);
    }

    private static int Driver(int reps)
    {
        Glyphs.Write(AppSetup.DataFolder);
        string listOps = Temp("list.ops"), homeOps = Temp("home.ops");
        var rows = new List<Dictionary<string, double>>();
        for (int rep = 0; rep < reps; rep++)
        {
            var appList = Child("app", "list", listOps, Temp("settings-list"));
            var bareList = Child("bare", listOps);
            var appHome = Child("app", "home", homeOps, Temp("settings-home"));
            var bareHome = Child("bare", homeOps);
            var appStart = Child("app", "start", "-", Temp("settings-start"));
            var bareStart = Child("bare-start", homeOps);
            var bareStartDrawn = Child("bare-start-drawn", homeOps);
            var r = new Dictionary<string, double>
            {
                ["list frame CPU (app/bare)"] = appList["cpuMsPerFrame"] / bareList["cpuMsPerFrame"],
                ["home frame CPU (app/bare)"] = appHome["cpuMsPerFrame"] / bareHome["cpuMsPerFrame"],
                ["start-up to first frame (app/bare)"] = appStart["startMs"] / bareStart["startMs"],
                ["start-up to first frame (app/bare drawing Home's first frame)"] = appStart["startMs"] / bareStartDrawn["startMs"],
                ["peak RSS, wide list (app/bare window)"] = appList["rssMB"] / bareStart["rssMB"],
                ["peak RSS, wide list (app/bare list)"] = appList["rssMB"] / bareList["rssMB"],
                ["longest frame while searching / median Scout frame"] = appList["searchLongestFrameMs"] / appList["medianFrameMs"],
                ["longest frame as the result arrives / median list frame"] = appList["arrivalLongestFrameMs"] / appList["listMedianFrameMs"],
                ["list bytes per frame"] = appList["bytesPerFrame"],
                ["home bytes per frame"] = appHome["bytesPerFrame"],
            };
            Console.WriteLine($"rep {rep + 1}: list app {appList["cpuMsPerFrame"]:0.00} ms vs bare {bareList["cpuMsPerFrame"]:0.00} ms ({bareList["ops"]} ops); " +
                $"home app {appHome["cpuMsPerFrame"]:0.00} vs bare {bareHome["cpuMsPerFrame"]:0.00}; start app {appStart["startMs"]:0} vs bare {bareStart["startMs"]:0} ms (drawing Home {bareStartDrawn["startMs"]:0}); " +
                $"RSS app list {appList["rssMB"]:0} MB, bare window {bareStart["rssMB"]:0} MB, bare list {bareList["rssMB"]:0} MB; " +
                $"search {appList["searchToResultMs"]:0} ms over {appList["searchFrames"]} frames, longest {appList["searchLongestFrameMs"]:0.0} ms (Scout median {appList["medianFrameMs"]:0.0}), arriving longest {appList["arrivalLongestFrameMs"]:0.0} ms (list median {appList["listMedianFrameMs"]:0.0}), rows {appList["rows"]}");
            foreach (var kv in r) Console.WriteLine($"    {kv.Key}: {kv.Value:0.###}");
            rows.Add(r);
        }
        Summary(rows);
        return 0;
    }
}
