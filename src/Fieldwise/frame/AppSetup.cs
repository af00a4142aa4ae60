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

    /// <summary>What the holders take from the data folder: the flags and team logos it has, and its languages parsed.</summary>
    private sealed record HolderFiles(string DataFolder, List<string> Flags, List<string> Logos, List<string> LanguageFiles, List<Language> Languages);

    private static Task<HolderFiles> _holderFiles;

    /// <summary>
    /// Starts reading the holders' files on another thread (a start does this while the window
    /// opens), so that <see cref="InstallHolders"/> finds them read instead of reading them itself.
    /// </summary>
    public static void ReadHolderFilesAhead(string dataFolder = null)
    {
        dataFolder ??= DataFolder;
        if (Volatile.Read(ref _holderFiles) != null) return;
        Interlocked.CompareExchange(ref _holderFiles, Task.Run(() => ReadHolderFiles(dataFolder)), null);
    }

    private static HolderFiles ReadHolderFiles(string dataFolder)
    {
        var flags = new List<string>(FlagCount);
        for (int id = 0; id < FlagCount; id++)
        {
            string rel = $"flags/flag_{id:000}.png";
            flags.Add(File.Exists(Path.Combine(dataFolder, rel)) ? rel : null);
        }
        var logos = new List<string>();
        string logoFolder = Path.Combine(dataFolder, "logos");
        if (Directory.Exists(logoFolder))
            foreach (string f in Directory.GetFiles(logoFolder, "logo_*.png").OrderBy(f => f, StringComparer.Ordinal))
                logos.Add("logos/" + Path.GetFileName(f));
        List<string> languageFiles = LanguageManager.ShippedFiles(dataFolder);
        return new HolderFiles(dataFolder, flags, logos, languageFiles, LanguageManager.ParseFiles(languageFiles));
    }

    /// <summary>The files read ahead for this data folder, once; else read now.</summary>
    private static HolderFiles TakeHolderFiles(string dataFolder)
    {
        Task<HolderFiles> ahead = Interlocked.Exchange(ref _holderFiles, null);
        HolderFiles read = null;
        try { read = ahead?.GetAwaiter().GetResult(); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
        return read != null && read.DataFolder == dataFolder ? read : ReadHolderFiles(dataFolder);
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

        HolderFiles files = TakeHolderFiles(dataFolder);
        var sprites = new Sprites();
        sprites.countryFlags.AddRange(files.Flags);
        sprites.teamLogos.AddRange(files.Logos);
        sprites.formShowHide.Add(Kit.IconPath("eye"));
        sprites.formShowHide.Add(Kit.IconPath("eye-off"));
        sprites.playerAvatar = "avatar/default.png";
        node.Add(sprites);

        node.Add<PlayerAssets>();
        // On the object that lives for the whole run, so the push events are subscribed once.
        node.Add<CloudMessaging>();

        var languages = new LanguageManager();
        languages.languageFiles.AddRange(files.LanguageFiles);
        node.Add(languages);
        // The texts are needed by the very first screen's labels, before any start hook runs.
        languages.LoadParsed(files.Languages);
        return node;
    }
}
