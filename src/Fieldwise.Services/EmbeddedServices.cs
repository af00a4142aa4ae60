using System.Runtime.CompilerServices;
using Microsoft.Data.Sqlite;

[assembly: InternalsVisibleTo("Fieldwise.Tests")]
[assembly: InternalsVisibleTo("Fieldwise.Bench")]
[assembly: InternalsVisibleTo("Fieldwise.Server")]

namespace Fieldwise.Services;

/// <summary>
/// The tree store and the accounts, embedded in the app: one SQLite file in the data folder, one
/// worker thread that applies operations in the order issued, and completions handed back only
/// through <see cref="DeliverCompletions"/>, which the frame loop calls once a frame.
/// </summary>
public sealed class EmbeddedServices : WorkerServices
{
    internal ServiceOptions Options { get; }
    internal TreeStore Store { get; }
    internal PushKeys PushKeys { get; }
    private readonly TreeDatabase _database;
    private readonly EmbeddedAuth _auth;

    public override ITreeDatabase Database => _database;
    public override IAuthService Auth => _auth;
    /// <summary>The account service itself, with its embedded-only parts (the outbox folder, the session file).</summary>
    public EmbeddedAuth Accounts => _auth;

    private EmbeddedServices(ServiceOptions options, TreeStore store) : base("Fieldwise services")
    {
        Options = options;
        Store = store;
        PushKeys = new PushKeys(options.Clock);
        _database = new TreeDatabase(this);
        _auth = new EmbeddedAuth(this);
    }

    /// <summary>Opens (or creates) the store in the data folder, seeds an empty one and recalls the remembered user.</summary>
    /// <exception cref="ServiceStartException">The store file is damaged or cannot be opened, or the seed is malformed.</exception>
    /// <summary>
    /// Does ahead, on any thread, the part of <see cref="Open"/> that needs no store file: an
    /// opening after it is shorter. Throws what the database library throws.
    /// </summary>
    public static void PrepareAhead() => TreeStore.PrepareChecks();

    public static EmbeddedServices Open(ServiceOptions options)
    {
        ArgumentNullException.ThrowIfNull(options);
        if (string.IsNullOrWhiteSpace(options.DataFolder)) throw new ServiceStartException("No data folder was given for the store.");
        if (options.PasswordIterations < 1) throw new ServiceStartException("The password hashing cost must be at least one iteration.");
        try { Directory.CreateDirectory(options.DataFolder); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        { throw new ServiceStartException($"The data folder {options.DataFolder} cannot be made: {e.Message}", e); }

        var store = TreeStore.Open(System.IO.Path.Combine(options.DataFolder, TreeStore.FileName));
        EmbeddedServices services = null;
        try
        {
            if (options.SeedFile != null) Seed.Apply(store, options.SeedFile);
            AccountPurge.PurgeMarked(store);
            services = new EmbeddedServices(options, store);
            services._auth.RecallSession();
        }
        catch (SqliteException e)
        {
            store.Dispose();
            throw new ServiceStartException($"The store file {store.FilePath} cannot be used: {e.Message}", e);
        }
        catch
        {
            store.Dispose();
            throw;
        }
        services.Worker.Start();
        return services;
    }

    /// <summary>Runs an operation on the worker and delivers its completion; an unexpected failure completes as a failure.</summary>
    internal void Run(Func<Completion> work, Action<Completion> done)
    {
        Post(() =>
        {
            Completion c;
            try { c = work(); }
            catch (Exception e) when (e is SqliteException or IOException or UnauthorizedAccessException or InvalidOperationException)
            {
                if (Store.InTransaction) Store.Rollback();
                c = new Completion(new ServiceError(TreeErrorCodes.OperationFailed, e.Message));
            }
            if (done != null) Deliver(() => done(c));
        }, done == null ? null : () => done(new Completion(canceled: true)));
    }

    internal void Run<T>(Func<Completion<T>> work, Action<Completion<T>> done)
    {
        Post(() =>
        {
            Completion<T> c;
            try { c = work(); }
            catch (Exception e) when (e is SqliteException or IOException or UnauthorizedAccessException or InvalidOperationException)
            {
                if (Store.InTransaction) Store.Rollback();
                c = new Completion<T>(new ServiceError(TreeErrorCodes.OperationFailed, e.Message));
            }
            if (done != null) Deliver(() => done(c));
        }, done == null ? null : () => done(new Completion<T>(null, canceled: true)));
    }

    /// <summary>For tests: runs <paramref name="action"/> on the worker, in order with the operations issued.</summary>
    internal void OnWorker(Action<TreeStore> action) => Post(() => action(Store));

    /// <summary>Applies what was issued, then closes the store. Operations issued later complete as cancelled.</summary>
    public override void Dispose()
    {
        if (!Worker.Close()) return;
        _database.DropSubscriptions();
        Store.Dispose();
    }
}
