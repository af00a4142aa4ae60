using Database;
using Fieldwise.Engine;

/// <summary>
/// What the first screen carries in its data: the asset holders and the language manager, on one
/// object that survives every screen load. Also registers the app's screens.
/// </summary>
public static class AppSetup
{
    public const int FlagCount = 251;
    public const string Name = "Fieldwise";

    /// <summary>Tells the engine the app's name, variable prefix and run command; first thing at start.</summary>
    public static void Identify() => AppIdentity.Set(Name, "FIELDWISE", "dotnet run --project src/Fieldwise");

    /// <summary>The data folder shipped beside the program.</summary>
    public static string DataFolder => Path.Combine(AppContext.BaseDirectory, "data");

    public static void RegisterScreens(Runtime rt)
    {
        rt.Screens.Register("Home", () => new HomeScreen());
        rt.Screens.Register("Scout", () => new ScoutScreen());
        rt.Screens.Register("Guide", () => new GuideScreen());
        rt.Screens.Register("ContactUs", () => new ContactUsScreen());
        rt.Screens.Register("AdminMenu", () => new AdminMenuScreen());
        rt.Screens.Register("AppTactics", () => new AppTacticsScreen());
        rt.Screens.Register(InitialScreen.Name, () => new InitialScreen());
        rt.Screens.Register("Draw", () => new DrawScreen());
        rt.Screens.Register("LeaguesOverview", () => new LeaguesOverviewScreen());
        rt.Screens.Register("BattleLeague", () => new BattleLeagueScreen());
        rt.Screens.Register("Login", () => new LoginScreen());
        rt.Screens.Register("SignUp", () => new SignUpScreen());
        rt.Screens.Register(NewPasswordScreen.Name, () => new NewPasswordScreen());
        rt.Screens.Register("Settings", () => new SettingsScreen());
        rt.Screens.Register("MyTactics", () => new MyTacticsScreen());
        rt.Screens.Register("PublicTactics", () => new PublicTacticsScreen());
    }

    /// <summary>The names of the screens this build has, for the command line, before any run exists.</summary>
    public static List<string> ScreenNames()
    {
        Runtime previous = Runtime.Current;
        var probe = new Runtime();
        RegisterScreens(probe);
        previous?.MakeCurrent();
        return probe.Screens.Names.ToList();
    }

    /// <summary>Creates the holders object (once per run) and returns it.</summary>
    public static Node InstallHolders(Runtime rt, string dataFolder = null)
    {
        dataFolder ??= DataFolder;
        Node existing = rt.Persistent.Find("Holders");
        if (existing != null) return existing;

        var node = new Node("Holders") { Width = 0, Height = 0 };
        rt.Persistent.AddChild(node);
        node.Add<Colors>();

        var sprites = new Sprites();
        for (int id = 0; id < FlagCount; id++)
        {
            string rel = $"flags/flag_{id:000}.png";
            sprites.countryFlags.Add(File.Exists(Path.Combine(dataFolder, rel)) ? rel : null);
        }
        string logos = Path.Combine(dataFolder, "logos");
        if (Directory.Exists(logos))
            foreach (string f in Directory.GetFiles(logos, "logo_*.png").OrderBy(f => f, StringComparer.Ordinal))
                sprites.teamLogos.Add("logos/" + Path.GetFileName(f));
        sprites.formShowHide.Add(Kit.IconPath("eye"));
        sprites.formShowHide.Add(Kit.IconPath("eye-off"));
        sprites.playerAvatar = "avatar/default.png";
        node.Add(sprites);

        node.Add<PlayerAssets>();
        // On the object that lives for the whole run, so the push events are subscribed once.
        node.Add<CloudMessaging>();

        var languages = new LanguageManager();
        languages.languageFiles.AddRange(LanguageManager.ShippedFiles(dataFolder));
        node.Add(languages);
        // The texts are needed by the very first screen's labels, before any start hook runs.
        languages.LoadLanguageFiles();
        return node;
    }
}
