using Fieldwise.Engine;

/// <summary>Puts a run together: platform services, screens, holders and the first screen.</summary>
public static class App
{
    /// <summary>The settings in the data folder; its "serviceUrl" may name the hosted service.</summary>
    public const string SettingsFileName = "settings.json";

    /// <summary>
    /// Opens the account store beside the settings, once. Done before the window opens, so a store
    /// that cannot start is reported (ServiceStartException) whatever the display.
    /// </summary>
    public static void OpenServices(AppOptions o)
    {
        if (CloudServices.Current != null) return;
        string dataFolder = AppFolders.ResolveDataFolder(o.DataDir);
        var settings = new JsonFileSettingsStore(Path.Combine(dataFolder, SettingsFileName));
        CloudServices.Current = CloudServices.Open(dataFolder,
            CloudServices.ChooseServiceUrl(o.ServiceUrl, Environment.GetEnvironmentVariable(CloudServices.ServiceUrlVariable), settings));
    }

    /// <summary>A runtime for the desktop: settings and the device id live in the user's data folder.</summary>
    public static Runtime CreateDesktop(IBackend backend, AppOptions o)
    {
        string dataFolder = AppFolders.ResolveDataFolder(o.DataDir);
        var settings = new JsonFileSettingsStore(Path.Combine(dataFolder, SettingsFileName));
        var platform = new PlatformServices
        {
            Settings = settings,
            Urls = new DesktopUrlOpener(),
            Device = new DesktopDeviceInfo(dataFolder, AppVersion.Text, AppSetup.DataFolder),
            Work = new ThreadPoolWork(),
            Network = new ServiceReachability(),
        };
        Holder.Prefs.RepairStored(settings);
        if (o.Language is int language) settings.SetInt(Holder.Prefs.CurrentLanguageKey, language);
        // The account store lives beside the settings; a store that cannot start stops the app (ServiceStartException).
        OpenServices(o);
        // A hosted service brings its push messages; the embedded store has none, so nothing arrives.
        if (CloudServices.Current.Push != null) platform.Push = CloudServices.Current.Push;
        var rt = new Runtime(backend, platform);
        CloudServices.Current.InstallPump(rt);
        // A reset link's form is shown whoever is remembered: the token says whose password it sets.
        if (o.ResetToken != null) AuthManager.Instance.resetToken = o.ResetToken;
        Start(rt, o.Screen, o.Guest);
        Script = o.Open.Count > 0 ? TapWhenStarted(rt, o.Open, o.TypeAfter, o.Strict) : null;
        textMissing = false;
        if (o.PrintText.Count > 0) rt.Quitting += () =>
        {
            if (PrintTexts(rt, o.PrintText, Console.Out) > 0 && o.Strict)
            {
                textMissing = true;
                Console.Error.WriteLine("error: --print-text named an object that is not there; the run fails (--strict).");
            }
        };
        return rt;
    }

    /// <summary>Writes each named object's text (a field's, a label's, a drop-down's choice) as NAME="text" (a JSON string), or NAME is missing; how many were missing.</summary>
    public static int PrintTexts(Runtime rt, IEnumerable<string> names, TextWriter to)
    {
        int missing = 0;
        foreach (string name in names)
        {
            // NAME:shown is what is on view now: the lines a field shows in its box (scrolled into
            // view), and for anything else its text, or nothing while it is hidden.
            bool shown = name.EndsWith(ShownSuffix, StringComparison.Ordinal);
            Node shownNode = shown ? rt.FindNode(name[..^ShownSuffix.Length], activeOnly: false) : null;
            if (shownNode?.Get<TextInput>() is TextInput field)
            {
                to.WriteLine(name + "=" + Json(field.ShownText));
                continue;
            }
            Node n = shownNode ?? rt.FindNode(name, activeOnly: false);
            string text = TextOf(n);
            if (text != null && shownNode != null && !shownNode.ActiveInHierarchy) text = "";
            if (text == null) missing++;
            to.WriteLine(text == null ? name + " is missing" : name + "=" + Json(text));
        }
        return missing;
    }

    public const string ShownSuffix = ":shown";

    // A switch reads as its state, before any caption among its children.
    private static string TextOf(Node n) =>
        n?.Get<TextInput>()?.Text ?? n?.Get<Label>()?.PlainText ?? n?.Get<Dropdown>()?.SelectedText
        ?? (n?.Get<Toggle>() is Toggle t ? (t.IsOn ? "on" : "off") : null) ?? n?.GetInChildren<Label>()?.PlainText;

    private static readonly System.Text.Json.JsonSerializerOptions PrintedJson =
        new() { Encoder = System.Text.Encodings.Web.JavaScriptEncoder.UnsafeRelaxedJsonEscaping };

    private static string Json(string text) => System.Text.Json.JsonSerializer.Serialize(text, PrintedJson);

    /// <summary>Registers the screens, installs the holders and loads the first screen (it appears after one frame).</summary>
    public static void Start(Runtime rt, string screen, string guest = null)
    {
        rt.MakeCurrent();
        AppSetup.RegisterScreens(rt);
        AppSetup.InstallHolders(rt);
        if (!rt.Screens.Contains(screen)) screen = "Home";
        // The sign-in screens start with the services ready and nobody signed in but a remembered user.
        if (screen != InitialScreen.Name)
        {
            if (guest != null && !IsSignInScreen(screen)) SignInAsNewGuest(rt, guest);
            else SignInBeforeScreen(rt, guest: !IsSignInScreen(screen));
        }
        else if (guest != null) Logger.Write(Logger.Warning, "--guest takes effect only with --screen; the first screen signs in as usual.");
        rt.LoadScreen(screen);
    }

    public static bool IsSignInScreen(string screen) => screen == "Login" || screen == "SignUp" || screen == NewPasswordScreen.Name;

    /// <summary>
    /// A run that starts on a named screen skips the first screen's road: the remembered user, or
    /// else (with <paramref name="guest"/>) a new guest, is signed in and the records are read
    /// before that screen starts.
    /// </summary>
    public static bool SignInBeforeScreen(Runtime rt, TimeSpan? timeout = null, bool guest = true)
    {
        CloudServices services = CloudServices.Current;
        if (services == null) return false;
        DatabaseManager db = DatabaseManager.Instance;
        db.holdRoadScreens = true;
        try
        {
            db.StartUp();
            DateTime end = DateTime.UtcNow + (timeout ?? TimeSpan.FromSeconds(20));
            while (!db.signInSettled && db.startUpProblem == DatabaseManager.StartUpProblem.None && DateTime.UtcNow < end)
                if (services.Settle(end - DateTime.UtcNow)) break;
            // Nobody is remembered: the road would stop on Login, so a guest stands in.
            if (guest && !db.signInSettled && db.startUpProblem == DatabaseManager.StartUpProblem.None && services.Auth?.CurrentUser == null)
            {
                AuthManager.Instance.GuestLogin();
                while (!db.signInSettled && db.startUpProblem == DatabaseManager.StartUpProblem.None && DateTime.UtcNow < end)
                    if (services.Settle(end - DateTime.UtcNow)) break;
            }
            // The loads that come after the user record (login count, lists) finish too.
            services.Settle(TimeSpan.FromSeconds(5));
        }
        finally
        {
            db.holdRoadScreens = false;
        }
        if (!db.signInSettled && guest)
            Logger.Write(Logger.Warning, "The sign-in before the screen did not finish (" + db.startUpProblem + "); the screen starts without the user's records.");
        return db.signInSettled;
    }

    /// <summary>
    /// For scripted runs that need a second account in the same store: the remembered user is
    /// signed out, a new guest account signs in and claims <paramref name="username"/>, and the
    /// records are read, all before the screen starts. False (with a warning) when a step fails,
    /// for example a name already taken.
    /// </summary>
    public static bool SignInAsNewGuest(Runtime rt, string username, TimeSpan? timeout = null)
    {
        CloudServices services = CloudServices.Current;
        if (services == null) return false;
        services.Auth.SignOut();
        SignInBeforeScreen(rt, timeout);
        DatabaseManager db = DatabaseManager.Instance;
        UserManager user = UserManager.Instance;
        DateTime end = DateTime.UtcNow + (timeout ?? TimeSpan.FromSeconds(20));
        bool Settle(Func<bool> done)
        {
            while (!done() && DateTime.UtcNow < end) services.Settle(TimeSpan.FromMilliseconds(200));
            return done();
        }
        if (!db.signInSettled)
        {
            // A build with a sign-in screen waits there instead of taking a guest in.
            db.holdRoadScreens = true;
            try
            {
                AuthManager.Instance.GuestLogin();
                Settle(() => db.signInSettled || db.startUpProblem != DatabaseManager.StartUpProblem.None);
                services.Settle(TimeSpan.FromSeconds(5));
            }
            finally { db.holdRoadScreens = false; }
        }
        if (!db.signInSettled)
        {
            Logger.Write(Logger.Warning, "--guest: the guest sign-in did not finish.");
            return false;
        }
        db.errorChangeUsername = null;
        db.SetUsername(username);
        string wanted = DatabaseManager.UsernameForm(username);
        if (!Settle(() => user.username == wanted || db.errorChangeUsername != null) || user.username != wanted)
        {
            Logger.Write(Logger.Warning, $"--guest: the user name \"{username}\" could not be claimed.");
            return false;
        }
        return true;
    }

    /// <summary>
    /// Taps the named objects at their centre once the first screen has started, as a user would,
    /// each once what the one before it started has settled (see <see cref="ScriptedTaps"/>).
    /// </summary>
    public static ScriptedTaps TapWhenStarted(Runtime rt, IEnumerable<string> names, IReadOnlyDictionary<int, string> typeAfter = null, bool strict = false)
        => ScriptedTaps.Start(rt, names, typeAfter, strict);

    /// <summary>The script of --open and --type of the desktop run, when it has one.</summary>
    public static ScriptedTaps Script { get; private set; }

    /// <summary>The exit code of the desktop run: the host's, or that of a strict script that failed.</summary>
    public static int ExitCode(int hostCode)
    {
        hostCode = Script?.ExitCode(hostCode) ?? hostCode;
        return hostCode == 0 && textMissing ? ScriptedTaps.ExitScriptFailed : hostCode;
    }

    private static bool textMissing;
}
