using System.Globalization;
using System.Text;
using System.Text.RegularExpressions;

namespace Fieldwise.Engine;

/// <summary>
/// The codepoints a font must be baked with: fixed ranges for the app's languages plus every
/// character that occurs in the shipped text data, so a new translation never draws as "?".
/// </summary>
public static partial class GlyphSet
{
    /// <summary>Always baked, whether or not the data uses them (inclusive ranges).</summary>
    public static readonly IReadOnlyList<(int First, int Last)> BaseRanges =
    [
        (0x0020, 0x007E), // Basic Latin
        (0x00A0, 0x017F), // Latin-1 Supplement, Latin Extended-A
        (0x0400, 0x045F), // Cyrillic
        (0x0490, 0x04FF), // Cyrillic, extended letters
        (0x2010, 0x205E), // General punctuation
        (0x20AC, 0x20AC), // Euro sign
    ];

    private static readonly string[] TextExtensions = [".xml", ".tsv", ".txt", ".json"];

    /// <summary>
    /// The committed result of <see cref="Collect"/> over the shipped data, relative to the data
    /// folder: one range of hex codepoints a line ("0020-007E", or "20AC" alone). Written by
    /// tools/Fieldwise.GlyphGen whenever the texts change, so a start reads one small file
    /// instead of every text.
    /// </summary>
    public const string FileName = "fonts/glyphset.csv";

    /// <summary>The glyph set from the committed file, or collected from the data when the file is missing or unreadable.</summary>
    public static int[] Load(string dataFolder)
    {
        string path = Path.Combine(dataFolder ?? "", FileName);
        try
        {
            if (File.Exists(path)) return Parse(File.ReadAllText(path));
            Logger.Write(Logger.Warning, $"{path} is missing; the glyph set is collected from the data files.");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or FormatException)
        {
            Logger.Write(Logger.Warning, $"{path} could not be read ({e.Message}); the glyph set is collected from the data files.");
        }
        return Collect(dataFolder);
    }

    /// <summary>The file's text for a sorted set of codepoints: consecutive codepoints share a line.</summary>
    public static string Format(IReadOnlyList<int> codepoints)
    {
        var sb = new StringBuilder();
        for (int i = 0; i < codepoints.Count;)
        {
            int first = codepoints[i], last = first;
            while (i + 1 < codepoints.Count && codepoints[i + 1] == last + 1) { i++; last++; }
            i++;
            sb.Append(first.ToString("X4", CultureInfo.InvariantCulture));
            if (last != first) sb.Append('-').Append(last.ToString("X4", CultureInfo.InvariantCulture));
            sb.Append('\n');
        }
        return sb.ToString();
    }

    /// <summary>Reads <see cref="Format"/>'s text back; a line that is not a range throws <see cref="FormatException"/>.</summary>
    public static int[] Parse(string text)
    {
        var set = new SortedSet<int>();
        foreach (string raw in text.Split('\n'))
        {
            string line = raw.Trim();
            if (line.Length == 0) continue;
            int dash = line.IndexOf('-');
            int first = int.Parse(dash < 0 ? line : line[..dash], NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture);
            int last = dash < 0 ? first : int.Parse(line[(dash + 1)..], NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture);
            if (last < first || last > 0x10FFFF) throw new FormatException($"\"{line}\" is not a codepoint range");
            for (int cp = first; cp <= last; cp++) set.Add(cp);
        }
        return [.. set];
    }

    /// <summary>
    /// Sorted, distinct union of <see cref="BaseRanges"/> and <see cref="DataCharacters"/>.
    /// A missing folder gives the base ranges alone, which still cover the app's own languages.
    /// </summary>
    public static int[] Collect(string dataFolder)
    {
        var set = new SortedSet<int>(DataCharacters(dataFolder));
        foreach (var (first, last) in BaseRanges)
            for (int cp = first; cp <= last; cp++)
                set.Add(cp);
        return [.. set];
    }

    /// <summary>
    /// Sorted, distinct codepoints that occur in the data text files (see <see cref="TextFiles"/>),
    /// including XML character references and JSON \u escapes. Control and format characters,
    /// the replacement character and Arabic (never drawn by the app) are left out.
    /// Files that cannot be read are skipped: a glyph list must not stop the app.
    /// </summary>
    public static int[] DataCharacters(string dataFolder)
    {
        var set = new SortedSet<int>();
        foreach (string file in TextFiles(dataFolder))
        {
            string text;
            try
            {
                text = File.ReadAllText(file);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                continue;
            }
            AddCharacters(set, text, Path.GetExtension(file));
        }
        return [.. set];
    }

    /// <summary>Characters of one text as <see cref="DataCharacters"/> counts them; extension selects escape decoding.</summary>
    public static int[] CharactersOf(string text, string extension = "")
    {
        ArgumentNullException.ThrowIfNull(text);
        var set = new SortedSet<int>();
        AddCharacters(set, text, extension ?? "");
        return [.. set];
    }

    /// <summary>
    /// The data files scanned, sorted by path: *.xml, *.tsv, *.txt, *.json in any subfolder,
    /// except licence texts (whose authors' names the app never shows).
    /// </summary>
    public static IReadOnlyList<string> TextFiles(string dataFolder)
    {
        if (string.IsNullOrWhiteSpace(dataFolder) || !Directory.Exists(dataFolder))
            return [];
        var files = new List<string>();
        foreach (string file in Directory.EnumerateFiles(dataFolder, "*", SearchOption.AllDirectories))
        {
            string ext = Path.GetExtension(file);
            if (!TextExtensions.Any(t => t.Equals(ext, StringComparison.OrdinalIgnoreCase)))
                continue;
            if (IsLicence(Path.GetFileNameWithoutExtension(file)))
                continue;
            files.Add(file);
        }
        files.Sort(StringComparer.Ordinal);
        return files;
    }

    /// <summary>True for codepoints the app never draws, so they need no glyph.</summary>
    public static bool IsSkipped(int codepoint)
    {
        if (codepoint < 0 || codepoint > 0x10FFFF) return true;
        if (codepoint is 0xFFFD) return true;
        if (IsArabic(codepoint)) return true;
        if (!Rune.IsValid(codepoint)) return true;
        var category = Rune.GetUnicodeCategory(new Rune(codepoint));
        return category is UnicodeCategory.Control or UnicodeCategory.Format
            or UnicodeCategory.Surrogate or UnicodeCategory.LineSeparator or UnicodeCategory.ParagraphSeparator;
    }

    private static bool IsArabic(int cp) =>
        cp is (>= 0x0600 and <= 0x06FF) or (>= 0x0750 and <= 0x077F) or (>= 0x08A0 and <= 0x08FF)
            or (>= 0xFB50 and <= 0xFDFF) or (>= 0xFE70 and <= 0xFEFF);

    private static bool IsLicence(string name) =>
        name.StartsWith("OFL", StringComparison.OrdinalIgnoreCase)
        || name.Contains("LICENSE", StringComparison.OrdinalIgnoreCase)
        || name.Contains("LICENCE", StringComparison.OrdinalIgnoreCase);

    private static void AddCharacters(SortedSet<int> set, string text, string extension)
    {
        foreach (Rune rune in text.EnumerateRunes())
            Add(set, rune.Value);

        if (extension.Equals(".xml", StringComparison.OrdinalIgnoreCase))
        {
            foreach (Match m in XmlCharacterReference().Matches(text))
            {
                string digits = m.Groups[1].Value;
                bool hex = digits[0] is 'x' or 'X';
                if (int.TryParse(hex ? digits[1..] : digits, hex ? NumberStyles.AllowHexSpecifier : NumberStyles.None,
                        CultureInfo.InvariantCulture, out int cp))
                    Add(set, cp);
            }
        }
        else if (extension.Equals(".json", StringComparison.OrdinalIgnoreCase))
        {
            // A run of \uXXXX escapes is decoded whole, so surrogate pairs join into one codepoint.
            foreach (Match m in JsonEscapeRun().Matches(text))
            {
                var decoded = new StringBuilder();
                foreach (Capture c in m.Groups[1].Captures)
                    decoded.Append((char)int.Parse(c.Value, NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture));
                foreach (Rune rune in decoded.ToString().EnumerateRunes())
                    Add(set, rune.Value);
            }
        }
    }

    private static void Add(SortedSet<int> set, int codepoint)
    {
        if (!IsSkipped(codepoint)) set.Add(codepoint);
    }

    [GeneratedRegex(@"&#([xX][0-9A-Fa-f]{1,6}|[0-9]{1,7});")]
    private static partial Regex XmlCharacterReference();

    [GeneratedRegex(@"(?:\\u([0-9A-Fa-f]{4}))+")]
    private static partial Regex JsonEscapeRun();
}
