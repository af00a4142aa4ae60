using System;
using System.Collections.Generic;
using Mutual;

/// <summary>
/// Fixed tables that turn the values the app shows (position and tactic codes, band labels,
/// nationality and league names, tips, service error codes) into texts in every language.
/// Each maps a key to ten texts in language-id order: 0 English, 1 Turkish, 2 Portuguese,
/// 3 Russian, 4 Italian, 5 German, 6 French, 7 Spanish, 8 Dutch, 9 Arabic.
/// </summary>
/// <remarks>
/// Built once from data/translations.tsv the first time any table is read, and never changed.
/// The tables are plain dictionaries filled in file order with no removals, so enumerating one
/// (the first screen does it for the tips) yields the keys in file order.
/// </remarks>
public static class TranslateDatabase
{
    public const int LanguageCount = 10;
    public const string FileName = "translations.tsv";

    /// <summary>Every table the file may hold, with the number of keys it must hold.</summary>
    public static readonly IReadOnlyDictionary<string, int> ExpectedKeyCounts = new Dictionary<string, int>(StringComparer.Ordinal)
    {
        ["positions"] = 10,
        ["specificPositions"] = 26,
        ["tactics"] = 10,
        ["defenderLines"] = 6,
        ["midfielderLines"] = 6,
        ["forwardLines"] = 6,
        ["markings"] = 4,
        ["offsideTraps"] = 4,
        ["pressingIntervals"] = 5,
        ["styleIntervals"] = 5,
        ["tempoIntervals"] = 5,
        ["nationalities"] = 201,
        ["leagues"] = 134,
        ["kickoraTips"] = 25,
        ["authenticationExceptions"] = 83,
        ["realtimeDatabaseExceptions"] = 3,
        ["setUsernameExceptions"] = 4,
        ["others"] = 3,
    };

    public static readonly Dictionary<string, List<string>> positions;
    public static readonly Dictionary<string, List<string>> specificPositions;
    public static readonly Dictionary<string, List<string>> tactics;
    public static readonly Dictionary<string, List<string>> defenderLines;
    public static readonly Dictionary<string, List<string>> midfielderLines;
    public static readonly Dictionary<string, List<string>> forwardLines;
    public static readonly Dictionary<string, List<string>> markings;
    public static readonly Dictionary<string, List<string>> offsideTraps;
    public static readonly Dictionary<string, List<string>> pressingIntervals;
    public static readonly Dictionary<string, List<string>> styleIntervals;
    public static readonly Dictionary<string, List<string>> tempoIntervals;
    public static readonly Dictionary<string, List<string>> nationalities;
    public static readonly Dictionary<string, List<string>> leagues;
    public static readonly Dictionary<string, List<string>> kickoraTips;
    public static readonly Dictionary<string, List<string>> authenticationExceptions;
    public static readonly Dictionary<string, List<string>> realtimeDatabaseExceptions;
    public static readonly Dictionary<string, List<string>> setUsernameExceptions;
    public static readonly Dictionary<string, List<string>> others;

    private static readonly object warnLock = new object();
    private static readonly HashSet<(object table, string key)> warnedKeys = new HashSet<(object, string)>();

    static TranslateDatabase()
    {
        string path = LocalisationData.PathOf(FileName);
        Dictionary<string, Dictionary<string, List<string>>> tables = Parse(path);
        foreach (KeyValuePair<string, int> expected in ExpectedKeyCounts)
        {
            int count = tables[expected.Key].Count;
            // An empty table would turn every text of its screens into raw keys: refuse to start.
            if (count == 0)
                throw new TranslationDataException(path, 0, $"the table \"{expected.Key}\" has no rows");
            if (count != expected.Value)
                MyFunctions.Log($"{path}: the table \"{expected.Key}\" holds {count} keys, {expected.Value} expected.", 2);
        }

        positions = tables["positions"];
        specificPositions = tables["specificPositions"];
        tactics = tables["tactics"];
        defenderLines = tables["defenderLines"];
        midfielderLines = tables["midfielderLines"];
        forwardLines = tables["forwardLines"];
        markings = tables["markings"];
        offsideTraps = tables["offsideTraps"];
        pressingIntervals = tables["pressingIntervals"];
        styleIntervals = tables["styleIntervals"];
        tempoIntervals = tables["tempoIntervals"];
        nationalities = tables["nationalities"];
        leagues = tables["leagues"];
        kickoraTips = tables["kickoraTips"];
        authenticationExceptions = tables["authenticationExceptions"];
        realtimeDatabaseExceptions = tables["realtimeDatabaseExceptions"];
        setUsernameExceptions = tables["setUsernameExceptions"];
        others = tables["others"];
    }

    /// <summary>
    /// Parses a translation file into its tables, keyed by table name; every known table is
    /// present, empty when the file has no rows for it. Does not touch the static tables.
    /// Row form: table, key and the ten texts, tab-separated.
    /// </summary>
    /// <exception cref="TranslationDataException">The file cannot be read or a row is malformed.</exception>
    public static Dictionary<string, Dictionary<string, List<string>>> Parse(string path)
    {
        var tables = new Dictionary<string, Dictionary<string, List<string>>>(StringComparer.Ordinal);
        foreach (string name in ExpectedKeyCounts.Keys)
            tables[name] = new Dictionary<string, List<string>>(StringComparer.Ordinal);

        foreach ((int line, string[] fields) in LocalisationData.ReadRows(path))
        {
            if (fields.Length != 2 + LanguageCount)
                throw new TranslationDataException(path, line, $"expected {2 + LanguageCount} tab-separated fields (table, key, {LanguageCount} texts), found {fields.Length}");
            if (!tables.TryGetValue(fields[0], out Dictionary<string, List<string>> table))
                throw new TranslationDataException(path, line, $"unknown table \"{fields[0]}\"");
            string key = fields[1];
            if (key.Length == 0)
                throw new TranslationDataException(path, line, "the key is empty");
            if (table.ContainsKey(key))
                throw new TranslationDataException(path, line, $"the key \"{key}\" appears twice in the table \"{fields[0]}\"");

            var texts = new List<string>(LanguageCount);
            for (int i = 0; i < LanguageCount; i++)
            {
                if (fields[2 + i].Length == 0)
                    throw new TranslationDataException(path, line, $"the text of language {i} for the key \"{key}\" is empty");
                texts.Add(fields[2 + i]);
            }
            table.Add(key, texts);
        }
        return tables;
    }

    /// <summary>
    /// The text of <paramref name="key"/> at <paramref name="languageId"/>. Never throws:
    /// an unknown key gives the key itself (warned once per table and key), and a language id
    /// outside 0..9 reads the English column.
    /// </summary>
    public static string Text(Dictionary<string, List<string>> table, string key, int languageId)
    {
        if (key == null) return string.Empty;
        if (table == null || !table.TryGetValue(key, out List<string> texts) || texts == null || texts.Count == 0)
        {
            WarnOnce(table, key);
            return key;
        }
        int column = languageId >= 0 && languageId < LanguageCount && languageId < texts.Count ? languageId : 0;
        return texts[column] ?? key;
    }

    private static void WarnOnce(Dictionary<string, List<string>> table, string key)
    {
        lock (warnLock)
        {
            if (!warnedKeys.Add((table ?? (object)warnedKeys, key))) return;
        }
        MyFunctions.Log($"Translation key \"{key}\" is missing from the table {NameOf(table)}; showing the key itself.", 2);
    }

    private static string NameOf(Dictionary<string, List<string>> table)
    {
        if (table == null) return "(none)";
        (string name, Dictionary<string, List<string>> field)[] named =
        {
            ("positions", positions), ("specificPositions", specificPositions), ("tactics", tactics),
            ("defenderLines", defenderLines), ("midfielderLines", midfielderLines), ("forwardLines", forwardLines),
            ("markings", markings), ("offsideTraps", offsideTraps), ("pressingIntervals", pressingIntervals),
            ("styleIntervals", styleIntervals), ("tempoIntervals", tempoIntervals), ("nationalities", nationalities),
            ("leagues", leagues), ("kickoraTips", kickoraTips), ("authenticationExceptions", authenticationExceptions),
            ("realtimeDatabaseExceptions", realtimeDatabaseExceptions), ("setUsernameExceptions", setUsernameExceptions),
            ("others", others),
        };
        foreach ((string name, Dictionary<string, List<string>> field) in named)
            if (ReferenceEquals(field, table)) return "\"" + name + "\"";
        return "(not a shipped table)";
    }
}
