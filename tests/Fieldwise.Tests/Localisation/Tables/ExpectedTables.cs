/*
 * Holds the expected keys and English texts as static arrays, in which position carries meaning.
 * The name lists stand in table order, and a tip's key is its index plus one, so the tip at index
 * 2, on the lowest selling price, has key "3". UntranslatedNationalities repeats the last seven
 * entries of NationalityKeys in the same order, so the two must change together.
 * AuthenticationTexts groups codes by shared text and thereby loses their order, which
 * AuthenticationKeyOrder builds separately from the same 83 keys. Odd spellings are part of the
 * keys and must match the data file character for character.
 */
namespace Fieldwise.Tests.Localisation.Tables;

/// <summary>
/// The keys and English texts the translation tables must hold, written out in full so that a
/// dropped, renamed or reordered row in data/translations.tsv fails a test.
/// </summary>
internal static class ExpectedTables
{
    /// <summary>Nationality names exactly as the local football database stores them, in table order.</summary>
    public static readonly string[] NationalityKeys =
    [
        "Afghan", "Albanian", "Algerian", "American", "Andorran", "Angolan",
        "Argentine", "Armenian", "Australian", "Austrian", "Azerbaijani", "Bahraini",
        "Bangladeshi", "Barbadian", "Basotho", "Belarusian", "Belgian", "Beninese",
        "Bermudian", "Bhutanese", "Bissau-Guinean", "Bolivian", "Bosnian", "Botswanan",
        "Brazilian", "Bruneian", "Bulgarian", "Burkinese", "Burmese", "Burundian",
        "Cambodian", "Cameroonian", "Canadian", "Cape Verdean", "Central African", "Chadian",
        "Chilean", "Chinese", "Colombian", "Comorian", "Congolese (DR)", "Congolese (Republic)",
        "Costa Rican", "Croatian", "Cuban", "Curaçaoan", "Cypriot", "Czech",
        "Danish", "Dominican (Republic)", "Dutch", "Dutch (Aruba)", "Ecuadorean", "Egyptian",
        "Emirati", "English", "English (Jersey)", "Equatorial Guinea", "Eritrean", "Estonian",
        "Ethiopian", "Faroese", "Finnish", "French", "French Guianan", "Gabonese",
        "Gambian", "Georgian", "German", "Ghanaian", "Gibraltarian", "Greek",
        "Grenadian", "Guadeloupean", "Guamanian", "Guatemalan", "Guinean", "Guyanese",
        "Haitian", "Honduran", "Hong Kongese", "Hungarian", "Icelandic", "Indian",
        "Indonesian", "Iranian", "Iraqi", "Irish", "Israelian", "Italian",
        "Ivorian", "Jamaican", "Japanese", "Jordaanse", "Kazakh", "Kenyan",
        "Kosovan", "Kyrgyzstanian", "Laotian", "Latvian", "Lebanese", "Liberian",
        "Libyan", "Liechtensteinian", "Lithuanian", "Luxembourgian", "Macanese", "Malagasy",
        "Malawian", "Malaysian", "Malian", "Maltese", "Martinican", "Mauritanian",
        "Mauritian", "Mexican", "Moldovan", "Montenegrin", "Montserratian", "Moroccan",
        "Mozambican", "Namibian", "Nepalese", "New Caledonian", "New Zealandian", "Nicaraguan",
        "Nigerian", "Nigerien", "North Korean", "North Macedonian", "Northern Irish", "Norwegian",
        "Omani", "Pakistani", "Palestinian", "Panamanian", "Papua New Guinean", "Paraguayan",
        "Peruvian", "Philippine", "Polish", "Portuguese", "Puerto Rican", "Qatari",
        "Réunionese", "Romanian", "Russian", "Rwandan", "Saint Kitts and Nevis", "Saint Lucian",
        "Salvadorean", "San Marinian", "São Tomé and Príncipe", "Saudi Arabian", "Scottish", "Senegalese",
        "Serbian", "Sierra Leonian", "Singaporean", "Slovak", "Slovene", "Solomonislands",
        "Somali", "South African", "South Korean", "South Sudanese", "Spanish", "Sudanese",
        "Surinamese", "Swazi", "Swedish", "Swiss", "Syrian", "Taiwanese",
        "Tajik", "Tanzanian", "Thai", "Timor-Leste", "Togolese", "Trinidadian",
        "Tunisian", "Turkish", "Turkmen", "Ugandan", "Ukrainian", "Uruguayan",
        "Uzbek", "Vanuatuan", "Venezuelan", "Vietnamese", "Welsh", "Yemeni",
        "Zambian", "Zimbabwean", "Antiguan", "Bahamian", "Belizean", "Fijian",
        "Jordanian", "Kuwaiti", "Vincentians",
    ];

    /// <summary>The nationalities shown in English in every language.</summary>
    public static readonly string[] UntranslatedNationalities =
        ["Antiguan", "Bahamian", "Belizean", "Fijian", "Jordanian", "Kuwaiti", "Vincentians"];

    /// <summary>League and cup names exactly as the local football database stores them, in table order.</summary>
    public static readonly string[] LeagueKeys =
    [
        "Albania", "Algeria", "Argentina", "Argentina 2nd League - Group A",
        "Argentina 2nd League - Group B", "Armenia", "Australia", "Austria",
        "Austria 2nd League", "Azerbaijan", "Belarus", "Belgium",
        "Belgium 2nd League", "Bolivia", "Bosnia-Herzegovina", "Brazil",
        "Brazil 2nd League", "Bulgaria", "Chile", "China",
        "Colombia", "Costa Rica", "Croatia", "Cyprus",
        "Czech Republic", "Denmark", "Ecuador", "Egypt",
        "England", "England 2nd League", "England 3rd League", "England 4th League",
        "England 5th League", "Estonia", "Faroe Islands", "Finland",
        "France", "France 2nd League", "France 3rd League", "Georgia",
        "Germany", "Greece", "Greece 2nd League", "Hong Kong",
        "Hungary", "Iceland", "India", "Indonesia",
        "Iran", "Ireland", "Israel", "Italy",
        "Italy 2nd League", "Italy 3rd League - Group A", "Italy 3rd League - Group B", "Italy 3rd League - Group C",
        "Japan", "Kazakhstan", "Latvia", "Lithuania",
        "Luxembourg", "Macedonia", "Malaysia", "Malta",
        "Mexico", "Mexico 2n League", "Moldova", "Montenegro",
        "Morocco", "Netherlands 2nd League", "Netherlands 3rd League", "New Zealand",
        "Northern Ireland", "Norway", "Paraguay", "Peru",
        "Poland", "Poland 2nd League", "Portugal", "Portugal 2nd League",
        "Qatar", "Romania", "Romania 2nd League", "Russia",
        "Russia 2nd League", "San Marino", "Saudi Arabia", "Scotland",
        "Scotland 2nd League", "Serbia", "Singapore", "Slovakia",
        "Slovenia", "South Africa", "South Korea", "Spain",
        "Spain 2nd League", "Spain 3rd League - Group A", "Spain 3rd League - Group B", "Spain 3rd League - Group C",
        "Spain 3rd League - Group D", "Sweden", "Sweden 2nd League", "Switzerland",
        "Switzerland 2nd League", "Thailand", "Netherlands", "The Netherlands",
        "Tunisia", "Turkey", "Turkey 2nd League", "Turkey 3rd League - Group A",
        "Turkey 3rd League - Group B", "Ukraine", "Ukraine 2nd League", "United Arab Emirates",
        "United States of America A", "Uruguay", "Uzbekistan", "Venezuela",
        "Wales", "Champions Cup", "Asian Champions Cup", "Euro Subs Cup",
        "Andorra", "Canada", "Ghana", "Gibraltar",
        "Kosovo", "Norway 2nd League", "USA 2nd League - Group A", "USA 2nd League - Group B",
        "Kuwait", "North Macedonia",
    ];

    /// <summary>English tip texts, key "1" first.</summary>
    public static readonly string[] TipTexts =
    [
        "When a player is penalized with a red card, they can be suspended for a maximum of 9 games.",
        "The Doctor can heal a player for a maximum of 3 match days at a time.",
        "The lowest price a player can be sold for is 0.75 times their own value.",
        "The highest price a player can be sold for is 2.5 times their own value.",
        "If you use secret training before using training camp, your opponent will not be notified.",
        "The lower leagues of the countries do not contribute to world domination.",
        "To complete the mission of world domination in a league, you just need to reach the team's goal.",
        "If you do not add a player to the match roster and he does not enter the game, his form will be refreshed after the match simulation.",
        "The Kickora transfer rule is not applied in cew battles.",
        "If you put your money in savings, you will get 2% interest on your money after the match simulation.",
        "Crew leagues and battle leagues do not earn tickets for the champions cup.",
        "Cup matches are always played on neutral ground.",
        "You can use the next season setting from the moderator tools to create leagues with less coins.",
        "Transfer simulations take place 9 times a day.",
        "Battle leagues change every 14 days.",
        "To activate the nationality bonus, there must be 6 players of the same nationality in the starting 11.",
        "Your rank is determined by the total medal points in 4 slots.",
        "The general average rule is applied in Kickora.",
        "The away goals rule still applies in Kickora.",
        "As the number of weeks in the league progresses, the chances of sales increase.",
        "You can only buy Bayern Munich players from the German league with the scout.",
        "Special offers are only available in leagues with club fund compensation open.",
        "Even if you do not play in the cup match, the red card penalty of your players is reduced by 1 day.",
        "When you start the champions cup, your squad and your money in the vault are protected.",
        "When you create a league, the match simulation time of that league is related to the flag in your profile.",
    ];

    /// <summary>English text of every authentication error code, grouped by text.</summary>
    public static readonly (string[] Keys, string English)[] AuthenticationTexts =
    [
        (["-1", "1", "2", "3", "10", "15", "16", "20", "21", "25", "26", "27", "39", "40", "42", "43", "44", "45", "46", "47", "48", "49", "50", "51", "52", "53", "54", "55", "56", "57", "59", "60", "61", "62", "63", "64", "67", "68", "69", "70", "71", "72", "73", "75", "76", "77", "78", "1000"], "Something went wrong."),
        (["0"], "-"),
        (["4", "9", "17", "24"], "Please login account again."),
        (["5"], "This account has been disabled."),
        (["6"], "This Email address is already registered in the system."),
        (["7"], "This operation was not allowed."),
        (["8"], "This Email address is already linked to an account."),
        (["11"], "Please enter a valid Email address."),
        (["12"], "Email or password is wrong. Please check again."),
        (["13"], "Too many requests have been made."),
        (["14"], "The user account was not found."),
        (["18"], "User information has changed. Please login again."),
        (["19"], "Connection error. Please check your internet and try again."),
        (["22"], "Invalid user."),
        (["23"], "The password can not be less than 6 characters."),
        (["28", "32"], "Failed to send password reset mail."),
        (["29"], "Invalid phone number."),
        (["30"], "Please enter a valid phone number."),
        (["31"], "Invalid e-mail address."),
        (["33"], "Invalid verification code."),
        (["34"], "Invalid verification ID."),
        (["35"], "Please enter a valid verification code."),
        (["36"], "Please enter a valid verification ID."),
        (["37"], "Email cannot be empty."),
        (["38"], "Password cannot be empty."),
        (["41"], "The SMS code has expired."),
        (["58"], "The transaction was canceled."),
        (["65"], "Authentication failed."),
        (["66"], "Phone number not found."),
        (["74"], "You need to confirm your e-mail address in order to perform this operation."),
        (["10000"], "Password reset email has been sent successfully."),
        (["10001"], "Password has been changed."),
    ];

    /// <summary>The authentication table's key order: "-1", "0" to "78", then "1000", "10000", "10001".</summary>
    public static string[] AuthenticationKeyOrder()
    {
        // The order is built rather than read off AuthenticationTexts, because flattening those
        // groups would give "-1", "1", "2", "3", "10" and so on, with "0" only after the whole
        // first group. Keys are strings here as in the table, and sorting them as strings would
        // not help either: "10" would come before "2". Starting with "-1" shifts the codes that
        // follow by one place, so code 0 sits at index 1 and code 41 at index 42.
        var keys = new List<string> { "-1" };
        // Both ends are included, which gives 79 keys from "0" to "78" without gaps or leading
        // zeros. Each of them also appears in exactly one group of AuthenticationTexts, so a new
        // code 79 would need the upper bound raised here and a text added there; doing only one
        // leaves the two members with different key sets. The invariant culture keeps the digits
        // independent of the regional settings of the machine that runs the tests, which matters
        // because keys are compared as text.
        for (int code = 0; code <= 78; code++) keys.Add(code.ToString(System.Globalization.CultureInfo.InvariantCulture));
        // These codes lie outside the unbroken range, so they are listed by hand and must stay
        // last and in this order. They take indexes 80, 81 and 82, directly after "78" at index
        // 79. "1000" shares the general error text of the first group in AuthenticationTexts,
        // while "10000" and "10001" each have a text of their own that reports success.
        keys.AddRange(["1000", "10000", "10001"]);
        // The result has 83 entries: one for "-1", 79 from the loop and three at the end. The
        // spread copies the list into a new array on each call, so a caller may sort or change its
        // result without affecting another test. The arrays in the fields above are different:
        // `readonly` fixes only the reference, their elements can still be written and are shared
        // by whatever reads them, so treat those as read-only.
        return [.. keys];
    }
}
