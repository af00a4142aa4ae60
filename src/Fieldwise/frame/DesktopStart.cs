using Fieldwise.Engine;
using Fieldwise.Engine.Raylib;

/// <summary>
/// The desktop program's start up to its first frame. The text tables and then the account store
/// are read on another thread while the window opens, and the runtime is made once they are ready.
/// A broken text table or a store that cannot start still refuses the start with its own message
/// and exit code 1, with a display or without one (the host waits for these checks before it
/// reports a missing display).
/// </summary>
public sealed class DesktopStart
{
    // Run on the thread that starts the work alongside, once that is begun.
    private readonly Task<int> _checks;

    /// <summary>0 once the text tables and the store are ready; else 1, after the reason was printed.</summary>
    public Task<int> Checks => _checks;

    /// <summary>Why the start was refused (as printed, without "error: "), or null while it was not.</summary>
    public string Problem { get; private set; }

    private DesktopStart(AppOptions o) => _checks = new Task<int>(() => Check(o));

    /// <summary>Starts the checks on another thread.</summary>
    public static DesktopStart Begin(AppOptions o)
    {
        NativeHeap.Tune();
        var start = new DesktopStart(o);
        // Threads of their own, so that the window's thread hands everything over at once: the
        // first work queued to the thread pool waits for the pool to start, a few milliseconds.
        new Thread(start.Ahead) { IsBackground = true, Name = "start checks" }.Start();
        return start;
    }

    private void Ahead()
    {
        try
        {
            // The database library's first connection loads and sets up its native part, the
            // longest of these: begun first, alongside the text tables.
            new Thread(WarmDatabaseLibrary) { IsBackground = true, Name = "database warm-up" }.Start();
            // The flags, logos and languages the first screen's holders take, read alongside too.
            AppSetup.ReadHolderFilesAhead();
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            // Only time is lost: the store and the holders read what they need when they open.
        }
        // Here and now; whatever it throws ends the task, so whoever waits for it hears of it.
        _checks.RunSynchronously(TaskScheduler.Default);
    }

    private static void WarmDatabaseLibrary()
    {
        try
        {
            // The library first, on its own: the store's opening waits for nothing longer.
            using var db = new Microsoft.Data.Sqlite.SqliteConnection("Data Source=:memory:");
            db.Open();
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            // The store reports any real problem when it opens.
            return;
        }
        CloudServices.PrepareEmbedded();
    }

    private int Refuse(string why)
    {
        Problem = why;
        Console.Error.WriteLine("error: " + why);
        return 1;
    }

    private int Check(AppOptions o)
    {
        try
        {
            // A broken text table would show raw keys all over the app: refuse to start, naming file and line.
            try
            {
                LocalisationData.LoadAll();
            }
            catch (TranslationDataException e)
            {
                return Refuse(e.Message);
            }
            // Only after the tables: a start they refuse leaves the data folder as it was.
            // An unreadable settings file is reported once by the store itself, moved aside when it can be, and defaults are used.
            try
            {
                App.OpenServices(o);
            }
            catch (Fieldwise.Services.ServiceStartException e)
            {
                return Refuse(e.Message);
            }
            return 0;
        }
        catch (Exception e)
        {
            return Refuse("the app could not start: " + e.Message);
        }
    }

    /// <summary>
    /// Makes the runtime once the checks passed (on the host's making thread); null when they did
    /// not, or when the store fails now, with the reason printed.
    /// </summary>
    public Runtime Make(IBackend backend, AppOptions o)
    {
        if (Checks.GetAwaiter().GetResult() != 0) return null;
        try
        {
            Runtime made = App.CreateDesktop(backend, o);
            // The start's own allocation is over and no frame is drawn yet: the sign-in's loads
            // then begin with young collections only.
            CollectionPacer.Settle();
            return made;
        }
        catch (Fieldwise.Services.ServiceStartException e)
        {
            Refuse(e.Message);
            return null;
        }
    }
}
