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
public sealed class EmbeddedServices : IDisposable
{
    private readonly OrderedWorker _worker = new("Fieldwise services");

    internal ServiceOptions Options { get; }
    internal TreeStore Store { get; }
    internal PushKeys PushKeys { get; }
    private readonly TreeDatabase _database;
    private readonly EmbeddedAuth _auth;

    public ITreeDatabase Database => _database;
    public IAuthService Auth => _auth;
    /// <summary>The account service itself, with its embedded-only parts (the outbox folder, the session file).</summary>
    public EmbeddedAuth Accounts => _auth;

    private EmbeddedServices(ServiceOptions options, TreeStore store)
    {
        Options = options;
        Store = store;
        PushKeys = new PushKeys(options.Clock);
        _database = new TreeDatabase(this);
        _auth = new EmbeddedAuth(this);
    }

    /// <summary>Opens (or creates) the store in the data folder, seeds an empty one and recalls the remembered user.</summary>
    /// <exception cref="ServiceStartException">The store file is damaged or cannot be opened, or the seed is malformed.</exception>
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
        services._worker.Start();
        return services;
    }

    /// <summary>Runs every completion and event callback queued so far, in order, on the calling thread; returns how many ran.</summary>
    public int DeliverCompletions() => _worker.DeliverCompletions();

    /// <summary>Completions queued for the frame loop and not yet run.</summary>
    public int PendingDeliveries => _worker.PendingDeliveries;

    /// <summary>Waits until the worker has applied everything issued so far (for tests); false on time-out.</summary>
    public bool WaitForIdle(TimeSpan timeout) => _worker.WaitForIdle(timeout);

    /// <summary>Queues work for the worker. After disposal nothing runs and <paramref name="canceled"/> is delivered instead.</summary>
    internal void Post(Action work, Action canceled = null) => _worker.Post(work, canceled);

    /// <summary>Raised (on the thread that queued it) when a completion waits for <see cref="DeliverCompletions"/>, so a resting frame loop can wake.</summary>
    public event Action CompletionQueued
    {
        add => _worker.CompletionQueued += value;
        remove => _worker.CompletionQueued -= value;
    }

    /// <summary>Queues a callback for the frame loop.</summary>
    internal void Deliver(Action callback) => _worker.Deliver(callback);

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
    public void Dispose()
    {
        if (!_worker.Close()) return;
        _database.DropSubscriptions();
        Store.Dispose();
    }
}
