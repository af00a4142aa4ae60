using Fieldwise.Engine;

/// <summary>Command-line options of the program.</summary>
public sealed class AppOptions
{
    public string Screen = "Home";
    public int Frames;
    public string Screenshot;
    public string DataDir;
    public bool Help;

    public const string Usage =
        "Usage: Fieldwise [--screen NAME] [--frames N] [--screenshot FILE.png] [--data-dir DIR]\n" +
        "  --screen NAME       start on the named screen\n" +
        "  --frames N          quit after N frames\n" +
        "  --screenshot FILE   save the last frame as a PNG\n" +
        "  --data-dir DIR      keep settings in DIR (default: $FIELDWISE_DATA_DIR, else $XDG_DATA_HOME/Fieldwise)";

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
    public static Runtime CreateDesktop(IBackend backend, AppOptions o, out string problem)
    {
        problem = null;
        string dataFolder = AppFolders.ResolveDataFolder(o.DataDir);
        var settings = new JsonFileSettingsStore(Path.Combine(dataFolder, "settings.json"));
        if (settings.LoadProblem != null) problem = settings.LoadProblem;
        var platform = new PlatformServices
        {
            Settings = settings,
            Urls = new DesktopUrlOpener(),
            Device = new DesktopDeviceInfo(dataFolder, "1.0.80", AppSetup.DataFolder),
        };
        var rt = new Runtime(backend, platform);
        Start(rt, o.Screen);
        return rt;
    }

    /// <summary>Registers the screens, installs the holders and loads the first screen (it appears after one frame).</summary>
    public static void Start(Runtime rt, string screen)
    {
        rt.MakeCurrent();
        AppSetup.RegisterScreens(rt);
        AppSetup.InstallHolders(rt);
        rt.LoadScreen(rt.Screens.Contains(screen) ? screen : "Home");
    }
}
