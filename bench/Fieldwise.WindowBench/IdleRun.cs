using System.Diagnostics;
using Fieldwise.Engine;
using Fieldwise.Engine.Raylib;

namespace Fieldwise.WindowBench;

/// <summary>
/// The app at 60 frames a second, as a user runs it, on a screen left alone: CPU time over 10 s
/// after 1 s of rest, resting as the app does or drawing frame after frame.
/// </summary>
internal static class IdleRun
{
    private const double SetUpSeconds = 4, RestSeconds = 1, MeasureSeconds = 10;

    public static Dictionary<string, double> Run(string what, bool rests, string settingsDir)
    {
        Logger.Sink = (_, _) => { };
        var host = new HostOptions { Frames = 0, TargetFps = 60, RestWhenStill = rests, DataFolder = AppSetup.DataFolder,
            TextSizes = new[] { Kit.BodySize, Kit.CaptionSize, Kit.HeaderSize, Kit.TitleSize } };
        var o = new AppOptions { DataDir = settingsDir };
        switch (what)
        {
            case "home": o.Screen = "Home"; o.Guest = "idlebench"; break;
            case "list": o.Screen = "Scout"; o.Open.Add("searchByFiltersButton"); break;
            case "tactic": o.Screen = "AppTactics"; o.Open.Add("row"); break;
            default: throw new ArgumentException("idle runs are home, list or tactic, not " + what);
        }
        DesktopStart start = DesktopStart.Begin(o);
        var backend = new RaylibBackend(host);
        var result = new Dictionary<string, double>();
        int code = RaylibHost.Run(() =>
        {
            Runtime rt = start.Make(backend, o);
            if (rt == null) return null;
            rt.ApplyPendingLoad();
            // Measured on its own thread, so nothing of the measuring keeps the window drawing.
            new Thread(() =>
            {
                Thread.Sleep(TimeSpan.FromSeconds(SetUpSeconds + RestSeconds));
                TimeSpan cpu = Measure.Cpu();
                var wall = Stopwatch.StartNew();
                Thread.Sleep(TimeSpan.FromSeconds(MeasureSeconds));
                result["cpuMs"] = (Measure.Cpu() - cpu).TotalMilliseconds;
                result["wallMs"] = wall.Elapsed.TotalMilliseconds;
                result["coreShare"] = result["cpuMs"] / result["wallMs"];
                rt.Post(rt.Quit);
            }) { IsBackground = true, Name = "idle meter" }.Start();
            return rt;
        }, backend, host, start.Checks);
        if (code != 0 || !result.ContainsKey("cpuMs")) throw new InvalidOperationException("the app's idle run failed with exit " + code);
        return result;
    }
}
