namespace Fieldwise.Services;

/// <summary>
/// The tree store and the accounts, embedded in the app: one SQLite file in the data folder, one
/// worker thread that applies operations in the order issued, and completions handed back only
/// through <see cref="DeliverCompletions"/>.
/// </summary>
public sealed class EmbeddedServices : IDisposable
{
    private EmbeddedServices() { }

    /// <summary>Opens (or creates) the store in the data folder and seeds an empty one.</summary>
    /// <exception cref="ServiceStartException">The store file is corrupt or the seed is malformed.</exception>
    public static EmbeddedServices Open(ServiceOptions options) => throw new NotImplementedException();

    public ITreeDatabase Database => throw new NotImplementedException();
    public IAuthService Auth => throw new NotImplementedException();

    /// <summary>Runs every queued completion and event callback in order on the calling thread; returns how many ran.</summary>
    public int DeliverCompletions() => throw new NotImplementedException();

    /// <summary>Waits until the worker has applied everything issued so far (for tests).</summary>
    public bool WaitForIdle(TimeSpan timeout) => throw new NotImplementedException();

    public void Dispose() { }
}
