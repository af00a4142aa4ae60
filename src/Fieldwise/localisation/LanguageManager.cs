using System.Globalization;
using System.Xml;
using Fieldwise.Engine;
using Holder;
using Mutual;

/// <summary>One text of a language file.</summary>
public class TextKeyValue
{
    public string key;
    public string value;
}

/// <summary>One parsed language file.</summary>
public class Language
{
    public List<TextKeyValue> textKeyValueList = new List<TextKeyValue>();
    public string languageString;
    public int languageId;
    // First entry per key, so a lookup gives what a walk of the list in order would give.
    internal readonly Dictionary<string, string> firstByKey = new Dictionary<string, string>(StringComparer.Ordinal);
}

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
        if (Loaded) return;
        Loaded = true;
        foreach (string file in languageFiles)
        {
            Language lang = ParseFile(file);
            if (lang != null) languages.Add(lang);
        }
    }

    /// <summary>One file into a language, or null (logged) when the file cannot be used at all.</summary>
    public static Language ParseFile(string file)
    {
        string name = Path.GetFileName(file);
        var doc = new XmlDocument();
        try
        {
            doc.Load(file);
        }
        catch (Exception e) when (e is XmlException || e is IOException || e is UnauthorizedAccessException)
        {
            MyFunctions.Log($"Language file {name} was skipped: {e.Message}", 3);
            return null;
        }

        XmlElement root = doc.DocumentElement;
        if (root == null || root.Name != "Language")
        {
            MyFunctions.Log($"Language file {name} was skipped: its root element is not <Language>.", 3);
            return null;
        }
        if (!root.HasAttribute("LANG") || !root.HasAttribute("ID"))
        {
            MyFunctions.Log($"Language file {name} was skipped: the root needs both LANG and ID attributes.", 3);
            return null;
        }
        if (!int.TryParse(root.GetAttribute("ID"), NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int id))
        {
            MyFunctions.Log($"Language file {name} was skipped: ID \"{root.GetAttribute("ID")}\" is not a whole number.", 3);
            return null;
        }

        var lang = new Language { languageString = root.GetAttribute("LANG"), languageId = id };
        int index = 0;
        foreach (XmlNode child in root.ChildNodes)
        {
            if (child is not XmlElement element) continue;
            index++;
            if (!element.HasAttribute("key"))
            {
                MyFunctions.Log($"Language file {name}: text number {index} (<{element.Name}>) has no key attribute and was skipped.", 2);
                continue;
            }
            var entry = new TextKeyValue { key = element.GetAttribute("key"), value = element.InnerText };
            lang.textKeyValueList.Add(entry);
            lang.firstByKey.TryAdd(entry.key, entry.value);
        }
        return lang;
    }

    /// <summary>The key's text in the current language, or "#Error" when no file of that language holds it.</summary>
    public string Translate(string key)
    {
        foreach (Language lang in languages)
        {
            if (lang.languageId != languageId) continue;
            if (key != null && lang.firstByKey.TryGetValue(key, out string value)) return value;
        }
        return ErrorText;
    }

    public void ChangeLanguage(int newLanguageId) => Prefs.ChangeLanguage(newLanguageId);
}

/// <summary>Binds a label to a text key; the label follows the current language every frame.</summary>
public class LanguageKey : Component
{
    public enum TextCase { Default = 0, Title = 1, Sentence = 2, Upper = 3, Lower = 4 }
    public enum UICase { Default = 0, Button = 1, Placeholder = 2 }

    public LanguageManager languageManager;
    public string key = "";
    public TextCase textCase;
    public UICase uiCase;
    private bool warned;

    protected override void OnStart()
    {
        languageManager = LanguageManager.Instance;
    }

    protected override void OnFrame() => Apply();

    /// <summary>Writes the key's current text into the label.</summary>
    public void Apply()
    {
        if (string.IsNullOrEmpty(key)) return;
        key = key.Trim(' ');
        LanguageManager manager = languageManager ?? LanguageManager.Instance;
        string text = manager != null ? manager.Translate(key) : LanguageManager.ErrorText;
        Label label = Node.Get<Label>();
        if (label == null) return;
        label.Text = text;
        if (!label.Rich && !warned)
        {
            // Once per label: the warning is about the label, not about each frame it is drawn.
            warned = true;
            MyFunctions.Log("Found a Text component: " + Node.Name, 2);
        }
    }
}
