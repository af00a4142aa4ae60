using Fieldwise.DataGen;
using Fieldwise.Tests.Assets;

namespace Fieldwise.Tests.Data;

/// <summary>
/// The nationality and league keys the database texts must come from: the app's translations.tsv
/// when it is there (rows "table TAB key TAB ten texts"), otherwise the generator's own key lists.
/// </summary>
internal static class TranslationKeys
{
    public static string TranslationsPath => Path.Combine(AssetPaths.DataFolder, "translations.tsv");

    public static (HashSet<string> Nationalities, HashSet<string> Leagues) Load()
    {
        if (File.Exists(TranslationsPath))
        {
            var nationalities = new HashSet<string>(StringComparer.Ordinal);
            var leagues = new HashSet<string>(StringComparer.Ordinal);
            foreach (string line in File.ReadLines(TranslationsPath))
            {
                string[] f = line.Split('\t');
                if (f.Length < 2) continue;
                if (f[0] == "nationalities") nationalities.Add(f[1]);
                else if (f[0] == "leagues") leagues.Add(f[1]);
            }
            if (nationalities.Count > 0 && leagues.Count > 0) return (nationalities, leagues);
        }
        var table = CountryTable.Default;
        return (new HashSet<string>(table.NationalityKeys, StringComparer.Ordinal), new HashSet<string>(table.LeagueKeys, StringComparer.Ordinal));
    }
}
