using System.Globalization;

/// <summary>The codes of the settings, the texts they show, the five-band rule of the scales and the stored encodings.</summary>
public static class TacticCodes
{
    /// <summary>The formations in the order of the formation buttons.</summary>
    public static readonly string[] Formations =
    {
        "4-3-3 A", "4-3-3 B", "4-5-1", "4-2-3-1", "4-4-2 A", "4-4-2 B", "3-2-5", "3-2-3-2", "3-3-4 A", "3-3-4 B", "3-4-3 A", "3-4-3 B",
        "3-3-2-2", "3-5-2", "4-2-4 A", "4-2-4 B", "5-2-3 A", "5-2-3 B", "5-3-2", "5-3-1-1", "5-4-1 A", "5-4-1 B", "6-3-1 A", "6-3-1 B",
    };

    /// <summary>How many codes each choice setting has (0 up to the count minus one).</summary>
    public const int TacticCount = 5, LineCount = 3, MarkingCount = 2;

    /// <summary>Form limits of what users write: a name and a description.</summary>
    public const int NameLimit = 30, DescriptionLimit = 300;

    public static readonly string[] PressingBands = { "Don't press", "Sit deep", "Balanced", "Close down opposition", "Press high up the pitch" };
    public static readonly string[] StyleBands = { "Park the bus", "Defensive", "Neutral", "Attacking", "All-out attack" };
    public static readonly string[] TempoBands = { "Play around the back", "Slow build-up", "Play possession", "High-speed passing", "One-touch football" };

    /// <summary>The band of a scale value: thresholds 20, 40, 60 and 80, each opening the higher band; any integer has one.</summary>
    public static int ScaleBand(int value) => value < 20 ? 0 : value < 40 ? 1 : value < 60 ? 2 : value < 80 ? 3 : 4;

    private static string Code(int code) => code.ToString(CultureInfo.InvariantCulture);

    public static string TacticLabel(int code, int languageId) => TranslateDatabase.Text(TranslateDatabase.tactics, Code(code), languageId);
    public static string DefendersLineLabel(int code, int languageId) => TranslateDatabase.Text(TranslateDatabase.defenderLines, Code(code), languageId);
    public static string MidfieldersLineLabel(int code, int languageId) => TranslateDatabase.Text(TranslateDatabase.midfielderLines, Code(code), languageId);
    public static string ForwardsLineLabel(int code, int languageId) => TranslateDatabase.Text(TranslateDatabase.forwardLines, Code(code), languageId);
    public static string MarkingLabel(int code, int languageId) => TranslateDatabase.Text(TranslateDatabase.markings, Code(code), languageId);
    public static string OffsideTrapLabel(bool on, int languageId) => TranslateDatabase.Text(TranslateDatabase.offsideTraps, on ? "True" : "False", languageId);
    public static string PressingLabel(int value, int languageId) => TranslateDatabase.Text(TranslateDatabase.pressingIntervals, PressingBands[ScaleBand(value)], languageId);
    public static string StyleLabel(int value, int languageId) => TranslateDatabase.Text(TranslateDatabase.styleIntervals, StyleBands[ScaleBand(value)], languageId);
    public static string TempoLabel(int value, int languageId) => TranslateDatabase.Text(TranslateDatabase.tempoIntervals, TempoBands[ScaleBand(value)], languageId);
}
