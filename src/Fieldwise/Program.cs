using Fieldwise.Engine;
using Fieldwise.Engine.Raylib;

/// <summary>Starts Fieldwise in its window.</summary>
public static class Program
{
    public static int Main(string[] args)
    {
        List<string> screens = AppSetup.ScreenNames();
        AppOptions o = AppOptions.Parse(args, out string error, screens);
        if (error != null)
        {
            Console.Error.WriteLine("error: " + error);
            Console.Error.WriteLine(AppOptions.UsageWith(screens));
            return 64;
        }
        if (o.Help)
        {
            Console.WriteLine(AppOptions.UsageWith(screens));
            return 0;
        }
        foreach (string warning in o.Warnings) Console.Error.WriteLine("warning: " + warning);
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
            TextSizes = new[] { Kit.BodySize, Kit.CaptionSize, Kit.HeaderSize },
        };
        // An unreadable settings file is reported once by the store itself, moved aside when it can be, and defaults are used.
        try
        {
            App.OpenServices(o);
        }
        catch (Fieldwise.Services.ServiceStartException e)
        {
            Console.Error.WriteLine("error: " + e.Message);
            return 1;
        }
        // The runtime is put together while the window opens.
        var backend = new RaylibBackend(host);
        Runtime Create()
        {
            Runtime runtime;
            try
            {
                runtime = App.CreateDesktop(backend, o);
            }
            catch (Fieldwise.Services.ServiceStartException e)
            {
                Console.Error.WriteLine("error: " + e.Message);
                return null;
            }
            runtime.Platform.Share = new DesktopShareSheet();
            runtime.ApplyPendingLoad();
            return runtime;
        }
        // The host checks for a display before any window call, and exits with 2 without one.
        try
        {
            return RaylibHost.Run(Create, backend, host);
        }
        finally
        {
            CloudServices.Current?.Dispose();
        }
    }
}
