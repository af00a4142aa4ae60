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
            IconPath = Path.Combine(AppSetup.DataFolder, "brand", "maker_logo.png"),
            Background = Color.Rgb(10, 10, 10),
        };
        // An unreadable settings file is reported by the store itself, kept as .bad, and defaults are used.
        Runtime runtime;
        try
        {
            runtime = App.CreateDesktop(new RaylibBackend(host), o);
        }
        catch (Fieldwise.Services.ServiceStartException e)
        {
            Console.Error.WriteLine("error: " + e.Message);
            return 1;
        }
        if (o.Screen != null && !runtime.Screens.Contains(o.Screen))
            Console.Error.WriteLine($"warning: there is no screen \"{o.Screen}\"; starting on Home.");
        // The host checks for a display before any window call, and exits with 2 without one.
        try
        {
            return RaylibHost.Run(runtime, host);
        }
        finally
        {
            CloudServices.Current?.Dispose();
        }
    }
}
