using Fieldwise.Engine;
using Fieldwise.Engine.Raylib;

/// <summary>Starts Fieldwise in its window.</summary>
public static class Program
{
    public static int Main(string[] args)
    {
        AppOptions o = AppOptions.Parse(args, out string error);
        if (error != null)
        {
            Console.Error.WriteLine("error: " + error);
            Console.Error.WriteLine(AppOptions.Usage);
            return 64;
        }
        if (o.Help)
        {
            Console.WriteLine(AppOptions.Usage);
            return 0;
        }
        // A broken text table would show raw keys all over the app: refuse to start, naming file and line.
        try
        {
            LocalisationData.LoadAll();
        }
        catch (TranslationDataException e)
        {
            Console.Error.WriteLine("error: " + e.Message);
            return 1;
        }

        var host = new HostOptions
        {
            Frames = o.Frames,
            ScreenshotPath = o.Screenshot == null ? null : Path.GetFullPath(o.Screenshot),
            DataFolder = AppSetup.DataFolder,
            Background = Color.Rgb(10, 10, 10),
            TextSizes = new[] { Kit.BodySize, Kit.CaptionSize, Kit.HeaderSize },
        };
        // An unreadable settings file is reported by the store itself, kept as .bad, and defaults are used.
        // The runtime is put together while the window opens.
        var backend = new RaylibBackend(host);
        Runtime Create()
        {
            Runtime runtime = App.CreateDesktop(backend, o);
            if (o.Screen != null && !runtime.Screens.Contains(o.Screen))
                Console.Error.WriteLine($"warning: there is no screen \"{o.Screen}\"; starting on Home.");
            runtime.ApplyPendingLoad();
            return runtime;
        }
        // The host checks for a display before any window call, and exits with 2 without one.
        return RaylibHost.Run(Create, backend, host);
    }
}
