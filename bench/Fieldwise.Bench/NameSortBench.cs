using System.Globalization;
using BenchmarkDotNet.Attributes;
using Fieldwise.DataGen;
using Fieldwise.Engine;
using Microsoft.Data.Sqlite;

namespace Fieldwise.Bench;

/// <summary>
/// The name sort of a whole wide result (short names, culture-aware comparison of the current
/// culture, as the list sorts) against Array.Sort of the same strings with the same comparer.
/// </summary>
[SimpleJob(warmupCount: 1, iterationCount: 6)]
public class NameSortBench
{
    private SearchRig _rig;
    private Player[] _found;
    private string[] _names, _work;
    private StringComparer _comparer;

    [GlobalSetup]
    public void Setup()
    {
        _rig = new SearchRig(SearchRig.StressPath());
        _rig.AppSearch(SearchRig.Wide());
        _found = _rig.List.displayedItems.ToArray();
        _names = _found.Select(p => p.shortName).ToArray();
        _work = new string[_names.Length];
        _comparer = StringComparer.Create(CultureInfo.CurrentCulture, ignoreCase: false);
        Console.WriteLine($"// {_names.Length:N0} names, culture '{CultureInfo.CurrentCulture.Name}'");
    }

    [GlobalCleanup]
    public void Cleanup() => _rig.Dispose();

    [Benchmark(Baseline = true)]
    public string ArraySortOfTheNames()
    {
        Array.Copy(_names, _work, _names.Length);
        Array.Sort(_work, _comparer);
        return _work[0];
    }

    [Benchmark]
    public string AppSortByName()
    {
        PlayerGenerate list = _rig.List;
        // From the quality order a search leaves, as the user's first press of the name button.
        list.displayedItems.Clear();
        list.displayedItems.AddRange(_found);
        list.sort = PlayerGenerate.SortTypes.None;
        list.SortByName();
        return list.displayedItems[0].shortName;
    }
}
