using Fieldwise.Engine;
using Holder;
using Mutual;
using static Taps;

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
