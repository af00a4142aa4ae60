using Fieldwise.Services;

namespace Fieldwise.Server.Accounts;

/// <summary>
/// Runs PBKDF2 on a bounded number of threads. A hash costs a core about a fifth of a second, so
/// without a bound a burst of sign-ins would take every pool thread and every core while reads
/// and writes wait behind it.
/// </summary>
public sealed class PasswordWork
{
    private readonly SemaphoreSlim _slots;
    private readonly int _queueLimit;
    private readonly int _iterations;
    private int _waiting;
    // Checked when an address is unknown, so its answer takes as long as a wrong password's.
    private readonly Lazy<PasswordHash> _decoy;

    public PasswordWork(AccountOptions options)
    {
        _slots = new SemaphoreSlim(Math.Max(1, options.HashConcurrency));
        _queueLimit = Math.Max(1, options.HashQueueLimit);
        _iterations = options.PasswordIterations;
        _decoy = new Lazy<PasswordHash>(() => PasswordHasher.Hash(Guid.NewGuid().ToString(), _iterations));
    }

    /// <summary>Null when too many hashes are already waiting: the caller answers "too many requests".</summary>
    public Task<PasswordHash> HashAsync(string password, CancellationToken ct) =>
        RunAsync(() => PasswordHasher.Hash(password, _iterations), ct);

    /// <summary>Null when refused for load; otherwise whether the password matches (an absent hash never does).</summary>
    public async Task<bool?> VerifyAsync(string password, PasswordHash stored, CancellationToken ct)
    {
        var target = stored ?? _decoy.Value;
        var r = await RunAsync(() => (object)(PasswordHasher.Verify(password, target) && stored != null), ct);
        return r == null ? null : (bool)r;
    }

    private async Task<T> RunAsync<T>(Func<T> work, CancellationToken ct) where T : class
    {
        if (Interlocked.Increment(ref _waiting) > _queueLimit)
        {
            Interlocked.Decrement(ref _waiting);
            return null;
        }
        try
        {
            await _slots.WaitAsync(ct);
            try { return await Task.Factory.StartNew(work, ct, TaskCreationOptions.LongRunning, TaskScheduler.Default); }
            finally { _slots.Release(); }
        }
        finally { Interlocked.Decrement(ref _waiting); }
    }
}
