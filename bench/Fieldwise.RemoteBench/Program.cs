using System.Diagnostics;
using System.Globalization;
using Fieldwise.BenchSeed;
using Fieldwise.Engine;
using Fieldwise.Server.Postgres;
using Fieldwise.Services;
using Microsoft.Data.Sqlite;
using Npgsql;
using NpgsqlTypes;

// The app on the hosted service against the app on its embedded store, on the same tree, in one run:
// the sign-in road of a remembered guest to Home (no password is hashed on either side), the load of
// 10,000 public tactics, and the app's frames while a hosted load completes. The server runs as a
// process of its own on loopback over a throwaway PostgreSQL cluster, both removed at the end. With a
// display (Xvfb) and the window bench built, the sign-in is also run in the app's window.
//   dotnet run -c Release --project bench/Fieldwise.RemoteBench [-- --reps 3 --tries 5]

int reps = 3, tries = 5;
for (int i = 0; i + 1 < args.Length; i += 2)
{
    if (args[i] == "--reps") reps = int.Parse(args[i + 1], CultureInfo.InvariantCulture);
    else if (args[i] == "--tries") tries = int.Parse(args[i + 1], CultureInfo.InvariantCulture);
}
const int Tactics = 10_000;
const string StoreFile = "store.db"; // the embedded store's file in its data folder
Logger.Sink = (_, _) => { };

string root = Directory.CreateTempSubdirectory("fieldwise-remote-bench-").FullName;
if (!OperatingSystem.IsWindows()) File.SetUnixFileMode(root, (UnixFileMode)0b111_101_101);
PostgresCluster cluster = null;
Process server = null;
try
{
    cluster = PostgresCluster.Open(Path.Combine(root, "pg"), forTests: true);
    string cs = cluster.CreateDatabase("bench" + Guid.NewGuid().ToString("N")[..8]);
    (server, string url) = Bench.StartServer(cs);
    string embedded = Path.Combine(root, "embedded"), remote = Path.Combine(root, "remote");

    // Both sides get the same tree: the embedded store's seed, copied into the server's table; each
    // then signs in a guest once through the app, which remembers it.
    Bench.SignInOnce(() => CloudServices.OpenEmbedded(embedded, passwordIterations: 1000));
    Bench.CopyTree(Path.Combine(embedded, StoreFile), cs);
    Bench.SignInOnce(() => CloudServices.Open(remote, url));

    var rows = new List<Dictionary<string, double>>();
    for (int rep = 0; rep < reps; rep++)
    {
        var e = new List<double>();
        var r = new List<double>();
        for (int t = 0; t < tries; t++)
        {
            e.Add(Bench.Road(() => CloudServices.OpenEmbedded(embedded, passwordIterations: 1000)));
            r.Add(Bench.Road(() => CloudServices.Open(remote, url)));
        }
        rows.Add(new() { ["sign-in road to Home, remote / embedded"] = Bench.Median(r) / Bench.Median(e) });
        Console.WriteLine($"rep {rep + 1}: road embedded {Bench.Median(e):0.0} ms, remote {Bench.Median(r):0.0} ms");
    }

    Bench.AddTactics(Path.Combine(embedded, StoreFile), cs, Tactics);
    for (int rep = 0; rep < reps; rep++)
    {
        var e = Bench.Loads(() => CloudServices.OpenEmbedded(embedded, passwordIterations: 1000), tries, Tactics, out _);
        var r = Bench.Loads(() => CloudServices.Open(remote, url), tries, Tactics, out var frames);
        rows[rep][$"load of {Tactics} public tactics, remote / embedded"] = Bench.Median(r) / Bench.Median(e);
        rows[rep]["frames while a remote load completes: longest / median"] = frames.longest / frames.median;
        Console.WriteLine($"rep {rep + 1}: load embedded {Bench.Median(e):0.0} ms, remote {Bench.Median(r):0.0} ms; "
            + $"frames during the remote load: longest {frames.longest:0.00} ms, median {frames.median:0.00} ms");
    }
    // The same road in the app's window, where a frame costs what it costs a user.
    string windowBench = Bench.WindowBench();
    if (windowBench == null || string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
        Console.WriteLine("(no display or no window bench built: the window's frames are not measured)");
    else
        for (int rep = 0; rep < reps; rep++)
        {
            var e = Bench.WindowSignIn(windowBench, embedded, null, Tactics);
            var r = Bench.WindowSignIn(windowBench, remote, url, Tactics);
            rows[rep][$"window: frames around the one taking {Tactics} hosted public tactics: longest / median"] = r["aroundLongestMs"] / r["aroundMedianMs"];
            rows[rep][$"window: the frame taking {Tactics} hosted public tactics / median around it"] = r["listedFrameMs"] / r["aroundMedianMs"];
            rows[rep]["window: the whole sign-in road, hosted: longest / median"] = r["longestOverMedian"];
            rows[rep]["window: the whole sign-in road, embedded: longest / median"] = e["longestOverMedian"];
            foreach (var (side, x) in new[] { ("embedded", e), ("remote", r) })
                Console.WriteLine($"rep {rep + 1}: window sign-in, {side}: longest {x["longestMs"]:0.0} ms at frame {x["longestAt"]}, median {x["medianMs"]:0.0} ms; "
                    + $"listed at frame {x["listedAt"]} after {x["listedMs"]:0} ms, that frame {x["listedFrameMs"]:0.0} ms, around it longest {x["aroundLongestMs"]:0.0} ms, median {x["aroundMedianMs"]:0.0} ms");
        }
    Console.WriteLine("median over reps (aims: road and load at most 1.5, frames at most 2):");
    foreach (string key in rows[0].Keys)
    {
        var v = rows.Select(x => x[key]).OrderBy(x => x).ToList();
        Console.WriteLine($"    {key}: {v[v.Count / 2]:0.00} (range {v[0]:0.00} .. {v[^1]:0.00})");
    }
    return 0;
}
finally
{
    if (server != null)
    {
        try { server.Kill(); } catch (InvalidOperationException) { }
        server.WaitForExit(10_000);
        server.Dispose();
    }
    cluster?.Remove();
    try { Directory.Delete(root, true); } catch (IOException) { }
}

internal static class Bench
{
    private static readonly TimeSpan Limit = TimeSpan.FromSeconds(60);

    /// <summary>The server next to this program, on a port the system picks; its address once it listens.</summary>
    public static (Process, string) StartServer(string cs)
    {
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in new[] { Path.Combine(AppContext.BaseDirectory, "Fieldwise.Server.dll"), "--database", cs, "--urls", "http://127.0.0.1:0" })
            psi.ArgumentList.Add(a);
        psi.Environment["Logging__LogLevel__Default"] = "Warning";
        var p = Process.Start(psi)!;
        var listening = new TaskCompletionSource<string>(TaskCreationOptions.RunContinuationsAsynchronously);
        p.OutputDataReceived += (_, e) =>
        {
            if (e.Data == null) listening.TrySetResult(null);
            else if (e.Data.StartsWith("Listening on ", StringComparison.Ordinal)) listening.TrySetResult(e.Data[13..].Split(' ')[0]);
        };
        p.ErrorDataReceived += (_, _) => { };
        p.BeginOutputReadLine();
        p.BeginErrorReadLine();
        if (!listening.Task.Wait(Limit) || listening.Task.Result == null)
        {
            try { p.Kill(); } catch (InvalidOperationException) { }
            throw new InvalidOperationException("The server did not start.");
        }
        return (p, listening.Task.Result);
    }

    private static Runtime NewRuntime(CloudServices services)
    {
        var rt = new Runtime(new HeadlessBackend { Draws = true });
        rt.MakeCurrent();
        AppSetup.RegisterScreens(rt);
        AppSetup.InstallHolders(rt);
        CloudServices.Current = services;
        services.InstallPump(rt);
        return rt;
    }

    private static void Close(CloudServices services)
    {
        services.Settle(Limit);
        services.Dispose();
        CloudServices.Current = null;
    }

    public static void SignInOnce(Func<CloudServices> open)
    {
        var services = open();
        var rt = NewRuntime(services);
        if (!App.SignInBeforeScreen(rt, Limit)) throw new InvalidOperationException("The guest's first sign-in did not finish.");
        Close(services);
    }

    /// <summary>From opening the services to Home with the remembered guest signed in, frames run back to back.</summary>
    public static double Road(Func<CloudServices> open)
    {
        long t0 = Stopwatch.GetTimestamp();
        var services = open();
        var rt = NewRuntime(services);
        rt.LoadScreen(InitialScreen.Name);
        while (!(rt.CurrentScreen == "Home" && DatabaseManager.Instance.signInSettled))
        {
            rt.RunFrame(1 / 60f);
            if (Stopwatch.GetElapsedTime(t0) > Limit) throw new InvalidOperationException($"The road stopped on {rt.CurrentScreen} ({DatabaseManager.Instance.startUpProblem}).");
        }
        double ms = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
        Close(services);
        return ms;
    }

    /// <summary>
    /// Signs in, then loads the public tactics <paramref name="tries"/> times with frames run back to
    /// back, each from the call until the list is there; the last load runs at 60 frames a second and
    /// gives its frames' longest and median time (from 30 frames before the call to 20 after the list).
    /// </summary>
    public static List<double> Loads(Func<CloudServices> open, int tries, int count, out (double longest, double median) frames)
    {
        var services = open();
        var rt = NewRuntime(services);
        if (!App.SignInBeforeScreen(rt, Limit)) throw new InvalidOperationException("The sign-in did not finish.");
        rt.LoadScreen("Home");
        var times = new List<double>();
        for (int t = 0; t < tries; t++)
        {
            UserTactic.publicTacticList = new OrderedDictionary<string, UserTactic>();
            long t0 = Stopwatch.GetTimestamp();
            DatabaseManager.Instance.GetPublicTactics();
            while (UserTactic.publicTacticList.Count < count)
            {
                rt.RunFrame(1 / 60f);
                if (Stopwatch.GetElapsedTime(t0) > Limit) throw new InvalidOperationException("The public tactics did not load.");
            }
            times.Add(Stopwatch.GetElapsedTime(t0).TotalMilliseconds);
        }

        UserTactic.publicTacticList = new OrderedDictionary<string, UserTactic>();
        var each = new List<double>();
        int listedAt = -1;
        long start = Stopwatch.GetTimestamp();
        for (int f = 0; listedAt < 0 || f < listedAt + 20; f++)
        {
            if (f == 30) DatabaseManager.Instance.GetPublicTactics();
            long f0 = Stopwatch.GetTimestamp();
            rt.RunFrame(1 / 60f);
            each.Add(Stopwatch.GetElapsedTime(f0).TotalMilliseconds);
            if (listedAt < 0 && UserTactic.publicTacticList.Count >= count) listedAt = f;
            if (Stopwatch.GetElapsedTime(start) > Limit) throw new InvalidOperationException("The public tactics did not load.");
            // A frame every 1/60 s, as the window gives them, so the worker has its share of the machine.
            var next = TimeSpan.FromSeconds((f + 1) / 60.0) - Stopwatch.GetElapsedTime(start);
            if (next > TimeSpan.Zero) Thread.Sleep(next);
        }
        var sorted = each.OrderBy(x => x).ToList();
        frames = (sorted[^1], sorted[sorted.Count / 2]);
        Close(services);
        return times;
    }

    /// <summary>The embedded store's whole tree into the server's table, as the server stores it.</summary>
    public static void CopyTree(string store, string cs)
    {
        using var from = new SqliteConnection($"Data Source={store};Pooling=False");
        from.Open();
        using var cmd = from.CreateCommand();
        cmd.CommandText = "SELECT path, kind, value FROM tree";
        using var r = cmd.ExecuteReader();
        Insert(cs, Rows(r));

        static IEnumerable<(string, short, string)> Rows(SqliteDataReader r)
        {
            while (r.Read())
            {
                short kind = (short)r.GetInt64(1);
                yield return (r.GetString(0), kind, kind == 0 ? r.GetString(2) : r.GetInt64(2).ToString(CultureInfo.InvariantCulture));
            }
        }
    }

    private static void Insert(string cs, IEnumerable<(string path, short kind, string value)> rows)
    {
        using var conn = new NpgsqlConnection(cs);
        conn.Open();
        using (var w = conn.BeginBinaryImport("COPY tree (path, kind, value) FROM STDIN (FORMAT BINARY)"))
        {
            foreach (var (path, kind, value) in rows)
            {
                w.StartRow();
                w.Write(path, NpgsqlDbType.Text);
                w.Write(kind, NpgsqlDbType.Smallint);
                w.Write(value, NpgsqlDbType.Text);
            }
            w.Complete();
        }
    }

    /// <summary><paramref name="count"/> public tactics of other users with their votes, the same rows into both stores.</summary>
    public static void AddTactics(string store, string cs, int count)
    {
        var rows = PublicTacticSeed.Rows(count, new[] { "4-4-2 A" });
        Insert(cs, rows);
        PublicTacticSeed.WriteToStore(store, rows);
    }

    /// <summary>The window bench built beside this one (same configuration), or null.</summary>
    public static string WindowBench()
    {
        string dir = AppContext.BaseDirectory.Replace("Fieldwise.RemoteBench", "Fieldwise.WindowBench", StringComparison.Ordinal);
        return File.Exists(Path.Combine(dir, "Fieldwise.WindowBench.dll")) ? dir : null;
    }

    /// <summary>
    /// The window bench's sign-in case on <paramref name="folder"/>: the road from the first frame
    /// until the public tactics are listed, every frame timed; through the hosted service when
    /// <paramref name="url"/> is given, as a user names it.
    /// </summary>
    public static Dictionary<string, double> WindowSignIn(string windowBench, string folder, string url, int tactics)
    {
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        string config = Path.Combine(windowBench, "Fieldwise.runtimeconfig.json");
        if (File.Exists(config)) { psi.ArgumentList.Add("exec"); psi.ArgumentList.Add("--runtimeconfig"); psi.ArgumentList.Add(config); }
        foreach (var a in new[] { Path.Combine(windowBench, "Fieldwise.WindowBench.dll"), "data", "signin", tactics.ToString(CultureInfo.InvariantCulture), folder })
            psi.ArgumentList.Add(a);
        string log = Path.GetTempFileName();
        psi.Environment["WINDOWBENCH_DATA_LOG"] = log;
        if (url != null) psi.Environment[CloudServices.ServiceUrlVariable] = url;
        else psi.Environment.Remove(CloudServices.ServiceUrlVariable);
        using var p = Process.Start(psi)!;
        var stderr = p.StandardError.ReadToEndAsync();
        var stdout = p.StandardOutput.ReadToEndAsync();
        if (!p.WaitForExit(Limit * 2))
        {
            try { p.Kill(); } catch (InvalidOperationException) { }
            p.WaitForExit(10_000);
            throw new InvalidOperationException("The window's sign-in did not finish in time.");
        }
        string line = stdout.Result.Split('\n').LastOrDefault(l => l.StartsWith("RESULT ", StringComparison.Ordinal));
        if (p.ExitCode != 0 || line == null) throw new InvalidOperationException($"The window's sign-in failed ({p.ExitCode}): {stderr.Result}");
        var result = line[7..].Split(' ').Select(kv => kv.Split('=')).ToDictionary(kv => kv[0], kv => double.Parse(kv[1], CultureInfo.InvariantCulture));
        // The frames around the one that takes the finished list: 30 before it, 20 after.
        string frames = File.ReadAllText(log);
        File.Delete(log);
        int listed = int.Parse(frames.Split("listed at frame ")[1].Split(',')[0], CultureInfo.InvariantCulture);
        var times = frames[(frames.LastIndexOf(": ", StringComparison.Ordinal) + 2)..].Split(' ', StringSplitOptions.RemoveEmptyEntries)
            .Select(t => double.Parse(t, CultureInfo.InvariantCulture)).ToList();
        var around = times.Skip(Math.Max(0, listed - 30)).Take(50).OrderBy(t => t).ToList();
        result["aroundLongestMs"] = around[^1];
        result["aroundMedianMs"] = around[around.Count / 2];
        result["listedFrameMs"] = times[Math.Min(listed, times.Count - 1)];
        result["longestAt"] = times.IndexOf(times.Max());
        result["listedAt"] = listed;
        return result;
    }

    public static double Median(List<double> xs)
    {
        var s = xs.OrderBy(x => x).ToList();
        return s[s.Count / 2];
    }
}
