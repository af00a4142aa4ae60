using System;
using System.Collections.Generic;
using System.Globalization;
using Mutual;

/// <summary>
/// The guide's topic texts: <see cref="guide"/> maps a topic key to eleven texts in the column
/// order 0 English, 1 Turkish, 2 Portuguese, 3 Russian, 4 Italian, 5 German, 6 French,
/// 7 Spanish, 8 Dutch, 9 Romanian, 10 Arabic. Only columns 0..8 are ever shown.
/// </summary>
/// <remarks>Built once from data/guide.tsv the first time it is read, and never changed.</remarks>
public static class GuideDatabase
{
    public const int ColumnCount = 11;
    public const string FileName = "guide.tsv";

    /// <summary>The four categories of the guide screen with their topics.</summary>
    public static readonly IReadOnlyList<GuideCategory> categories = new[]
    {
        new GuideCategory("Team", "Squad", "LineUp", "TacticOverview", "TacticBasic", "TacticOther", "Specialists"),
        new GuideCategory("Staff", "Scout", "DataAnalyst", "Doctor", "Lawyer"),
        new GuideCategory("MatchPreparation", "Camp", "Referee", "FriendlyMatch", "Crew"),
        new GuideCategory("Upgrades", "Training", "Sponsors", "Stadium", "TransferList"),
    };

    /// <summary>Topic keys in the table's insertion order.</summary>
    public static readonly IReadOnlyList<string> topicKeys = new[]
    {
        "Squad", "LineUp", "TacticOverview", "TacticBasic", "TacticOther", "Specialists", "Scout",
        "DataAnalyst", "Doctor", "Lawyer", "Camp", "Referee", "FriendlyMatch", "Training", "Sponsors",
        "Stadium", "TransferList", "Crew",
    };

    public static readonly Dictionary<string, List<string>> guide;

    private static readonly object warnLock = new object();
    private static readonly HashSet<string> warnedTopics = new HashSet<string>(StringComparer.Ordinal);

    static GuideDatabase()
    {
        guide = Parse(LocalisationData.PathOf(FileName));
    }

    /// <summary>
    /// Parses a guide file without touching the static table. Row form: topic key, column number
    /// (0..10) and the text, tab-separated; every topic needs every column exactly once.
    /// </summary>
    /// <exception cref="TranslationDataException">The file cannot be read, a row is malformed or a text is missing.</exception>
    public static Dictionary<string, List<string>> Parse(string path)
    {
        var texts = new Dictionary<string, string[]>(StringComparer.Ordinal);
        foreach (string topic in topicKeys)
            texts[topic] = new string[ColumnCount];

        foreach ((int line, string[] fields) in LocalisationData.ReadRows(path))
        {
            if (fields.Length != 3)
                throw new TranslationDataException(path, line, $"expected 3 tab-separated fields (topic, column, text), found {fields.Length}");
            if (!texts.TryGetValue(fields[0], out string[] columns))
                throw new TranslationDataException(path, line, $"unknown topic \"{fields[0]}\"");
            if (!int.TryParse(fields[1], NumberStyles.None, CultureInfo.InvariantCulture, out int column) || column >= ColumnCount)
                throw new TranslationDataException(path, line, $"the column \"{fields[1]}\" is not a number from 0 to {ColumnCount - 1}");
            if (columns[column] != null)
                throw new TranslationDataException(path, line, $"the topic \"{fields[0]}\" has column {column} twice");
            if (fields[2].Length == 0)
                throw new TranslationDataException(path, line, $"the text of the topic \"{fields[0]}\", column {column}, is empty");
            columns[column] = fields[2];
        }

        var table = new Dictionary<string, List<string>>(StringComparer.Ordinal);
        foreach (string topic in topicKeys)
        {
            string[] columns = texts[topic];
            int missing = Array.IndexOf(columns, null);
            if (missing >= 0)
                throw new TranslationDataException(path, 0, $"the topic \"{topic}\" has no text for column {missing}");
            table.Add(topic, new List<string>(columns));
        }
        return table;
    }

    /// <summary>
    /// The text of <paramref name="topic"/> for the screen's language id. Never throws: an unknown
    /// topic gives the key itself (warned once), and any id but 0..8 reads English, because
    /// the guide's columns 9 and 10 are not the languages of ids 9 and 10.
    /// </summary>
    public static string Text(string topic, int languageId)
    {
        if (topic == null) return string.Empty;
        if (!guide.TryGetValue(topic, out List<string> columns))
        {
            bool first;
            lock (warnLock) first = warnedTopics.Add(topic);
            if (first) MyFunctions.Log($"Guide topic \"{topic}\" is missing; showing the key itself.", 2);
            return topic;
        }
        return columns[languageId >= 0 && languageId <= 8 ? languageId : 0];
    }
}
