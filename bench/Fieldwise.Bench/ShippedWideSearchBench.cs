/*
 * Times two filter searches through SearchRig, with a bare read of the wide query as the baseline.
 * Setup opens the rig and builds both queries beforehand, which keeps that cost out of the
 * timings, and Cleanup disposes the rig.
 */
using System.Globalization;
using BenchmarkDotNet.Attributes;
using Fieldwise.DataGen;
using Fieldwise.Engine;
using Microsoft.Data.Sqlite;

namespace Fieldwise.Bench;

/// <summary>The wide filter search on the shipped database, to compare with one frame (16.7 ms).</summary>
[SimpleJob(warmupCount: 2, iterationCount: 10)]
[MemoryDiagnoser]
public class ShippedWideSearchBench
{
    private SearchRig _rig;
    private PlayerQuery _wide, _default;

    [GlobalSetup]
    public void Setup()
    {
        _rig = new SearchRig(SearchRig.ShippedPath());
        _wide = SearchRig.Wide();
        _default = PlayerQuery.Filter(30, 60, 85, 99, 0, 0, 0, 0);
    }

    [GlobalCleanup]
    public void Cleanup() => _rig.Dispose();

    [Benchmark(Baseline = true)]
    public int BareReadAllColumns() => _rig.BareRead(_wide);

    [Benchmark]
    public int AppWideSearch() => _rig.AppSearch(_wide);

    /// <summary>
    /// The ratio reported here is still against the bare read of _wide, not of _default.
    /// </summary>
    [Benchmark]
    public int AppDefaultSearch() => _rig.AppSearch(_default);
}
