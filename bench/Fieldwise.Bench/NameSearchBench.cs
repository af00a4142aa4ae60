using System.Globalization;
using BenchmarkDotNet.Attributes;
using Fieldwise.DataGen;
using Fieldwise.Engine;
using Microsoft.Data.Sqlite;

namespace Fieldwise.Bench;

/// <summary>
/// The Scout name search of three letters, against the same statement forced to a plain scan of
/// the table, on the shipped file and on the stress file (the time must grow no faster than the rows).
/// </summary>
[SimpleJob(warmupCount: 2, iterationCount: 10)]
[MemoryDiagnoser]
public class NameSearchBench
{
    private SearchRig _rig;
    private PlayerQuery _q;
    private string _scan;

    [Params("son")]
    public string Typed;

    [Params("shipped", "stress")]
    public string File;

    [GlobalSetup]
    public void Setup()
    {
        _rig = new SearchRig(File == "stress" ? SearchRig.StressPath() : SearchRig.ShippedPath());
        _q = PlayerQuery.Name(Typed);
        _scan = _q.statement.Replace("FROM Scout WHERE", "FROM Scout NOT INDEXED WHERE", StringComparison.Ordinal);
        using var count = _rig.Bare.CreateCommand();
        count.CommandText = "SELECT COUNT(*) FROM Scout";
        Console.WriteLine($"// {File}: {count.ExecuteScalar()} rows, {_rig.AppSearch(_q)} found");
    }

    [GlobalCleanup]
    public void Cleanup() => _rig.Dispose();

    [Benchmark(Baseline = true)]
    public int BarePlainScan() => _rig.BareRead(_scan, _q);

    [Benchmark]
    public int AppNameSearch() => _rig.AppSearch(_q);
}
