using Fieldwise.Engine;

// Writes the glyph set the fonts are baked with (src/Fieldwise/data/fonts/glyphset.csv) from the
// shipped texts, so the app reads one small file at start instead of scanning every text.
// Run after changing a language file or a text table:
//   dotnet run --project tools/Fieldwise.GlyphGen
string repo = Directory.GetCurrentDirectory();
for (var d = new DirectoryInfo(repo); d != null; d = d.Parent)
    if (File.Exists(Path.Combine(d.FullName, "Fieldwise.sln"))) { repo = d.FullName; break; }
string data = Path.Combine(repo, "src", "Fieldwise", "data");
if (!Directory.Exists(data))
{
    Console.Error.WriteLine($"GlyphGen: no data folder at {data}; run it inside the repository.");
    return 1;
}
int[] set = GlyphSet.Collect(data);
string path = Path.Combine(data, GlyphSet.FileName);
string text = GlyphSet.Format(set);
if (File.Exists(path) && File.ReadAllText(path) == text)
{
    Console.WriteLine($"{path}: up to date ({set.Length} codepoints).");
    return 0;
}
Directory.CreateDirectory(Path.GetDirectoryName(path)!);
File.WriteAllText(path, text);
Console.WriteLine($"{path}: written ({set.Length} codepoints).");
return 0;
