using Fieldwise.Engine;
using Holder;
using Fieldwise.Services;
using Mutual;

/// <summary>
/// Home's user-name panel: the name is lower-cased as it is typed and offered for confirmation
/// only while it passes the rule; confirming claims it, and after success the field is locked and
/// the continue button closes the panel.
/// </summary>
public class CheckUsername : Component
{
    public const float SlideTime = 0.25f;
    public const int MinLength = 5, MaxLength = 20;

    public DatabaseManager databaseManager;
    public SceneCases sceneCases;
    public UserManager userManager;

    public Node usernamePanel;
    public Node confirmObject;
    public Node continueObject;
    public TextInput usernameForm;
    public Label resultText;
    public Label errorText;
    public int languageId;

    protected override void OnLoad()
    {
        // Only a running data service is used here; a press starts one if there is none (a screen test).
        databaseManager = DatabaseManager.Existing;
        sceneCases = SceneCases.Instance;
        userManager = UserManager.Instance;
        languageId = Prefs.GetLanguage();
    }

    protected override void OnStart()
    {
        // Home never opens under an overlay that an earlier screen's request left on.
        if (sceneCases != null) sceneCases.loadingAsync = SceneCases.LoadingAsync.Off;
        Button confirm = confirmObject?.GetInChildren<Button>();
        if (confirm != null) confirm.OnClick += () =>
        {
            // A second press while the claim runs changes nothing.
            if (Busy) return;
            ChangeUsername();
            SetNullErrorCode();
        };
        Button next = continueObject?.GetInChildren<Button>();
        if (next != null) next.OnClick += () =>
        {
            CloseUsernamePanel();
            SetNullErrorCode();
        };
        if (usernameForm != null)
        {
            usernameForm.OnValueChanged += _ =>
            {
                CheckFormCaseState();
                SetNullErrorCode();
            };
            AccountKit.SubmitOnEnter(usernameForm, confirm);
        }
    }

    private bool Busy => sceneCases != null && sceneCases.loadingAsync == SceneCases.LoadingAsync.On;

    /// <summary>Lower-cases the field where the user is typing, keeping the caret in place.</summary>
    public void CheckFormCaseState()
    {
        if (usernameForm == null) return;
        string text = usernameForm.Text;
        string lower = DatabaseManager.UsernameForm(text);
        if (lower != text)
        {
            int caret = Math.Min(usernameForm.CaretPosition, lower.Length);
            usernameForm.SetTextWithoutNotify(lower);
            usernameForm.Select(caret, caret);
        }
        CheckIsAvailable();
    }

    public void CheckIsAvailable() => confirmObject?.SetActive(PassesRule(usernameForm?.Text ?? ""));

    /// <summary>The user-name rule on a normalised name (length, reserved names, characters, one script).</summary>
    public static bool PassesRule(string t) => AccountRules.CheckUsername(t) == UsernameProblem.None;

    /// <summary>Why the typed name cannot be confirmed, in the screen's language; empty while it can (or nothing is typed).</summary>
    public static string RuleReason(string name)
    {
        if (string.IsNullOrEmpty(name)) return "";
        string key = AccountRules.CheckUsername(name) switch
        {
            UsernameProblem.Length => "CheckUsername.reason.length",
            UsernameProblem.Reserved => "CheckUsername.reason.reserved",
            UsernameProblem.Characters => "CheckUsername.reason.characters",
            UsernameProblem.MixedScripts => "CheckUsername.reason.mixedScripts",
            _ => null,
        };
        return key == null ? "" : LanguageManager.Instance?.Translate(key) ?? "";
    }

    public void ChangeUsername()
    {
        if (sceneCases != null) sceneCases.loadingAsync = SceneCases.LoadingAsync.On;
        databaseManager ??= DatabaseManager.Instance;
        databaseManager?.OpenListenChangeUsername(userManager?.userId);
        databaseManager?.SetUsername(DatabaseManager.UsernameForm(usernameForm?.Text ?? ""));
    }

    public void SetNullErrorCode()
    {
        if (databaseManager != null) databaseManager.errorChangeUsername = null;
        if (errorText != null) errorText.Text = "";
        if (resultText != null) resultText.Text = "";
    }

    public void CloseUsernamePanel()
    {
        TweenManager.CenterToLeft(usernamePanel, SlideTime);
        if (sceneCases != null) sceneCases.home = SceneCases.Home.Idle;
    }

    protected override void OnFrame() => ErrorStateControl();

    public void ErrorStateControl()
    {
        if (databaseManager == null) return;
        if (databaseManager.isChangeUsernameSuccessfull)
        {
            if (resultText != null) resultText.Text = AccountMessages.UsernameSet(languageId);
            if (usernameForm != null)
            {
                usernameForm.Interactable = false;
                if (Runtime.Input.Focused == usernameForm) Runtime.Input.SetFocus(null);
            }
            confirmObject?.SetActive(false);
            continueObject?.SetActive(true);
            databaseManager.isChangeUsernameSuccessfull = false;
            Off();
        }
        if (databaseManager.errorChangeUsername == null)
        {
            if (errorText != null) errorText.Text = RuleReason(usernameForm?.Text ?? "");
            return;
        }
        if (errorText != null) errorText.Text = AccountMessages.ForDatabase(databaseManager.errorChangeUsername, languageId);
        Off();
    }

    private void Off()
    {
        if (sceneCases != null) sceneCases.loadingAsync = SceneCases.LoadingAsync.Off;
    }
}
