using Fieldwise.Engine;

/// <summary>Command-line options of the program.</summary>
public sealed class AppOptions
{
    public string Screen = InitialScreen.Name;
    public int Frames;
    public string Screenshot;
    public string DataDir;
    /// <summary>A language id (0..8) stored before the start, or none to keep the stored one.</summary>
    public int? Language;
    /// <summary>Buttons tapped in order once the first screen has started (for screenshots of a state).</summary>
    public List<string> Open = new List<string>();
    /// <summary>Objects whose shown text is printed when the app quits (to check a run from a script).</summary>
    public List<string> PrintText = new List<string>();
    public bool Help;

    public const string Usage =
        "Usage: Fieldwise [--screen NAME] [--frames N] [--screenshot FILE.png] [--data-dir DIR] [--language ID] [--open NAME]...\n" +
        "  --screen NAME       start on the named screen\n" +
        "  --frames N          quit after N frames\n" +
        "  --screenshot FILE   save the last frame as a PNG\n" +
        "  --data-dir DIR      keep settings in DIR (default: $FIELDWISE_DATA_DIR, else $XDG_DATA_HOME/Fieldwise)\n" +
        "  --language ID       store the language ID (0 English .. 8 Dutch) before starting\n" +
        "  --open NAME         tap the named button once the screen has started (repeat to tap several in order)\n" +
        "  --print-text NAME   print NAME=\"text\" for the named field or label when the app quits (repeatable)";

    /// <summary>Parses the arguments; a problem comes back as the message to show.</summary>
    public static AppOptions Parse(string[] args, out string error)
    {
        var o = new AppOptions();
        string problem = null;
        for (int i = 0; i < args.Length; i++)
        {
            string a = args[i];
            string Next()
            {
                if (i + 1 >= args.Length) { problem ??= $"{a} needs a value."; return null; }
                return args[++i];
            }
            switch (a)
            {
                case "--screen": o.Screen = Next(); break;
                case "--frames":
                    string f = Next();
                    if (f != null && (!int.TryParse(f, System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out o.Frames) || o.Frames <= 0))
                        problem ??= $"--frames needs a whole number above 0, not \"{f}\".";
                    break;
                case "--screenshot": o.Screenshot = Next(); break;
                case "--data-dir": o.DataDir = Next(); break;
                case "--language":
                    string l = Next();
                    if (l == null) break;
                    if (int.TryParse(l, System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out int id)
                        && id >= 0 && id <= Holder.Prefs.LastLanguageId)
                        o.Language = id;
                    else
                        problem ??= $"--language needs a language id from 0 to {Holder.Prefs.LastLanguageId}, not \"{l}\".";
                    break;
                case "--open":
                    string name = Next();
                    if (name == null) break;
                    if (name.Trim().Length == 0) problem ??= "--open needs the name of a button.";
                    else o.Open.Add(name);
                    break;
                case "--print-text":
                    string shown = Next();
                    if (shown == null) break;
                    if (shown.Trim().Length == 0) problem ??= "--print-text needs the name of a field or label.";
                    else o.PrintText.Add(shown);
                    break;
                case "-h":
                case "--help": o.Help = true; break;
                default: problem ??= $"Unknown option \"{a}\"."; break;
            }
        }
        error = problem;
        return o;
    }
}

/// <summary>Puts a run together: platform services, screens, holders and the first screen.</summary>
public static class App
{
    /// <summary>A runtime for the desktop: settings and the device id live in the user's data folder.</summary>
    public static Runtime CreateDesktop(IBackend backend, AppOptions o)
    {
        string dataFolder = AppFolders.ResolveDataFolder(o.DataDir);
        var settings = new JsonFileSettingsStore(Path.Combine(dataFolder, "settings.json"));
        var platform = new PlatformServices
        {
            Settings = settings,
            Urls = new DesktopUrlOpener(),
            Device = new DesktopDeviceInfo(dataFolder, typeof(App).Assembly.GetName().Version?.ToString(3) ?? "", AppSetup.DataFolder),
        };
        if (o.Language is int language) settings.SetInt(Holder.Prefs.CurrentLanguageKey, language);
        // The account store lives beside the settings; a store that cannot start stops the app (ServiceStartException).
        CloudServices.Current = CloudServices.OpenEmbedded(dataFolder);
        var rt = new Runtime(backend, platform);
        CloudServices.Current.InstallPump(rt);
        Start(rt, o.Screen);
        if (o.Open.Count > 0) TapWhenStarted(rt, o.Open);
        if (o.PrintText.Count > 0) rt.Quitting += () => PrintTexts(rt, o.PrintText, Console.Out);
        return rt;
    }

    /// <summary>Writes each named object's text as NAME="text" (a JSON string), or NAME is missing.</summary>
    public static void PrintTexts(Runtime rt, IEnumerable<string> names, TextWriter to)
    {
        foreach (string name in names)
        {
            Node n = rt.FindNode(name, activeOnly: false);
            string text = n?.Get<TextInput>()?.Text ?? n?.Get<Label>()?.PlainText ?? n?.GetInChildren<Label>()?.PlainText;
            to.WriteLine(text == null ? name + " is missing" : name + "=" + System.Text.Json.JsonSerializer.Serialize(text,
                new System.Text.Json.JsonSerializerOptions { Encoder = System.Text.Encodings.Web.JavaScriptEncoder.UnsafeRelaxedJsonEscaping }));
        }
    }

    /// <summary>Registers the screens, installs the holders and loads the first screen (it appears after one frame).</summary>
    public static void Start(Runtime rt, string screen)
    {
        rt.MakeCurrent();
        AppSetup.RegisterScreens(rt);
        AppSetup.InstallHolders(rt);
        if (!rt.Screens.Contains(screen)) screen = "Home";
        // The sign-in screens start with the services ready and nobody signed in but a remembered user.
        if (screen != InitialScreen.Name) SignInBeforeScreen(rt, guest: !IsSignInScreen(screen));
        rt.LoadScreen(screen);
    }

    public static bool IsSignInScreen(string screen) => screen == "Login" || screen == "SignUp";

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
    /// Taps the named objects at their centre, one every other frame, once the first screen has
    /// started, as a user would. A name that is not on screen is reported and skipped.
    /// </summary>
    public static StepHandle TapWhenStarted(Runtime rt, IEnumerable<string> names)
    {
        return rt.Steps.Start(TapInOrder(rt, names.ToList()));
    }

    private static IEnumerator<Step> TapInOrder(Runtime rt, List<string> names)
    {
        // The first screen is swapped in at the end of a frame; its start hooks run in the next one.
        yield return Wait.Until(() => rt.CurrentScreen != null);
        yield return Wait.NextFrame;
        foreach (string name in names)
        {
            Node n = rt.FindNode(name);
            Rect r = n == null ? default : n.WorldRect.Intersect(rt.CanvasRect);
            if (n == null || !n.ActiveInHierarchy || r.W <= 1 || r.H <= 1)
            {
                Logger.Write(Logger.Warning, $"--open: \"{name}\" is not shown on the screen \"{rt.CurrentScreen}\"; it was not tapped.");
                continue;
            }
            rt.Enqueue(new PointerDown(r.Center));
            rt.Enqueue(new PointerUp(r.Center));
            // One frame for the tap, one for what it opened to lay itself out.
            yield return Wait.NextFrame;
            yield return Wait.NextFrame;
        }
    }
}
