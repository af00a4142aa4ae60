using System.Globalization;

/// <summary>
/// The culture whose text order belongs to each language id, so a list of translated names sorts
/// the way readers of that language expect, whatever the device's own culture.
/// </summary>
public static class LanguageCulture
{
    // In language id order: English, Turkish, Portuguese, Russian, Italian, German, French, Spanish, Dutch, Arabic.
    private static readonly string[] Names = { "en", "tr", "pt", "ru", "it", "de", "fr", "es", "nl", "ar" };
    private static readonly CultureInfo[] Cultures = new CultureInfo[Names.Length];

    /// <summary>The culture of <paramref name="languageId"/>; an unknown id gets the current culture.</summary>
    public static CultureInfo For(int languageId)
    {
        if ((uint)languageId >= (uint)Names.Length) return CultureInfo.CurrentCulture;
        return Cultures[languageId] ??= CultureInfo.GetCultureInfo(Names[languageId]);
    }
}
