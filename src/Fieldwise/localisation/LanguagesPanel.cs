using Fieldwise.Engine;
using Holder;
using Mutual;
using static Taps;

/// <summary>
/// Which screen a language panel sits in: the screen's own state field and the values that mean
/// "panel open" and "Arabic notice open" in it. The host reads it for its language button and its
/// back key; the panel itself always writes all three hosts' fields together.
/// </summary>
public sealed class LanguagesHost
{
    public static readonly LanguagesHost Login = new LanguagesHost("Login",
        s => (int)s.login, (s, v) => s.login = (SceneCases.Login)v,
        (int)SceneCases.Login.Languages, (int)SceneCases.Login.ArabicImprovement);

    public static readonly LanguagesHost SignUp = new LanguagesHost("SignUp",
        s => (int)s.signUp, (s, v) => s.signUp = (SceneCases.SignUp)v,
        (int)SceneCases.SignUp.Languages, (int)SceneCases.SignUp.ArabicImprovement);

    public static readonly LanguagesHost Settings = new LanguagesHost("Settings",
        s => (int)s.settings, (s, v) => s.settings = (SceneCases.Settings)v,
        (int)SceneCases.Settings.Languages, (int)SceneCases.Settings.ArabicImprovement);

    public const int Idle = 0;

    private readonly Func<SceneCases, int> get;
    private readonly Action<SceneCases, int> set;

    public string Name { get; }
    /// <summary>The host's state value while the language panel is open.</summary>
    public int LanguagesState { get; }
    /// <summary>The host's state value while the Arabic notice is open; its back key does nothing then.</summary>
    public int ArabicImprovementState { get; }

    public LanguagesHost(string name, Func<SceneCases, int> get, Action<SceneCases, int> set, int languagesState, int arabicImprovementState)
    {
        Name = name;
        this.get = get ?? throw new ArgumentNullException(nameof(get));
        this.set = set ?? throw new ArgumentNullException(nameof(set));
        LanguagesState = languagesState;
        ArabicImprovementState = arabicImprovementState;
    }

    public int State(SceneCases cases) => cases == null ? Idle : get(cases);
    public void SetState(SceneCases cases, int value) { if (cases != null) set(cases, value); }
    public bool IsPanelOpen(SceneCases cases) => State(cases) == LanguagesState;
    public bool IsNoticeOpen(SceneCases cases) => State(cases) == ArabicImprovementState;

    public override string ToString() => Name;
}

/// <summary>
/// The language-choice panel: ten language buttons and the notice shown for Arabic. It only reacts
/// to its own buttons; the host screen opens it and handles the back key.
/// </summary>
public class Languages : Component
{
    public const float SlideTime = 0.25f;
    public const int ArabicId = 9;

    /// <summary>Button names in language-id order (0 English .. 8 Dutch, 9 Arabic).</summary>
    public static readonly string[] ButtonNames =
    {
        "englishButton", "turkishButton", "portugueseButton", "russianButton", "italianButton",
        "germanButton", "frenchButton", "spanishButton", "dutchButton", "arabicButton",
    };

    /// <summary>
    /// Each language by its own name, whatever language is current and whether or not its file could
    /// be read, so a user can always find their own. Arabic's script is not in the app's fonts: its
    /// row keeps a translated name.
    /// </summary>
    public static readonly string[] OwnNames =
    {
        "English", "Türkçe", "Português", "Русский", "Italiano", "Deutsch", "Français", "Español", "Nederlands",
    };

    public Node languagesPanel;
    public Button englishButton, turkishButton, portugueseButton, russianButton, italianButton,
        germanButton, frenchButton, spanishButton, dutchButton, arabicButton;
    public Node arabicImprovementPopUpPanel;
    public Button arabicImprovementPopUpCloseButton, arabicImprovementPopUpOkayButton;
    /// <summary>The back arrow of the panel's title bar.</summary>
    public Button languagesBackButton;
    public LanguageManager languageManager;
    public SceneCases sceneCases;

    /// <summary>The screen the panel sits in.</summary>
    public LanguagesHost host;

    /// <summary>
    /// What the title bar's back arrow does: the host's own back-key step while the panel is open
    /// (Settings closes the panel its own way). Unset, the arrow runs <see cref="ClosePanel"/>.
    /// </summary>
    public Action backAction;

    public Button[] LanguageButtons => new[]
    {
        englishButton, turkishButton, portugueseButton, russianButton, italianButton,
        germanButton, frenchButton, spanishButton, dutchButton, arabicButton,
    };

    protected override void OnLoad()
    {
        languageManager = LanguageManager.Instance;
        sceneCases = SceneCases.Instance;
    }

    protected override void OnStart()
    {
        Button[] buttons = LanguageButtons;
        for (int id = 0; id < buttons.Length; id++)
        {
            int chosen = id;
            On(buttons[id], () => ChangeLanguage(chosen));
        }
        On(arabicImprovementPopUpCloseButton, CloseArabicImprovementPopUp);
        On(arabicImprovementPopUpOkayButton, CloseArabicImprovementPopUp);
        On(languagesBackButton, () => (backAction ?? ClosePanel)());
    }

    /// <summary>The tick of each language button, in language-id order.</summary>
    public readonly Node[] checks = new Node[ButtonNames.Length];

    protected override void OnFrame()
    {
        int current = languageManager?.languageId ?? Prefs.GetLanguage();
        for (int id = 0; id < checks.Length; id++)
            if (checks[id] != null) checks[id].ActiveSelf = id == current;
    }

    /// <summary>The host's language button: slide the panel in from the left and set the host's state to Languages.</summary>
    public void OpenPanel()
    {
        TweenManager.LeftToCenter(languagesPanel, SlideTime);
        host?.SetState(sceneCases, host.LanguagesState);
    }

    /// <summary>A language button: ids 0..8 become current and are stored; Arabic shows the notice and makes English current.</summary>
    public void ChangeLanguage(int newLanguageId)
    {
        if (newLanguageId < ArabicId)
        {
            if (languageManager != null) languageManager.ChangeLanguage(newLanguageId);
            else Prefs.ChangeLanguage(newLanguageId);
            ClosePanel();
            return;
        }

        TweenManager.RightToCenter(arabicImprovementPopUpPanel, SlideTime);
        // Arabic is never stored: English stands in until its texts exist.
        Prefs.ChangeLanguage(0);
        ClosePanel();
        if (sceneCases == null) return;
        sceneCases.login = SceneCases.Login.ArabicImprovement;
        sceneCases.signUp = SceneCases.SignUp.ArabicImprovement;
        sceneCases.settings = SceneCases.Settings.ArabicImprovement;
    }

    /// <summary>Slides the panel out to the left and sets the three hosts' states to Idle.</summary>
    public void ClosePanel()
    {
        TweenManager.CenterToLeft(languagesPanel, SlideTime);
        SetAllIdle();
    }

    /// <summary>Either button of the Arabic notice: slide it out to the right and set the three hosts' states to Idle.</summary>
    public void CloseArabicImprovementPopUp()
    {
        TweenManager.CenterToRight(arabicImprovementPopUpPanel, SlideTime);
        SetAllIdle();
    }

    private void SetAllIdle()
    {
        if (sceneCases == null) return;
        sceneCases.signUp = SceneCases.SignUp.Idle;
        sceneCases.login = SceneCases.Login.Idle;
        sceneCases.settings = SceneCases.Settings.Idle;
    }
}

/// <summary>Builds the language panel and the Arabic notice into a host screen.</summary>
public static class LanguagesPanel
{
    public const float RowGap = 16;

    /// <summary>
    /// Adds the panel (waiting off screen on the left) and the notice (off screen on the right) to
    /// the screen's root, and returns the <see cref="Languages"/> component with every field set.
    /// Build it after the host's own widgets so that it draws above them.
    /// </summary>
    public static Languages Build(Node root, LanguagesHost host)
    {
        if (root == null) throw new ArgumentNullException(nameof(root));
        if (host == null) throw new ArgumentNullException(nameof(host));

        Node panel = Kit.FullPanel(root, "languagesPanel", "Languages.title", "languagesBackButton");
        RenameTitle(panel, "languagesTitleText");
        Languages languages = panel.Add<Languages>();
        languages.host = host;
        languages.languagesPanel = panel;
        languages.languagesBackButton = panel.Find("languagesBackButton").Get<Button>();

        var buttons = new Button[Languages.ButtonNames.Length];
        float y = Kit.HeaderHeight + 40;
        for (int id = 0; id < buttons.Length; id++)
        {
            string name = Languages.ButtonNames[id];
            bool own = id < Languages.OwnNames.Length;
            buttons[id] = Kit.Button(panel, name, own ? null : "Languages." + name, 0, y, Kit.ContentWidth, Kit.RowHeight,
                Kit.Style.Row, anchor: Kit.TopCenter);
            if (own) buttons[id].Node.Find(name + "Text").Get<Label>().Text = Languages.OwnNames[id];
            // The language in use carries a tick, so the list answers "which one is it now?".
            languages.checks[id] = Kit.Icon(buttons[id].Node, name + "Check", "check", 56, -40, 0, Kit.C.softGreen, Kit.MiddleRight).Node;
            y += Kit.RowHeight + RowGap;
        }
        languages.englishButton = buttons[0];
        languages.turkishButton = buttons[1];
        languages.portugueseButton = buttons[2];
        languages.russianButton = buttons[3];
        languages.italianButton = buttons[4];
        languages.germanButton = buttons[5];
        languages.frenchButton = buttons[6];
        languages.spanishButton = buttons[7];
        languages.dutchButton = buttons[8];
        languages.arabicButton = buttons[9];

        const float cardHeight = 760;
        Node card = Kit.PopUp(root, "arabicImprovementPopUpPanel", "Languages.arabicImprovementPopUpPanel.title",
            "Languages.arabicImprovementPopUpPanel.body", cardHeight, "languages");
        languages.arabicImprovementPopUpPanel = card.Parent;
        languages.arabicImprovementPopUpCloseButton = Kit.IconButton(card, "arabicImprovementPopUpCloseButton", "x",
            -24, 24, Kit.RowHeight, Kit.TopRight);
        languages.arabicImprovementPopUpOkayButton = Kit.Button(card, "arabicImprovementPopUpOkayButton", "Common.ok",
            0, -56, Kit.ContentWidth - 96, anchor: Kit.BottomCenter);
        return languages;
    }

    // The kit names every title "titleText"; a panel's own name keeps it apart from the host's title.
    private static void RenameTitle(Node panel, string name)
    {
        Node title = panel.Find("titleText");
        if (title != null) title.Name = name;
    }
}
