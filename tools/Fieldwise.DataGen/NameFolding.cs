using System.Globalization;
using System.Text;

namespace Fieldwise.DataGen;

/// <summary>The searchable form of a player's name (column reformatedName).</summary>
public static class NameFolding
{
    // Letters that Unicode does not decompose into a base letter and a mark.
    private static readonly Dictionary<char, string> Special = new()
    {
        ['ß'] = "ss", ['æ'] = "ae", ['Æ'] = "ae", ['ø'] = "o", ['Ø'] = "o", ['œ'] = "oe", ['Œ'] = "oe",
        ['đ'] = "d", ['Đ'] = "d", ['ł'] = "l", ['Ł'] = "l", ['ı'] = "i", ['ð'] = "d", ['Ð'] = "d",
        ['þ'] = "th", ['Þ'] = "th", ['ħ'] = "h", ['Ħ'] = "h", ['ŀ'] = "l", ['Ŀ'] = "l", ['ŧ'] = "t",
        ['Ŧ'] = "t", ['ŋ'] = "n", ['Ŋ'] = "n", ['ĸ'] = "k", ['ſ'] = "s",
    };

    /// <summary>Lower case with the diacritics taken off ("Şükrü Çelik" gives "sukru celik").</summary>
    public static string Fold(string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        var sb = new StringBuilder(name.Length);
        foreach (char c in name.Normalize(NormalizationForm.FormD))
        {
            if (CharUnicodeInfo.GetUnicodeCategory(c) == UnicodeCategory.NonSpacingMark) continue;
            if (Special.TryGetValue(c, out string replacement)) sb.Append(replacement);
            else sb.Append(char.ToLowerInvariant(c));
        }
        return sb.ToString().Normalize(NormalizationForm.FormC);
    }

    /// <summary>
    /// Keeps the two forms of a searchable name apart. A control character: no name holds one and the
    /// app strips them from typed text, so a search never matches across the join.
    /// </summary>
    public const char Separator = '\u001F';

    /// <summary>
    /// The folded full name, followed by the plain lower-case name when that differs. The name search
    /// matches with LIKE, which ignores case for ASCII letters only, so both "ozil" and "özil" find "Özil".
    /// </summary>
    public static string Searchable(string fullName)
    {
        ArgumentNullException.ThrowIfNull(fullName);
        if (fullName.Any(char.IsControl)) throw new DataGenException($"The name \"{fullName}\" holds a control character.");
        string folded = Fold(fullName);
        string lower = fullName.ToLowerInvariant();
        return lower == folded ? folded : folded + Separator + lower;
    }
}
