using System.Xml.Linq;
using Fieldwise.Engine;
using Fieldwise.Tests.Frame;

namespace Fieldwise.Tests.Localisation.Screens;

/// <summary>
/// A small screen that carries the language panel the way Login, SignUp and Settings do: a
/// language button that opens it, key-bound labels, and a back key that follows the host's state.
/// </summary>
public sealed class LanguageHostScreen : Screen
{
    public const string Name = "LanguageHost";
    private readonly LanguagesHost host;

    public LanguageHostScreen(LanguagesHost host) { this.host = host; }

    public override void Build(Node root)
    {
        Kit.Background(root);
        Kit.Header(root, "Guide.title", null);
        Kit.Text(root, "squadLabel", "Guide.squadButton", Kit.Margin, 260, Kit.ContentWidth, 80);
        Kit.Text(root, "paddedLabel", "  Guide.doctorButton  ", Kit.Margin, 360, Kit.ContentWidth, 80);
        Kit.Text(root, "unknownKeyLabel", "Guide.noSuchKey", Kit.Margin, 460, Kit.ContentWidth, 80);
        Button languageButton = Kit.Button(root, "languageButton", "Common.languageButton", 0, -Kit.Margin * 2, Kit.ContentWidth,
            anchor: Kit.BottomCenter);
        HostController controller = root.Add<HostController>();
        controller.host = host;
        controller.languageButton = languageButton;
        LanguagesPanel.Build(root, host);
    }
}

/// <summary>The host's controller: finds the panel by type, opens it, and runs the back key as a host does.</summary>
public sealed class HostController : Component
{
    public LanguagesHost host;
    public Button languageButton;
    public Languages languages;
    public SceneCases sceneCases;
    /// <summary>Back-key presses that reached the host's Idle step.</summary>
    public int idleBacks;

    protected internal override void OnLoad() => sceneCases = SceneCases.Instance;

    protected internal override void OnStart()
    {
        languages = Runtime.FindObjectOfType<Languages>();
        languageButton.OnClick += languages.OpenPanel;
    }

    protected internal override void OnFrame()
    {
        if (!Runtime.Input.BackPressed) return;
        int state = host.State(sceneCases);
        if (state == host.ArabicImprovementState) return;
        if (state == host.LanguagesState) languages.ClosePanel();
        else idleBacks++;
    }
}

/// <summary>Shared steps of the screen tests.</summary>
public static class ScreenRig
{
    public const float AfterSlide = 0.3f;

    public static readonly string[] LanguageFiles =
    {
        "0_English.xml", "1_Turkish.xml", "2_Portuguese.xml", "3_Russian.xml", "4_Italian.xml",
        "5_German.xml", "6_French.xml", "7_Spanish.xml", "8_Dutch.xml",
    };

    private static readonly Dictionary<int, Dictionary<string, string>> files = new();

    /// <summary>A key's text straight from the shipped language file, or null when the file lacks it.</summary>
    public static string FileText(int languageId, string key)
    {
        lock (files)
        {
            if (!files.TryGetValue(languageId, out var texts))
            {
                texts = new Dictionary<string, string>(StringComparer.Ordinal);
                string path = Path.Combine(AppSetup.DataFolder, "languages", LanguageFiles[languageId]);
                foreach (XElement e in XDocument.Load(path).Root.Elements())
                {
                    string k = (string)e.Attribute("key");
                    if (k != null) texts.TryAdd(k, e.Value);
                }
                files[languageId] = texts;
            }
            return texts.TryGetValue(key, out string v) ? v : null;
        }
    }

    public static TestApp HostApp(LanguagesHost host, PlatformServices platform = null) =>
        new TestApp(rt => rt.Screens.Register(LanguageHostScreen.Name, () => new LanguageHostScreen(host)), platform);

    public static void OpenLanguages(TestApp t)
    {
        t.Driver.Tap("languageButton");
        t.Driver.Advance(AfterSlide);
    }

    /// <summary>Every key-bound label of the open screen must show its key's text in the language.</summary>
    public static void AssertLabelsIn(TestApp t, int languageId)
    {
        int seen = 0;
        foreach (LanguageKey k in t.Runtime.ScreenRoot.GetAllInChildren<LanguageKey>())
        {
            Label label = k.Node.Get<Label>();
            if (label == null || string.IsNullOrEmpty(k.key)) continue;
            string expected = FileText(languageId, k.key) ?? LanguageManager.ErrorText;
            Assert.True(expected == label.Text, $"{k.Node.Name} ({k.key}) in language {languageId}: expected \"{expected}\", shows \"{label.Text}\"");
            seen++;
        }
        // The language rows carry fixed names, so fewer labels are key-bound; those rows must not follow.
        Assert.True(seen >= 8, $"only {seen} key-bound labels were found");
        for (int id = 0; id < Languages.OwnNames.Length; id++)
        {
            Node row = t.Runtime.ScreenRoot.Find(Languages.ButtonNames[id] + "Text");
            if (row != null) Assert.Equal(Languages.OwnNames[id], row.Get<Label>().Text);
        }
    }

    /// <summary>Scrolls a list with the mouse wheel until the named widget lies wholly inside it.</summary>
    public static void ScrollIntoView(TestApp t, string listName, string name)
    {
        Node list = t.Driver.Find(listName);
        for (int i = 0; i < 80; i++)
        {
            Rect view = list.WorldRect, r = t.Driver.Find(name).WorldRect;
            if (r.Y >= view.Y - 0.5f && r.Bottom <= view.Bottom + 0.5f) return;
            float delta = r.Y < view.Y ? 1 : -1;
            t.Runtime.Enqueue(new Wheel(view.Center, delta));
            t.Driver.Step();
        }
        throw new InvalidOperationException($"'{name}' could not be scrolled into '{listName}'.");
    }
}
