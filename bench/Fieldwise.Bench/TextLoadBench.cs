/*
 * Setup resolves the paths once, so finding the files is not timed. ReadBytes and ParseAll then go
 * through the same language files, translations and guide, which makes the ratio between them the
 * cost of parsing over plain reading.
 */
using BenchmarkDotNet.Attributes;

namespace Fieldwise.Bench;

/// <summary>
/// Start-up cost of the texts: parsing every language file and both text tables, against only
/// reading the same files' bytes.
/// </summary>
[SimpleJob(warmupCount: 3, iterationCount: 12)]
[MemoryDiagnoser]
public class TextLoadBench
{
    private string[] _languageFiles;
    private string _translations, _guide;

    [GlobalSetup]
    public void Setup()
    {
        // ToArray fixes the list here; a lazy sequence could repeat its work inside each measured
        // run.
        _languageFiles = LanguageManager.ShippedFiles(AppSetup.DataFolder).ToArray();
        _translations = Path.Combine(AppSetup.DataFolder, TranslateDatabase.FileName);
        _guide = Path.Combine(AppSetup.DataFolder, "guide.tsv");
    }

    [Benchmark(Baseline = true)]
    public long ReadBytes()
    {
        long n = 0;
        foreach (string f in _languageFiles) n += File.ReadAllBytes(f).Length;
        n += File.ReadAllBytes(_translations).Length;
        n += File.ReadAllBytes(_guide).Length;
        return n;
    }

    [Benchmark]
    public int ParseAll()
    {
        // Summing the entry counts gives every parse a used result.
        int n = 0;
        foreach (string f in _languageFiles) n += LanguageManager.ParseFile(f).textKeyValueList.Count;
        n += TranslateDatabase.Parse(_translations).Count;
        n += GuideDatabase.Parse(_guide).Count;
        return n;
    }
}
