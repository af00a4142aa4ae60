using System.Text.Json;

namespace Fieldwise.Services;

/// <summary>The hosted service's tree: reads and writes as requests of the worker, subscriptions as event streams.</summary>
internal sealed class RemoteTree(RemoteServices services) : ITreeDatabase
{
    public const string TreePrefix = "/v1/tree";
    public const string EventsPrefix = "/v1/events";

    private readonly object _gate = new();
    private readonly List<RemoteSubscription> _subscriptions = new();

    internal RemoteServices Services => services;

    public void CheckClient(Action<Completion> done) =>
        services.Run<Completion>(() =>
        {
            var error = services.Send(HttpMethod.Get, "/health", null, null, out _, TimeSpan.FromSeconds(5));
            return new Completion(error);
        }, done, () => new Completion(canceled: true));

    public ITreeRef Root(string name) => Ref(name);

    public ITreeRef Ref(string path)
    {
        var normal = TreePath.Normalize(path, out var error);
        return new RemoteTreeRef(this, normal ?? (path ?? ""), error);
    }

    // ---- worker side ----

    internal Completion Write(HttpMethod method, string path, string json)
    {
        var error = services.Send(method, RemoteJson.UrlPath(TreePrefix, path), json, services.Token, out _);
        return new Completion(error);
    }

    internal Completion<ITreeSnapshot> Read(string path)
    {
        var error = services.Send(HttpMethod.Get, RemoteJson.UrlPath(TreePrefix, path), null, services.Token, out var body);
        if (error != null) return new Completion<ITreeSnapshot>(error);
        return new Completion<ITreeSnapshot>(new TreeSnapshot(RemoteJson.Leaves(body, path), path));
    }

    /// <summary>
    /// The leaves of the subtree made into what <paramref name="builder"/> makes, here on the worker
    /// as the answer is parsed, so the frame loop only takes the result. The service is asked for
    /// them in the order they are handed over, so each goes on as it arrives and nothing of the read
    /// is kept; a service that sends them in another order is read again, whole, and they are put
    /// in order first.
    /// </summary>
    internal Completion<T> ReadLeaves<T>(string path, Func<ITreeLeafBuilder<T>> builder)
    {
        string url = RemoteJson.UrlPath(TreePrefix, path);
        ITreeLeafBuilder<T> b = builder();
        bool inOrder = false;
        var error = services.SendStreamed(url + "?order=path", services.Token, (stream, ct) => inOrder = RemoteLeafReader.Stream(stream, b.Leaf, ct));
        if (error != null) return new Completion<T>(error);
        if (inOrder) return new Completion<T>(b.Finish());
        RemoteLeafReader leaves = null;
        error = services.SendStreamed(url, services.Token, (stream, ct) => leaves = RemoteLeafReader.Parse(stream, ct));
        if (error != null) return new Completion<T>(error);
        return new Completion<T>(leaves.Build(builder()));
    }

    // ---- subscriptions ----

    internal IDisposable Subscribe(string path, string error, bool childAdded, Action<TreeEvent> handler)
    {
        ArgumentNullException.ThrowIfNull(handler);
        var sub = new RemoteSubscription(this, path, childAdded, handler);
        if (error != null)
        {
            var e = new ServiceError(TreeErrorCodes.InvalidKey, error);
            services.Deliver(() => { if (!sub.Disposed) handler(new TreeEvent(null, e)); });
            return sub;
        }
        // Opened in turn with the operations, so it uses the account signed in by the calls before it.
        services.Post(() =>
        {
            if (sub.Disposed) return;
            lock (_gate) _subscriptions.Add(sub);
            sub.Start(services.Token);
        });
        return sub;
    }

    internal void Forget(RemoteSubscription sub)
    {
        lock (_gate) _subscriptions.Remove(sub);
    }

    internal void DropSubscriptions()
    {
        RemoteSubscription[] all;
        lock (_gate) { all = _subscriptions.ToArray(); _subscriptions.Clear(); }
        foreach (var sub in all) sub.Stop();
    }
}

internal sealed class RemoteTreeRef(RemoteTree db, string path, string error) : ITreeRef
{
    public string Key => TreePath.LastKey(path);
    public string Path => path;

    public ITreeRef Child(string childPath)
    {
        var (childAt, childError) = TreePath.Child(path, error, childPath);
        return new RemoteTreeRef(db, childAt, childError);
    }

    // Keys are made here, as the embedded store makes them, so Push() needs no round trip.
    public ITreeRef Push() => Child(db.Services.PushKeys.Next());

    public void Set(object value, Action<Completion> done = null)
    {
        int code = TreeErrorCodes.InvalidKey;
        string err = error ?? TreeWrites.Set(path, value, new List<(string, List<Leaf>)>(), out code);
        // Checked and turned to text now: the caller may change its value once this returns.
        string json = err == null ? RemoteJson.Write(value) : null;
        Run(err, code, () => db.Write(value == null ? HttpMethod.Delete : HttpMethod.Put, path, value == null ? null : json), done);
    }

    public void Update(IReadOnlyDictionary<string, object> children, Action<Completion> done = null)
    {
        int code = TreeErrorCodes.InvalidKey;
        string err = error ?? TreeWrites.Merge(path, children, new List<(string, List<Leaf>)>(), out code);
        string json = err == null ? RemoteJson.WriteMerge(children) : null;
        Run(err, code, () => db.Write(HttpMethod.Patch, path, json), done);
    }

    public void Remove(Action<Completion> done = null) => Set(null, done);

    public void Read(Action<Completion<ITreeSnapshot>> done)
    {
        if (error != null) { Refuse(done); return; }
        db.Services.Run(() => db.Read(path), done, () => new Completion<ITreeSnapshot>(null, canceled: true));
    }

    public void ReadLeaves<T>(Func<ITreeLeafBuilder<T>> builder, Action<Completion<T>> done)
    {
        ArgumentNullException.ThrowIfNull(builder);
        Func<Completion<T>> work = error == null
            ? () => db.ReadLeaves(path, builder)
            : () => new Completion<T>(new ServiceError(TreeErrorCodes.InvalidKey, error));
        db.Services.Run(work, done, () => new Completion<T>(null, canceled: true));
    }

    public void ReadPrepared<T>(Func<ITreeSnapshot, T> prepare, Action<Completion<T>> done)
    {
        ArgumentNullException.ThrowIfNull(prepare);
        Func<Completion<T>> work = error == null
            ? () => TreeRef.Prepared(db.Read(path), prepare)
            : () => new Completion<T>(new ServiceError(TreeErrorCodes.InvalidKey, error));
        db.Services.Run(work, done, () => new Completion<T>(null, canceled: true));
    }

    private void Refuse(Action<Completion<ITreeSnapshot>> done) =>
        db.Services.Run(() => new Completion<ITreeSnapshot>(new ServiceError(TreeErrorCodes.InvalidKey, error)), done, () => new Completion<ITreeSnapshot>(null, canceled: true));

    private void Run(string err, int code, Func<Completion> write, Action<Completion> done) =>
        // A refused write still takes its turn, so completions keep the order of the calls.
        db.Services.Run(err == null ? write : () => new Completion(new ServiceError(code, err)), done, () => new Completion(canceled: true));

    public IDisposable OnValueChanged(Action<TreeEvent> handler) => db.Subscribe(path, error, childAdded: false, handler);
    public IDisposable OnChildAdded(Action<TreeEvent> handler) => db.Subscribe(path, error, childAdded: true, handler);

    public override string ToString() => path;
}
