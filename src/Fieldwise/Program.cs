using Fieldwise.Engine;
using Fieldwise.Engine.Raylib;

/// <summary>Starts Fieldwise in its window.</summary>
public static class Program
{
    public static int Main(string[] args)
    {
        AppSetup.Identify();
        // The display check and the thread pool's start, on a thread of their own from the outset.
        RaylibHost.PrepareEarly();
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
        if (o.InstallDesktopEntry)
        {
            string dataDir = o.DataDir != null || Environment.GetEnvironmentVariable(AppFolders.EnvironmentVariable) != null
                ? AppFolders.ResolveDataFolder(o.DataDir) : null;
            return DesktopEntry.Install(DesktopEntry.ApplicationsFolder(), DesktopEntry.ThisProgram(dataDir),
                Path.Combine(AppSetup.DataFolder, "brand", "maker_logo.png"), Console.Out);
        }
        // The text tables and the store are read while the window opens; either can still refuse the start.
        DesktopStart start = DesktopStart.Begin(o);

        var host = new HostOptions
        {
            Frames = o.Frames,
            ScreenshotPath = o.Screenshot == null ? null : Path.GetFullPath(o.Screenshot),
            DataFolder = AppSetup.DataFolder,
            IconPath = Path.Combine(AppSetup.DataFolder, "brand", "maker_logo.png"),
            Background = Color.Rgb(10, 10, 10),
            TextSizes = Kit.UsualSizes,
            LaterTextSizes = Kit.ShrunkSizes,
        };
        // The runtime is put together while the window opens.
        var backend = new RaylibBackend(host);
        bool refused = false;
        Runtime Create()
        {
            Runtime runtime = start.Make(backend, o);
            if (runtime == null)
            {
                if (start.Problem == null) return null;
                // With a window open, the reason is shown there too, until the user quits.
                refused = true;
                runtime = StartProblemScreen.CreateRuntime(backend, o, start.Problem);
            }
            runtime.Platform.Share = new DesktopShareSheet();
            runtime.ApplyPendingLoad();
            return runtime;
        }
        // The host checks for a display before any window call, and exits with 2 without one.
        try
        {
            int code = App.ExitCode(RaylibHost.Run(Create, backend, host, start.Checks));
            // A refused start ends as it would have without the window.
            return refused && code == 0 ? 1 : code;
        }
        finally
        {
            // The store is closed only once the checks that open it are done.
            start.Checks.Wait();
            CloudServices.Current?.Dispose();
        }
    }
}
