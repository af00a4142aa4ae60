using Database;
using Fieldwise.Engine;
using Holder;

/// <summary>
/// The shape a new screen controller starts from: the long-lived objects and holders fetched on
/// load, the local database opened on start, and the usual steps left empty.
/// </summary>
public class ScriptTemplate : Component
{
    public SceneCases sceneCases;
    public SqliteManager sqliteManager;
    public UserManager userManager;
    public Colors colors;
    public PlayerAssets playerAssets;
    public Sprites sprites;
    public int languageId;

    protected override void OnLoad()
    {
        sceneCases = SceneCases.Instance;
        sqliteManager = SqliteManager.Instance;
        userManager = UserManager.Instance;
        colors = Colors.Instance;
        playerAssets = PlayerAssets.Instance;
        sprites = Sprites.Instance;
        languageId = Prefs.GetLanguage();
    }

    protected override void OnStart()
    {
        sqliteManager?.ConnectDB();
        AccessToComponents();
        AssignDelegates();
    }

    protected override void OnFrame() => SceneStateControl();

    public void AccessToComponents() { }

    public void AssignDelegates() { }

    public void SceneStateControl() { }
}
