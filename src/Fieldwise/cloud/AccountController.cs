using Database;
using Fieldwise.Engine;
using Holder;
using Mutual;

/// <summary>
/// What the account screens' controllers (sign-in, sign-up, settings) have in common: the
/// long-lived objects and the language id fetched on load; on start the language panel looked up,
/// the buttons wired and the busy overlay switched off, since the screen is now ready.
/// </summary>
public abstract class AccountController : Component
{
    public Languages languages;
    public AuthManager authManager;
    public DatabaseManager databaseManager;
    public SceneCases sceneCases;
    public UserManager userManager;
    public Colors colors;
    public PlayerAssets playerAssets;
    public Sprites sprites;
    public int languageId;

    protected override void OnLoad()
    {
        authManager = AuthManager.Instance;
        databaseManager = DatabaseManager.Instance;
        sceneCases = SceneCases.Instance;
        userManager = UserManager.Instance;
        colors = Colors.Instance;
        playerAssets = PlayerAssets.Instance;
        sprites = Sprites.Instance;
        languageId = Prefs.GetLanguage();
    }

    protected override void OnStart()
    {
        AccessToComponents();
        AssignDelegates();
        OnWired();
        BusyOff();
    }

    /// <summary>What a screen fills in after its buttons are wired and before the overlay goes off.</summary>
    protected virtual void OnWired() { }

    public void AccessToComponents()
    {
        try
        {
            languages = Node.GetInChildren<Languages>() ?? throw new InvalidOperationException("no language panel");
        }
        catch (Exception)
        {
            MyFunctions.Log("Could not access the Languages script.", 2);
            languages = null;
        }
    }

    public abstract void AssignDelegates();

    protected bool Busy => sceneCases != null && sceneCases.loadingAsync == SceneCases.LoadingAsync.On;

    /// <summary>The busy overlay on while a request runs.</summary>
    protected void BusyOn()
    {
        if (sceneCases != null) sceneCases.loadingAsync = SceneCases.LoadingAsync.On;
    }

    /// <summary>False while a request runs (a second press changes nothing); else the overlay goes on and the request may start.</summary>
    protected bool StartRequest()
    {
        if (Busy) return false;
        BusyOn();
        return true;
    }

    /// <summary>The busy overlay off once an answer is shown.</summary>
    protected void BusyOff()
    {
        if (sceneCases != null) sceneCases.loadingAsync = SceneCases.LoadingAsync.Off;
    }
}
