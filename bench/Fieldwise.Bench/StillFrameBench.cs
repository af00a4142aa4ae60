using BenchmarkDotNet.Attributes;
using Fieldwise.Engine;

namespace Fieldwise.Bench;

/// <summary>
/// One frame in which nothing changes (input, hooks, steps, tweens and the draw walk, headless),
/// on Home and on Scout's wide result list, against an empty screen: the allocated column must read 0.
/// </summary>
[SimpleJob(warmupCount: 3, iterationCount: 12)]
[MemoryDiagnoser]
public class StillFrameBench
{
    private Runtime _empty, _home, _list;

    private sealed class EmptyScreen : Screen
    {
        public override void Build(Node root) { }
    }

    private static Runtime Make(string screen)
    {
        Logger.Sink = (_, _) => { };
        var rt = new Runtime(new HeadlessBackend { Draws = true });
        AppSetup.RegisterScreens(rt);
        rt.Screens.Register("Empty", () => new EmptyScreen());
        AppSetup.InstallHolders(rt);
        rt.LoadScreen(screen);
        for (int i = 0; i < 3; i++) rt.RunFrame(1 / 60f);
        return rt;
    }

    [GlobalSetup]
    public void Setup()
    {
        _empty = Make("Empty");
        _home = Make("Home");
        SqliteManager.DatabasePath = SearchRig.ShippedPath();
        _list = Make("Scout");
        FilterController.ageMin = 1; FilterController.ageMax = 99; FilterController.qualityMin = 1; FilterController.qualityMax = 99;
        _list.FindObjectOfType<Scout>().SearchByFilters();
        for (int i = 0; i < 120; i++) _list.RunFrame(1 / 60f);
        Console.WriteLine($"// list rows: {_list.FindObjectOfType<PlayerGenerate>().displayedItems.Count}");
    }

    [Benchmark(Baseline = true)]
    public void EmptyScreenFrame() { _empty.MakeCurrent(); _empty.RunFrame(1 / 60f); }

    [Benchmark]
    public void HomeFrame() { _home.MakeCurrent(); _home.RunFrame(1 / 60f); }

    [Benchmark]
    public void ScoutResultListFrame() { _list.MakeCurrent(); _list.RunFrame(1 / 60f); }
}
