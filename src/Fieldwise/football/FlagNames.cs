/// <summary>
/// The names behind the choosers' flags, for their tooltips: a flag alone does not tell the
/// Netherlands from Luxembourg. Keys of the nationality and league tables, by the button's word.
/// </summary>
public static class FlagNames
{
    private static readonly Dictionary<string, (string nationality, string league)> Keys = new(StringComparer.Ordinal)
    {
        ["Spain"] = ("Spanish", "Spain"), ["England"] = ("English", "England"), ["France"] = ("French", "France"),
        ["Brazil"] = ("Brazilian", "Brazil"), ["Germany"] = ("German", "Germany"), ["Italia"] = ("Italian", "Italy"),
        ["Portugal"] = ("Portuguese", "Portugal"), ["Belgium"] = ("Belgian", "Belgium"), ["Argentina"] = ("Argentine", "Argentina"),
        ["Netherlands"] = ("Dutch", "Netherlands"), ["Uruguay"] = ("Uruguayan", "Uruguay"), ["Russia"] = ("Russian", "Russia"),
        ["Croatia"] = ("Croatian", "Croatia"), ["Colombia"] = ("Colombian", "Colombia"), ["Serbia"] = ("Serbian", "Serbia"),
        ["Mexico"] = ("Mexican", "Mexico"), ["Scotland"] = ("Scottish", "Scotland"), ["Algeria"] = ("Algerian", "Algeria"),
        ["Turkey"] = ("Turkish", "Turkey"), ["Austria"] = ("Austrian", "Austria"), ["Romania"] = ("Romanian", "Romania"),
        ["Poland"] = ("Polish", "Poland"), ["Ghana"] = ("Ghanaian", "Ghana"), ["Ukraine"] = ("Ukrainian", "Ukraine"),
        ["Sweden"] = ("Swedish", "Sweden"), ["Norway"] = ("Norwegian", "Norway"), ["Usa"] = ("American", "United States of America A"),
        ["Greece"] = ("Greek", "Greece"), ["Japan"] = ("Japanese", "Japan"), ["Venezuelan"] = ("Venezuelan", "Venezuela"),
        ["Morocco"] = ("Moroccan", "Morocco"), ["SouthAfrica"] = ("South African", "South Africa"), ["Egypt"] = ("Egyptian", "Egypt"),
        ["Iranian"] = ("Iranian", "Iran"), ["Tunusia"] = ("Tunisian", "Tunisia"), ["Chile"] = ("Chilean", "Chile"),
        ["Indonesia"] = ("Indonesian", "Indonesia"), ["Peru"] = ("Peruvian", "Peru"), ["Ireland"] = ("Irish", "Ireland"),
        ["SouthKorea"] = ("South Korean", "South Korea"), ["China"] = ("Chinese", "China"), ["SaudiArabia"] = ("Saudi Arabian", "Saudi Arabia"),
        ["BosniaAndHerzegovina"] = ("Bosnian", "Bosnia-Herzegovina"), ["CzechRepublic"] = ("Czech", "Czech Republic"),
        ["Luxembourg"] = ("Luxembourgian", "Luxembourg"), ["Uae"] = ("Emirati", "United Arab Emirates"), ["Thailand"] = ("Thai", "Thailand"),
        ["Ecuador"] = ("Ecuadorean", "Ecuador"), ["Bolivia"] = ("Bolivian", "Bolivia"),
    };

    /// <summary>The nationality of a nationality button's word in the language; "no preference" for its first button.</summary>
    public static string Nationality(string word, int languageId) => Name(word, languageId, league: false);

    /// <summary>The league of a league button's word in the language; "no preference" for its first button.</summary>
    public static string League(string word, int languageId) => Name(word, languageId, league: true);

    private static string Name(string word, int languageId, bool league)
    {
        if (word == "NoPreference") return TranslateDatabase.Text(TranslateDatabase.positions, "0", languageId);
        if (!Keys.TryGetValue(word, out var k)) return null;
        return TranslateDatabase.Text(league ? TranslateDatabase.leagues : TranslateDatabase.nationalities, league ? k.league : k.nationality, languageId);
    }
}
