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
