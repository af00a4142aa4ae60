using System.Text.Json;
using Fieldwise.Engine;
using Fieldwise.Services;
using Fieldwise.Tests.Frame;

namespace Fieldwise.Tests.Cloud;

/// <summary>A headless app on the in-memory services, seeded with the shipped operator content.</summary>
public sealed class CloudRig : IDisposable
{
    public readonly FakeCloud Cloud = new();
    public readonly TestApp App;
    public readonly List<string> Loaded = new();
    private readonly string oldDatabasePath;

    /// <param name="withLogin">
    /// Registers a stand-in sign-in screen, so the road with no remembered user stops there; without
    /// it the run has no sign-in screen at all.
    /// </param>
    public CloudRig(bool withLogin = false, bool seed = true)
    {
        // The seed names teams of the shipped football database.
        oldDatabasePath = SqliteManager.DatabasePath;
        SqliteManager.DatabasePath = Path.Combine(AppSetup.DataFolder, SqliteManager.FileName);
        if (seed) Cloud.Put("", LoadSeed());
        App = new TestApp(rt =>
        {
            if (withLogin)
            {
                rt.Screens.Register("Login", () => new StandIn());
                rt.Screens.Register("SignUp", () => new StandIn());
            }
            else
                // Stands for a build without a sign-in screen, where the road signs a guest in.
                rt.Screens.Unregister("Login");
        }).WithServices(Cloud.Services());
        App.Runtime.ScreenLoaded += s => Loaded.Add(s);
        InFormPlayer.inFormPlayerList.Clear();
        Team.battleLeagueTeamList.Clear();
    }

    public DatabaseManager Db => DatabaseManager.Instance;
    public SceneCases Cases => SceneCases.Instance;
    public AuthManager Auth => AuthManager.Instance;
    public UserManager User => UserManager.Instance;
    public AppManager AppRecord => AppManager.Instance;

    public static string SeedPath => Path.Combine(AppContext.BaseDirectory, "data", "seed.json");

    public static Dictionary<string, object> LoadSeed() => ToTree(JsonDocument.Parse(File.ReadAllText(SeedPath)).RootElement) as Dictionary<string, object>;

    private static object ToTree(JsonElement e) => e.ValueKind switch
    {
        JsonValueKind.Object => e.EnumerateObject().ToDictionary(p => p.Name, p => ToTree(p.Value), StringComparer.Ordinal),
        JsonValueKind.String => e.GetString(),
        JsonValueKind.Number => e.GetInt64(),
        JsonValueKind.True => true,
        JsonValueKind.False => false,
        _ => throw new InvalidDataException("unexpected " + e.ValueKind),
    };

    /// <summary>An e-mail account with a complete record, remembered as signed in when asked.</summary>
    public FakeUser EmailAccount(string email = "ada@example.com", string password = "secret1", bool remembered = true, int loginCount = 3)
    {
        var u = new FakeUser { UserId = "uid-ada", Email = email, Password = password };
        Cloud.Auth.Users.Add(u);
        if (remembered) Cloud.Auth.Current = u;
        Cloud.Put("Users/uid-ada", new Dictionary<string, object>
        {
            ["accountInfos"] = new Dictionary<string, object>
            {
                ["email"] = email, ["fullName"] = "Ada", ["username"] = "ada", ["birthYear"] = 1990,
                ["acceptedPrivacyPolicyVersion"] = 1, ["acceptedEulaVersion"] = 1,
            },
            ["signUpInfos"] = new Dictionary<string, object> { ["signUpTimestamp"] = 1700000000L, ["signUpType"] = "Email & Password" },
            ["accountStatus"] = new Dictionary<string, object> { ["isActive"] = true },
            ["loginInfos"] = new Dictionary<string, object> { ["loginCount"] = loginCount },
            ["savedPlayersStatus"] = new Dictionary<string, object>
            {
                ["savedPlayersList"] = new List<string> { "801008", "805015" }, ["savedPlayersCount"] = 2, ["savedPlayersLimit"] = 10,
            },
        });
        return u;
    }

    /// <summary>Opens the first screen and runs until the road has come to rest.</summary>
    public CloudRig StartOnFirstScreen()
    {
        App.Open(InitialScreen.Name);
        Settle();
        return this;
    }

    public void Settle(int frames = 150)
    {
        // A few frames let every chain run to its end; services on a worker finish before each one.
        App.StepWithServices(frames);
    }

    /// <summary>
    /// The user-name success has been reported: the flag is still set, or Home's user-name panel has
    /// already shown it (and cleared the flag, as it does every frame).
    /// </summary>
    public bool UsernameSuccessSeen => Db.isChangeUsernameSuccessfull || UsernameSuccessShown(App);

    public static bool UsernameSuccessShown(TestApp app)
        => app.Runtime.FindNode("resultText")?.Get<Fieldwise.Engine.Label>()?.PlainText == TranslateDatabase.setUsernameExceptions["Successful"][0];

    public int HomeLoads => Loaded.Count(s => s == "Home");

    public void Dispose()
    {
        App.Dispose();
        SqliteManager.DatabasePath = oldDatabasePath;
        InFormPlayer.inFormPlayerList.Clear();
        Team.battleLeagueTeamList.Clear();
    }

    private sealed class StandIn : Screen
    {
        public override void Build(Node root) => Kit.Background(root);
    }
}
