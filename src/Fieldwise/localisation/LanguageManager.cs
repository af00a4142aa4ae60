using System.Globalization;
using System.Xml;
using Fieldwise.Engine;
using Holder;
using Mutual;

/// <summary>
/// Holds every language file's texts and the current language id; lives for the whole run and
/// serves the key-bound labels of every screen.
/// </summary>
public class LanguageManager : Component
{
    public const string ErrorText = "#Error";

    private static LanguageManager instance;
    public static LanguageManager Instance => instance != null && !instance.IsDestroyed ? instance : null;

    public List<Language> languages = new List<Language>();
    /// <summary>The language files in load order (absolute paths).</summary>
    public List<string> languageFiles = new List<string>();
    public int languageId;
    public bool Loaded { get; private set; }

    protected override void OnLoad()
    {
        instance = this;
        Runtime.DontDestroyOnLoad(Database.Colors.TopOf(Node));
        languageId = Prefs.GetLanguage();
    }

    protected override void OnStart() => LoadLanguageFiles();

    /// <summary>The language files of a data folder, in id order (0_English.xml .. 8_Dutch.xml).</summary>
    public static List<string> ShippedFiles(string dataFolder)
    {
        string dir = Path.Combine(dataFolder, "languages");
        if (!Directory.Exists(dir)) return new List<string>();
        return Directory.GetFiles(dir, "*.xml")
            .OrderBy(f => LeadingNumber(Path.GetFileName(f)))
            .ThenBy(f => Path.GetFileName(f), StringComparer.Ordinal)
            .ToList();
    }

    private static int LeadingNumber(string name)
    {
        int i = 0;
        while (i < name.Length && char.IsAsciiDigit(name[i])) i++;
        return i > 0 && int.TryParse(name.AsSpan(0, i), NumberStyles.None, CultureInfo.InvariantCulture, out int n) ? n : int.MaxValue;
    }

    /// <summary>Parses every file once. A broken file, or a broken entry, is skipped and logged; the rest still load.</summary>
    public void LoadLanguageFiles()
    {
        if (!Loaded) LoadParsed(ParseFiles(languageFiles));
    }

    /// <summary>Takes the languages of <see cref="languageFiles"/> parsed elsewhere (<see cref="ParseFiles"/>), unless loaded already.</summary>
    public void LoadParsed(List<Language> parsed)
    {
        if (Loaded) return;
        Loaded = true;
        languages.AddRange(parsed);
    }

    /// <summary>The files' languages in order, the broken ones skipped and logged; safe on any thread.</summary>
    public static List<Language> ParseFiles(IEnumerable<string> files)
    {
        var parsed = new List<Language>();
        foreach (string file in files)
        {
            Language lang = ParseFile(file);
            if (lang != null) parsed.Add(lang);
        }
        return parsed;
    }

    /// <summary>One file into a language, or null (logged) when the file cannot be used at all.</summary>
    public static Language ParseFile(string file)
    {
        string name = Path.GetFileName(file);
        try
        {
            return Read(file, name, out string problem) ?? Skipped(name, problem);
        }
        catch (Exception e) when (e is XmlException || e is IOException || e is UnauthorizedAccessException)
        {
            return Skipped(name, e.Message);
        }
    }

    private static Language Skipped(string name, string why)
    {
        MyFunctions.Log($"Language file {name} was skipped: {why}", 3);
        return null;
    }

    // Read as a stream: the files are read once at start-up and a document tree of each would only
    // be thrown away. A DTD is refused, so a file cannot pull in entities or other files.
    private static readonly XmlReaderSettings ReaderSettings = new XmlReaderSettings
    {
        DtdProcessing = DtdProcessing.Prohibit,
        IgnoreComments = true,
        IgnoreProcessingInstructions = true,
        XmlResolver = null,
    };

    private static Language Read(string file, string name, out string problem)
    {
        problem = null;
        using XmlReader reader = XmlReader.Create(file, ReaderSettings);
        if (reader.MoveToContent() != XmlNodeType.Element || reader.Name != "Language")
        {
            problem = "its root element is not <Language>.";
            return null;
        }
        string langAttr = reader.GetAttribute("LANG"), idAttr = reader.GetAttribute("ID");
        if (langAttr == null || idAttr == null)
        {
            problem = "the root needs both LANG and ID attributes.";
            return null;
        }
        if (!int.TryParse(idAttr, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int id))
        {
            problem = $"ID \"{idAttr}\" is not a whole number.";
            return null;
        }

        var lang = new Language { languageString = langAttr, languageId = id };
        if (reader.IsEmptyElement)
        {
            while (reader.Read()) { }
            return lang;
        }
        reader.Read();
        int index = 0;
        var skipped = new List<string>();
        while (!reader.EOF && !(reader.NodeType == XmlNodeType.EndElement && reader.Depth == 0))
        {
            if (reader.NodeType != XmlNodeType.Element || reader.Depth != 1)
            {
                reader.Read();
                continue;
            }
            index++;
            string element = reader.Name;
            string key = reader.GetAttribute("key");
            string text = ElementText(reader);
            if (key == null)
            {
                skipped.Add($"text number {index} (<{element}>) has no key attribute and was skipped.");
                continue;
            }
            lang.textKeyValueList.Add(new TextKeyValue { key = key, value = text });
            lang.firstByKey.TryAdd(key, text);
        }
        // Read to the end so that a fault after the root still rejects the file as a whole.
        while (reader.Read()) { }
        foreach (string s in skipped) MyFunctions.Log($"Language file {name}: {s}", 2);
        return lang;
    }

    /// <summary>All text inside the element, nested elements' text included, tags dropped; leaves the reader after it.</summary>
    private static string ElementText(XmlReader reader)
    {
        if (reader.IsEmptyElement)
        {
            reader.Read();
            return "";
        }
        int depth = reader.Depth;
        string single = null;
        System.Text.StringBuilder many = null;
        while (reader.Read() && !(reader.NodeType == XmlNodeType.EndElement && reader.Depth == depth))
        {
            switch (reader.NodeType)
            {
                case XmlNodeType.Text:
                case XmlNodeType.CDATA:
                case XmlNodeType.SignificantWhitespace:
                    if (single == null && many == null) single = reader.Value;
                    else (many ??= new System.Text.StringBuilder(single)).Append(reader.Value);
                    break;
            }
        }
        reader.Read();
        return many?.ToString() ?? single ?? "";
    }

    /// <summary>The language whose texts stand in for a language that has no readable file.</summary>
    public const int FallbackLanguageId = 0;

    private readonly HashSet<int> fallbackWarned = new HashSet<int>();

    /// <summary>
    /// The key's text in the current language, or "#Error" when no file of that language holds it.
    /// A language none of whose files could be read shows the English texts instead.
    /// </summary>
    public string Translate(string key)
    {
        int id = languageId;
        if (id != FallbackLanguageId && !HasLanguage(id))
        {
            // Once per language, not once per label and frame.
            if (fallbackWarned.Add(id))
                MyFunctions.Log($"No readable language file for language {id}: its texts are shown in English.", 2);
            id = FallbackLanguageId;
        }
        foreach (Language lang in languages)
        {
            if (lang.languageId != id) continue;
            if (key != null && lang.firstByKey.TryGetValue(key, out string value)) return value;
        }
        return ErrorText;
    }

    // A plain loop: labels translate every frame, and a frame must not allocate.
    private bool HasLanguage(int id)
    {
        for (int i = 0; i < languages.Count; i++)
            if (languages[i].languageId == id) return true;
        return false;
    }

    public void ChangeLanguage(int newLanguageId) => Prefs.ChangeLanguage(newLanguageId);
}
