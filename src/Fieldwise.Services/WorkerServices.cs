namespace Fieldwise.Services;

/// <summary>
/// What the embedded and the hosted services share: the tree and the accounts, and one worker
/// thread that runs their operations in the order issued, with completions handed back only
/// through <see cref="DeliverCompletions"/>, which the frame loop calls once a frame.
/// </summary>
public abstract class WorkerServices : IDisposable
{
    private protected WorkerServices(string workerName) => Worker = new OrderedWorker(workerName);

    private protected OrderedWorker Worker { get; }

    public abstract ITreeDatabase Database { get; }
    public abstract IAuthService Auth { get; }

    /// <summary>Runs every completion and event callback queued so far, in order, on the calling thread; returns how many ran.</summary>
    public int DeliverCompletions() => Worker.DeliverCompletions();

    /// <summary>Completions queued for the frame loop and not yet run.</summary>
    public int PendingDeliveries => Worker.PendingDeliveries;

    /// <summary>Waits until the worker has carried out everything issued so far (for tests); false on time-out.</summary>
    public bool WaitForIdle(TimeSpan timeout) => Worker.WaitForIdle(timeout);

    /// <summary>Raised (on the thread that queued it) when a completion waits for <see cref="DeliverCompletions"/>, so a resting frame loop can wake.</summary>
    public event Action CompletionQueued
    {
        add => Worker.CompletionQueued += value;
        remove => Worker.CompletionQueued -= value;
    }

    /// <summary>Queues work for the worker. After disposal nothing runs and <paramref name="canceled"/> is delivered instead.</summary>
    internal void Post(Action work, Action canceled = null) => Worker.Post(work, canceled);

    /// <summary>Queues a callback for the frame loop.</summary>
    internal void Deliver(Action callback) => Worker.Deliver(callback);

    public abstract void Dispose();
}
