/*
 * Serves reads, writes and subscriptions on slash paths, each checked against the access rules for
 * whoever is signed in when the work runs. A TreeRef holds only a path and any error found in it;
 * its operations are queued to the worker, where TreeDatabase touches the store and the
 * subscription list. A write is checked and committed in one transaction, and only then are the
 * subscriptions whose paths overlap it read again. Handlers are called through Deliver, never
 * directly from the worker's code here.
 */
namespace Fieldwise.Services;

/// <summary>The tree database over the embedded store, with the access rules of the signed-in account.</summary>
internal sealed class TreeDatabase(EmbeddedServices services) : ITreeDatabase
{
    // Worker-only: the live subscriptions.
    private readonly List<Subscription> _subscriptions = new();

    public void CheckClient(Action<Completion> done) =>
        services.Run(() =>
        {
            // The count is thrown away: the query runs so that a store that cannot answer throws
            // here instead of giving an empty, successful Completion.
            services.Store.Command("SELECT count(*) FROM tree WHERE path = ''", 0).ExecuteScalar();
            return new Completion();
        }, done);

    public ITreeRef Root(string name) => Ref(name);

    public ITreeRef Ref(string path)
    {
        // A bad path does not throw here: "a//b" keeps its text and its error travels in the
        // reference until an operation reports it, while "/a/b" becomes "a/b".
        var normal = TreePath.Normalize(path, out var error);
        return new TreeRef(this, normal ?? (path ?? ""), error);
    }

    internal EmbeddedServices Services => services;

    private static Completion Fail(int code, string message) => new(new ServiceError(code, message));

    /// <summary>
    /// Looked up when an operation runs, not when its reference was made, so a reference kept
    /// across a sign-out meets the rules for the account of that moment. Null means nobody is
    /// signed in.
    /// </summary>
    private string Uid => ((EmbeddedAuth)services.Auth).WorkerUid;

    // ---- worker side ----

    internal Completion Write(string error, List<(string Path, List<Leaf> Leaves)> targets, int errorCode = TreeErrorCodes.InvalidKey)
    {
        if (error != null) return Fail(errorCode, error);
        var store = services.Store;
        string uid = Uid;
        if (uid == null) return Fail(TreeErrorCodes.PermissionDenied, "Permission denied: nobody is signed in.");
        // Nothing to write counts as success, but only after the sign-in check, and without
        // opening a transaction or waking a subscription.
        if (targets.Count == 0) return new Completion();
        store.Begin();
        try
        {
            var reader = new WriteReader(store, targets);
            // This method writes no leaves itself: it hands reader.Apply to the check inside the
            // open transaction, so a refusal has to roll back rather than just return.
            var refusal = AccessRules.CheckWrite(reader, uid, targets, reader.Apply);
            if (refusal != null)
            {
                store.Rollback();
                return Fail(TreeErrorCodes.PermissionDenied, refusal);
            }
            store.Commit();
        }
        catch
        {
            store.Rollback();
            throw;
        }
        // Must follow Commit: a refused or failed write raises nothing, and subscribers are shown
        // only what was stored.
        Notify(targets);
        return new Completion();
    }

    internal Completion<ITreeSnapshot> Read(string path, string error)
    {
        if (error != null) return new Completion<ITreeSnapshot>(new ServiceError(TreeErrorCodes.InvalidKey, error));
        if (!AccessRules.CanRead(Uid, path))
            return new Completion<ITreeSnapshot>(new ServiceError(TreeErrorCodes.PermissionDenied, $"Permission denied: this account may not read \"{path}\"."));
        return new Completion<ITreeSnapshot>(new TreeSnapshot(services.Store.Read(path), path));
    }

    /// <summary>The leaves of a read handed to a builder as they come from the store, on the worker.</summary>
    internal Completion<T> ReadLeaves<T>(string path, string error, Func<ITreeLeafBuilder<T>> builder)
    {
        if (error != null) return new Completion<T>(new ServiceError(TreeErrorCodes.InvalidKey, error));
        if (!AccessRules.CanRead(Uid, path))
            return new Completion<T>(new ServiceError(TreeErrorCodes.PermissionDenied, $"Permission denied: this account may not read \"{path}\"."));
        // The builder is made only once the path and the access check have passed, so a refused
        // read never calls the factory.
        ITreeLeafBuilder<T> b = builder();
        services.Store.ReadLeaves(path, b);
        return new Completion<T>(b.Finish());
    }

    internal void Subscribe(Subscription sub)
    {
        // The subscriber may have disposed it between the post and this run; adding it now would
        // put it in the list after its owner let go.
        if (sub.Disposed) return;
        ServiceError error = sub.Error;
        if (error == null && !AccessRules.CanRead(Uid, sub.Path))
            error = new ServiceError(TreeErrorCodes.PermissionDenied, $"Permission denied: this account may not read \"{sub.Path}\".");
        if (error != null)
        {
            sub.Active = false;
            services.Deliver(() => { if (!sub.Disposed) sub.Handler(new TreeEvent(null, error)); });
            return;
        }
        // Added before the first read, so that EndWithError can take it out again if that read
        // fails.
        _subscriptions.Add(sub);
        Refresh(sub, first: true);
    }

    private void EndWithError(Subscription sub, Exception e)
    {
        // A subscription that cannot read ends with an error event, as a refused one does.
        sub.Active = false;
        _subscriptions.Remove(sub);
        var error = new ServiceError(TreeErrorCodes.OperationFailed, e.Message);
        services.Deliver(() => { if (!sub.Disposed) sub.Handler(new TreeEvent(null, error)); });
    }

    internal void Unsubscribe(Subscription sub) => _subscriptions.Remove(sub);

    /// <summary>Ends every subscription: the account they were opened for is gone.</summary>
    internal void DropSubscriptions()
    {
        foreach (var sub in _subscriptions) sub.Active = false;
        _subscriptions.Clear();
    }

    private void Notify(List<(string Path, List<Leaf> Leaves)> targets)
    {
        // Walks a copy, because a dropped entry or a failed refresh removes from the list during
        // the loop.
        foreach (var sub in _subscriptions.ToArray())
        {
            if (!sub.Active) { _subscriptions.Remove(sub); continue; }
            // One refresh per subscription is enough, since it reads the whole path: writes to
            // "a/b" and "a/c" refresh a subscription on "a" once.
            foreach (var t in targets)
                if (TreePath.Overlaps(t.Path, sub.Path)) { Refresh(sub, first: false); break; }
        }
    }

    private void Refresh(Subscription sub, bool first)
    {
        LeafSet set;
        // After a write the data is already committed, so an SQLite failure here ends this one
        // subscription and leaves the write a success.
        try { set = services.Store.Read(sub.Path); }
        catch (Microsoft.Data.Sqlite.SqliteException e) { EndWithError(sub, e); return; }
        if (!sub.ChildAdded)
        {
            // Overlapping paths do not prove a change: writing the value already held raises no
            // event. The first read is raised even when the path is empty.
            if (!first && set.SameAs(sub.Last)) return;
            sub.Last = set;
            var snap = new TreeSnapshot(set, sub.Path);
            Raise(sub, snap);
            return;
        }
        var node = new TreeSnapshot(set, sub.Path);
        var now = new HashSet<string>();
        foreach (var child in node.Children)
        {
            now.Add(child.Key);
            if (!sub.Known.Contains(child.Key)) Raise(sub, child);
        }
        // Replaced, not merged, so a removed child is forgotten. With a and b known and b and c
        // now stored, only c is raised; if a returns later, it is raised again.
        sub.Known = now;
    }

    private void Raise(Subscription sub, ITreeSnapshot snap) =>
        // Events raised before a sign-out still arrive; only the subscriber's own Dispose stops them.
        services.Deliver(() => { if (!sub.Disposed) sub.Handler(new TreeEvent(snap, null)); });
}

/// <summary>
/// A value-changed or child-added subscription. The worker stops raising it once it is dropped (the
/// account signed out) or disposed; what it raised before still arrives unless it was disposed.
/// </summary>
internal sealed class Subscription(TreeDatabase db, string path, ServiceError error, bool childAdded, Action<TreeEvent> handler) : IDisposable
{
    public string Path { get; } = path;
    public ServiceError Error { get; } = error;
    public bool ChildAdded { get; } = childAdded;
    public Action<TreeEvent> Handler { get; } = handler;
    public bool Active = true;          // worker: still raised
    public volatile bool Disposed;      // the subscriber disposed it
    /// <summary>
    /// Last serves value-changed subscriptions and Known child-added ones; Refresh uses one or the
    /// other.
    /// </summary>
    public LeafSet Last;
    public HashSet<string> Known = new();

    public void Dispose()
    {
        if (Disposed) return;
        // Set at once, so events already queued are dropped on delivery; the list belongs to the
        // worker, so the removal is posted.
        Disposed = true;
        db.Services.Post(() => { Active = false; db.Unsubscribe(this); });
    }
}

internal sealed class TreeRef(TreeDatabase db, string path, string error) : ITreeRef
{
    public string Key => TreePath.LastKey(path);
    public string Path => path;

    public ITreeRef Child(string childPath)
    {
        var (childAt, childError) = TreePath.Child(path, error, childPath);
        return new TreeRef(db, childAt, childError);
    }

    /// <summary>
    /// Only makes a key; nothing is stored until the returned reference is written to.
    /// </summary>
    public ITreeRef Push() => Child(db.Services.PushKeys.Next());

    public void Set(object value, Action<Completion> done = null)
    {
        var targets = new List<(string Path, List<Leaf> Leaves)>();
        // Keeps its value when the reference already carries an error, because the conversion that
        // would set it is then skipped.
        int code = TreeErrorCodes.InvalidKey;
        string err = error ?? TreeWrites.Set(path, value, targets, out code);
        db.Services.Run(() => db.Write(err, targets, code), done);
    }

    public void Update(IReadOnlyDictionary<string, object> children, Action<Completion> done = null)
    {
        var targets = new List<(string Path, List<Leaf> Leaves)>();
        int code = TreeErrorCodes.InvalidKey;
        // All the children land in one target list and so in one transaction: one refused child
        // refuses them all.
        string err = error ?? TreeWrites.Merge(path, children, targets, out code);
        // The caller may change its dictionary once this returns: everything was copied above.
        db.Services.Run(() => db.Write(err, targets, code), done);
    }

    public void Remove(Action<Completion> done = null) => Set(null, done);

    public void Read(Action<Completion<ITreeSnapshot>> done) =>
        db.Services.Run(() => db.Read(path, error), done);

    public void ReadLeaves<T>(Func<ITreeLeafBuilder<T>> builder, Action<Completion<T>> done) =>
        db.Services.Run(() => db.ReadLeaves(path, error, builder), done);

    public void ReadPrepared<T>(Func<ITreeSnapshot, T> prepare, Action<Completion<T>> done)
    {
        ArgumentNullException.ThrowIfNull(prepare);
        // The prepare function runs on the worker along with the read, so it must not count on the
        // caller's thread.
        db.Services.Run(() => Prepared(db.Read(path, error), prepare), done);
    }

    /// <summary>
    /// A failed or cancelled read passes its error and cancelled state on, and prepare is not
    /// called.
    /// </summary>
    internal static Completion<T> Prepared<T>(Completion<ITreeSnapshot> read, Func<ITreeSnapshot, T> prepare)
        => read.IsCompletedSuccessfully ? new Completion<T>(prepare(read.Result)) : new Completion<T>(read.Error, read.IsCanceled);

    public IDisposable OnValueChanged(Action<TreeEvent> handler) => Subscribe(handler, childAdded: false);
    public IDisposable OnChildAdded(Action<TreeEvent> handler) => Subscribe(handler, childAdded: true);

    private IDisposable Subscribe(Action<TreeEvent> handler, bool childAdded)
    {
        ArgumentNullException.ThrowIfNull(handler);
        // A path error is not thrown to the caller: it reaches the handler as the subscription's
        // only event.
        var sub = new Subscription(db, path, error == null ? null : new ServiceError(TreeErrorCodes.InvalidKey, error), childAdded, handler);
        db.Services.Post(() => db.Subscribe(sub));
        return sub;
    }

    public override string ToString() => path;
}
