/*
 * Plays the hosted database and account service in memory. An operation first asks Fail whether it
 * should be refused, otherwise changes the tree or the accounts at once, and then queues its
 * completion. Nothing reaches a caller until Deliver runs, so a test decides when answers arrive.
 * Tree and accounts share one queue, which keeps completions and listener events in the order they
 * were issued. Readers and listeners receive copies, so later writes do not alter a snapshot
 * already taken.
 */
using System.Globalization;
using Fieldwise.Services;

namespace Fieldwise.Tests.Cloud;

/// <summary>
/// A small in-memory tree and account service with the same contract as the embedded ones:
/// operations apply in the order issued and complete only when delivered. Any operation can be
/// made to fail, so the app's failure paths can be driven one by one.
/// </summary>
public sealed class FakeCloud
{
    public readonly FakeTree Tree;
    public readonly FakeAuth Auth;
    private readonly Queue<Action> queue = new();

    /// <summary>Return an error to make the operation (kind, path) fail without changing anything.</summary>
    public Func<string, string, ServiceError> Fail = (_, _) => null;
    /// <summary>
    /// Null lets the client check pass. The value is picked up when the check is issued, not when
    /// it is delivered.
    /// </summary>
    public ServiceError CheckError;

    public FakeCloud()
    {
        Tree = new FakeTree(this);
        Auth = new FakeAuth(this);
    }

    /// <summary>Set to play a hosted service that no longer answers (what the app asks before it says why a write failed).</summary>
    public bool Unreachable;

    /// <summary>
    /// The services get Deliver as their pump. Unreachable is read on each question, so a test can
    /// flip it after the services were made.
    /// </summary>
    public CloudServices Services() => new CloudServices(Tree, Auth, Deliver, reachable: () => !Unreachable);

    internal void Later(Action a) => queue.Enqueue(a);

    public int Deliver()
    {
        // The count is fixed at the start, so work queued by a callback waits for the next call.
        // With two entries, the first of which queues a third, this returns 2 and leaves one
        // pending. The second loop condition covers a callback that calls Deliver itself and
        // empties the queue.
        int n = queue.Count, ran = 0;
        for (int i = 0; i < n && queue.Count > 0; i++) { queue.Dequeue()(); ran++; }
        return ran;
    }

    /// <summary>
    /// Counts listener events as well as completions.
    /// </summary>
    public int Pending => queue.Count;

    /// <summary>Every look into a read's snapshot: the path read and the thread that looked.</summary>
    public readonly System.Collections.Concurrent.ConcurrentQueue<(string path, int thread)> SnapshotLooks = new();

    internal ServiceError Failure(string kind, string path) => Fail(kind, path);

    /// <summary>Writes a value at a path straight away (fixtures).</summary>
    public void Put(string path, object value) => Tree.Apply(path, value);

    /// <summary>
    /// Hands out the live node and not a copy, so callers should only look at it. TextAt gives null
    /// both for a missing path and for a node with children.
    /// </summary>
    public object Get(string path) => Tree.Lookup(FakeTree.Split(path));
    public string TextAt(string path) => FakeSnapshot.TextOf(Get(path));
}

public sealed class FakeTree : ITreeDatabase
{
    private readonly FakeCloud cloud;
    /// <summary>
    /// Groups are dictionaries and leaves are strings, longs or bools. Nulls and empty groups are
    /// not kept, so a node exists only if it holds a value somewhere below it.
    /// </summary>
    internal readonly Dictionary<string, object> root = new(StringComparer.Ordinal);
    /// <summary>
    /// The set belongs to child listeners and holds the keys they have already been told about.
    /// </summary>
    private readonly List<(string[] path, bool valueChanged, Action<TreeEvent> handler, HashSet<string> seen)> subs = new();
    private long pushCount;

    public FakeTree(FakeCloud cloud) { this.cloud = cloud; }

    public void CheckClient(Action<Completion> done)
    {
        ServiceError e = cloud.CheckError;
        cloud.Later(() => done(new Completion(e)));
    }

    public ITreeRef Root(string name) => new FakeRef(this, cloud, Split(name));
    public ITreeRef Ref(string path) => new FakeRef(this, cloud, Split(path));

    /// <summary>
    /// Null and empty paths both mean the root, and doubled slashes are ignored, so "a//b" equals
    /// "a/b".
    /// </summary>
    internal static string[] Split(string path) => (path ?? "").Split('/', StringSplitOptions.RemoveEmptyEntries);

    /// <summary>
    /// Twelve padded digits make text order match creation order: k000000000002 sorts before
    /// k000000000010, which plain numbers would reverse.
    /// </summary>
    internal string NewKey() => "k" + (++pushCount).ToString("D12", CultureInfo.InvariantCulture);

    internal object Lookup(string[] path)
    {
        object node = root;
        foreach (string k in path)
        {
            // Missing keys and paths that run through a leaf both give null, so callers need not
            // tell them apart.
            if (node is not Dictionary<string, object> d || !d.TryGetValue(k, out node)) return null;
        }
        return node;
    }

    /// <summary>
    /// Brings written values into the stored form. Integers become long, so 3 and 3L are stored
    /// alike. Types outside this list throw, so a test fails at the write and not at a later read.
    /// </summary>
    internal static object Normalize(object v) => v switch
    {
        null => null,
        string s => s,
        int i => (long)i,
        long l => l,
        bool b => b,
        IEnumerable<string> list when v is not string => ListToNode(list),
        IReadOnlyDictionary<string, object> d => DictToNode(d),
        _ => throw new ArgumentException("unsupported value " + v.GetType().Name),
    };

    /// <summary>
    /// Elements become children keyed "0", "1" and so on. An empty list becomes null, and writing
    /// it therefore removes the node.
    /// </summary>
    private static object ListToNode(IEnumerable<string> list)
    {
        var d = new Dictionary<string, object>(StringComparer.Ordinal);
        int i = 0;
        foreach (string s in list) d[(i++).ToString(CultureInfo.InvariantCulture)] = s;
        return d.Count == 0 ? null : d;
    }

    private static object DictToNode(IEnumerable<KeyValuePair<string, object>> src)
    {
        var d = new Dictionary<string, object>(StringComparer.Ordinal);
        foreach (var kv in src)
        {
            object n = Normalize(kv.Value);
            // Null children are dropped, and a group in which nothing remains becomes null itself.
            if (n != null) d[kv.Key] = n;
        }
        return d.Count == 0 ? null : d;
    }

    internal void Apply(string path, object value) => Apply(Split(path), Normalize(value));

    internal void Apply(string[] path, object normalized)
    {
        // The root dictionary is a fixed object, so a write at the root swaps its contents and not
        // the object.
        if (path.Length == 0) { root.Clear(); if (normalized is Dictionary<string, object> d) foreach (var kv in d) root[kv.Key] = kv.Value; return; }
        Dictionary<string, object> node = root;
        for (int i = 0; i < path.Length - 1; i++)
        {
            // An ancestor that is missing or a leaf gives way to a new group. A removal stops here
            // instead, since there is nothing below to remove and the groups on the way must not
            // be created.
            if (!node.TryGetValue(path[i], out object next) || next is not Dictionary<string, object> nd)
            {
                if (normalized == null) return;
                nd = new Dictionary<string, object>(StringComparer.Ordinal);
                node[path[i]] = nd;
            }
            node = nd;
        }
        if (normalized == null) node.Remove(path[^1]);
        else node[path[^1]] = normalized;
        // Removing the last child must also remove the parents it leaves empty: deleting the only
        // entry of "a/b/c" makes both "b" and "a" disappear.
        Prune(root);
    }

    private static bool Prune(Dictionary<string, object> d)
    {
        // The keys are copied because entries are removed during the loop. Children are pruned
        // first, so a group that becomes empty that way is reported as empty to its own parent.
        foreach (string k in d.Keys.ToList())
            if (d[k] is Dictionary<string, object> c && Prune(c)) d.Remove(k);
        return d.Count == 0;
    }

    internal IDisposable Subscribe(string[] path, bool valueChanged, Action<TreeEvent> handler)
    {
        var seen = new HashSet<string>(StringComparer.Ordinal);
        var entry = (path, valueChanged, handler, seen);
        // Entries are compared by their parts, and each has a set of its own, so disposing one
        // subscription does not remove another with the same path and handler. Events already
        // queued are still delivered after disposal.
        subs.Add(entry);
        Notify(entry, initial: true);
        return new Unsub(() => subs.Remove(entry));
    }

    private void Notify((string[] path, bool valueChanged, Action<TreeEvent> handler, HashSet<string> seen) s, bool initial)
    {
        object node = Lookup(s.path);
        string key = s.path.Length == 0 ? "" : s.path[^1];
        if (s.valueChanged)
        {
            // The copy is taken now and delivered later, so each event shows the state at its own
            // write. A missing node still gives an event, with a snapshot that does not exist.
            var snap = new FakeSnapshot(key, FakeSnapshot.Copy(node));
            cloud.Later(() => s.handler(new TreeEvent(snap, null)));
            return;
        }
        if (node is not Dictionary<string, object> d) return;
        foreach (var kv in d)
            if (s.seen.Add(kv.Key))
            {
                var snap = new FakeSnapshot(kv.Key, FakeSnapshot.Copy(kv.Value));
                cloud.Later(() => s.handler(new TreeEvent(snap, null)));
            }
    }

    internal void Changed(string[] written)
    {
        foreach (var s in subs.ToList())
        {
            int n = Math.Min(written.Length, s.path.Length);
            bool related = true;
            // A write concerns a listener when one path begins with the other. A write to
            // "Users/a" reaches listeners on "Users" and on "Users/a/name", but not one on
            // "Users/b".
            for (int i = 0; i < n; i++) if (written[i] != s.path[i]) { related = false; break; }
            if (related) Notify(s, initial: false);
        }
    }

    private sealed class Unsub(Action a) : IDisposable { public void Dispose() => a(); }
}

public sealed class FakeRef : ITreeRef
{
    private readonly FakeTree tree;
    private readonly FakeCloud cloud;
    private readonly string[] path;

    public FakeRef(FakeTree tree, FakeCloud cloud, string[] path) { this.tree = tree; this.cloud = cloud; this.path = path; }

    public string Key => path.Length == 0 ? "" : path[^1];
    public string Path => string.Join("/", path);
    /// <summary>
    /// The argument may hold several levels. The node need not exist, since a reference is only a
    /// path.
    /// </summary>
    public ITreeRef Child(string p) => new FakeRef(tree, cloud, path.Concat(FakeTree.Split(p)).ToArray());
    public ITreeRef Push() => Child(tree.NewKey());

    private void Run(string kind, Action apply, Action<Completion> done)
    {
        // Fail is asked before anything changes. On success the write applies at once, so a read
        // issued next already sees it, and listener events are queued ahead of the write's own
        // completion.
        ServiceError e = cloud.Failure(kind, Path);
        if (e == null) { apply(); tree.Changed(path); }
        if (done != null) cloud.Later(() => done(new Completion(e)));
    }

    public void Set(object value, Action<Completion> done = null)
        => Run("set", () => tree.Apply(path, FakeTree.Normalize(value)), done);

    public void Update(IReadOnlyDictionary<string, object> children, Action<Completion> done = null)
        => Run("update", () =>
        {
            // Keys may be paths themselves, such as "accountInfos/username". Siblings that are not
            // named stay, and a null value removes its node. The whole update passes one Fail
            // check, so it applies completely or not at all.
            foreach (var kv in children)
                tree.Apply(path.Concat(FakeTree.Split(kv.Key)).ToArray(), FakeTree.Normalize(kv.Value));
        }, done);

    public void Remove(Action<Completion> done = null) => Run("remove", () => tree.Apply(path, null), done);

    private FakeSnapshot Snapshot()
    {
        // Looks are reported under the path that was read, even when they go to a child further
        // down. The thread is taken at the moment of the look.
        string read = Path;
        return new FakeSnapshot(Key, FakeSnapshot.Copy(tree.Lookup(path)), () => cloud.SnapshotLooks.Enqueue((read, Environment.CurrentManagedThreadId)));
    }

    public void Read(Action<Completion<ITreeSnapshot>> done)
    {
        ServiceError e = cloud.Failure("read", Path);
        // Taken when the read is issued: a write made afterwards but before delivery does not show
        // in the result.
        FakeSnapshot snap = Snapshot();
        cloud.Later(() => done(e != null ? new Completion<ITreeSnapshot>(e) : new Completion<ITreeSnapshot>(snap)));
    }

    /// <summary>Prepared at once on a thread of its own, as a store's worker does; delivered in turn.</summary>
    public void ReadPrepared<T>(Func<ITreeSnapshot, T> prepare, Action<Completion<T>> done)
    {
        ServiceError e = cloud.Failure("read", Path);
        FakeSnapshot snap = Snapshot();
        T made = default;
        if (e == null)
        {
            var worker = new Thread(() => made = prepare(snap));
            worker.Start();
            // Waiting here makes the result ready before its completion is queued and keeps the
            // run repeatable, while the snapshot is still looked into on a different thread. After
            // a failure, prepare is not called at all.
            worker.Join();
        }
        cloud.Later(() => done(e != null ? new Completion<T>(e) : new Completion<T>(made)));
    }

    /// <summary>
    /// A value listener gets the whole node on each related write, whereas a child listener gets
    /// each new child once.
    /// </summary>
    public IDisposable OnValueChanged(Action<TreeEvent> handler) => tree.Subscribe(path, true, handler);
    public IDisposable OnChildAdded(Action<TreeEvent> handler) => tree.Subscribe(path, false, handler);
}

public sealed class FakeSnapshot : ITreeSnapshot
{
    private readonly object node;
    private readonly Action looked;

    public FakeSnapshot(string key, object node, Action looked = null) { Key = key; this.node = node; this.looked = looked; }

    public string Key { get; }
    /// <summary>
    /// Does not count as a look, and neither does ChildrenCount. HasChild does, because it goes
    /// through Child.
    /// </summary>
    public bool Exists => node != null;
    public object Value
    {
        get
        {
            looked?.Invoke();
            // A node with children has no value of its own and gives null, just like a missing
            // one. Exists tells the two apart.
            return node is Dictionary<string, object> ? null : node;
        }
    }

    public string Text
    {
        get
        {
            looked?.Invoke();
            return TextOf(node);
        }
    }

    internal static string TextOf(object v) => v switch
    {
        string s => s,
        long l => l.ToString(CultureInfo.InvariantCulture),
        bool b => b ? "True" : "False",
        _ => null,
    };

    /// <summary>
    /// Only groups need copying, because strings, longs and bools cannot change.
    /// </summary>
    internal static object Copy(object v)
        => v is Dictionary<string, object> d ? d.ToDictionary(kv => kv.Key, kv => Copy(kv.Value), StringComparer.Ordinal) : v;

    public bool HasChild(string path) => Child(path).Exists;

    public ITreeSnapshot Child(string path)
    {
        object n = node;
        string key = Key;
        foreach (string k in FakeTree.Split(path))
        {
            key = k;
            // A missing step gives null and the walk goes on, so the caller gets a snapshot that
            // does not exist and never a null reference. It carries the key of the last level
            // asked for.
            n = n is Dictionary<string, object> d && d.TryGetValue(k, out object c) ? c : null;
        }
        looked?.Invoke();
        return new FakeSnapshot(key, n, looked);
    }

    public IReadOnlyList<ITreeSnapshot> Children
    {
        get
        {
            looked?.Invoke();
            if (node is not Dictionary<string, object> d) return Array.Empty<ITreeSnapshot>();
            static bool Whole(string k, out long v) => long.TryParse(k, NumberStyles.None, CultureInfo.InvariantCulture, out v);
            // Whole-number keys come first, in order of value, and the rest follow in ordinal
            // order: "10", "b", "2" become "2", "10", "b". Signs and spaces are not accepted as
            // part of a number, so "-1" sorts as text.
            return d.Keys
                .OrderBy(k => Whole(k, out _) ? 0 : 1)
                .ThenBy(k => Whole(k, out long v) ? v : 0)
                .ThenBy(k => k, StringComparer.Ordinal)
                .Select(k => (ITreeSnapshot)new FakeSnapshot(k, d[k], looked)).ToList();
        }
    }

    public int ChildrenCount => node is Dictionary<string, object> d ? d.Count : 0;
}

public sealed class FakeUser : IAuthUser
{
    public string UserId { get; init; }
    public string Email { get; set; }
    public string Password { get; set; }
    public bool IsAnonymous { get; init; }
    public string DisplayName { get; set; }
    public long CreatedUnixSeconds { get; init; }
}

/// <summary>Accounts with the error codes the message tables key (37, 38, 11, 6, 23, 14, 12, 18).</summary>
public sealed class FakeAuth : IAuthService
{
    private readonly FakeCloud cloud;
    public readonly List<FakeUser> Users = new();
    private int next;

    public FakeAuth(FakeCloud cloud) { this.cloud = cloud; }

    public IAuthUser CurrentUser => Current;
    /// <summary>
    /// Tests may set this directly, which raises no StateChanged event.
    /// </summary>
    public FakeUser Current { get; set; }
    public event Action<IAuthUser> StateChanged;

    private static ServiceError E(int code, string m) => new ServiceError(code, m);

    private void Done<T>(Action<Completion<T>> done, ServiceError e, Func<T> result)
    {
        if (e == null)
        {
            // The account changes now and only the answer waits, so CurrentUser is already set
            // when the callback runs.
            T r = result();
            cloud.Later(() => done(new Completion<T>(r)));
        }
        else cloud.Later(() => done(new Completion<T>(e)));
    }

    private void Finish(Action<Completion> done, ServiceError e, Action apply)
    {
        if (e == null) apply();
        cloud.Later(() => done?.Invoke(new Completion(e)));
    }

    private static ServiceError CheckCredentials(string email, string password)
    {
        if (string.IsNullOrEmpty(email)) return E(37, "empty e-mail");
        if (string.IsNullOrEmpty(password)) return E(38, "empty password");
        if (!email.Contains('@') || email.StartsWith('@') || email.EndsWith('@')) return E(11, "malformed e-mail");
        return null;
    }

    private FakeUser Find(string email) => Users.FirstOrDefault(u => string.Equals(u.Email, email, StringComparison.OrdinalIgnoreCase));

    private FakeUser NewUser(string email, string password, bool anonymous)
    {
        var u = new FakeUser { UserId = "uid" + (++next).ToString("D4", CultureInfo.InvariantCulture), Email = email, Password = password, IsAnonymous = anonymous };
        Users.Add(u);
        // The new account becomes the current one, and StateChanged fires within the call, before
        // the completion is even queued.
        Current = u;
        StateChanged?.Invoke(u);
        return u;
    }

    public void SignUp(string email, string password, Action<Completion<IAuthUser>> done)
    {
        // An injected failure comes first, and each later check runs only while there is no error.
        // A registered address with a short password therefore gives 6 and not 23.
        ServiceError e = cloud.Failure("signUp", email) ?? CheckCredentials(email, password);
        if (e == null && Find(email) != null) e = E(6, "e-mail already registered");
        if (e == null && password.Length < 6) e = E(23, "weak password");
        Done<IAuthUser>(done, e, () => NewUser(email, password, false));
    }

    public void SignIn(string email, string password, Action<Completion<IAuthUser>> done)
    {
        ServiceError e = cloud.Failure("signIn", email) ?? CheckCredentials(email, password);
        FakeUser u = e == null ? Find(email) : null;
        if (e == null && u == null) e = E(14, "unknown e-mail");
        if (e == null && u.Password != password) e = E(12, "wrong password");
        Done<IAuthUser>(done, e, () => { Current = u; return u; });
    }

    public void SignInAnonymously(Action<Completion<IAuthUser>> done)
    {
        ServiceError e = cloud.Failure("anonymous", null);
        // Each call makes a new guest with its own id, an empty address and no password.
        Done<IAuthUser>(done, e, () => NewUser("", null, true));
    }

    /// <summary>
    /// Takes the place of a mailbox: a test reads here which addresses were sent a reset.
    /// </summary>
    public List<string> ResetMails { get; } = new();

    public void SendPasswordResetEmail(string email, Action<Completion> done)
    {
        ServiceError e = cloud.Failure("reset", email);
        if (e == null && string.IsNullOrEmpty(email)) e = E(37, "empty e-mail");
        if (e == null && !email.Contains('@')) e = E(11, "malformed e-mail");
        if (e == null && Find(email) == null) e = E(14, "unknown e-mail");
        Finish(done, e, () => ResetMails.Add(email));
    }

    public void Reauthenticate(string email, string password, Action<Completion> done)
    {
        ServiceError e = cloud.Failure("reauthenticate", email) ?? CheckCredentials(email, password);
        FakeUser u = e == null ? Find(email) : null;
        if (e == null && u == null) e = E(14, "unknown e-mail");
        // Checked before the password, so another user's credentials give 18 whether their
        // password is right or wrong.
        if (e == null && u != Current) e = E(18, "another account's credentials");
        if (e == null && u.Password != password) e = E(12, "wrong password");
        Finish(done, e, () => { });
    }

    public void UpdateEmail(string newEmail, Action<Completion> done)
    {
        ServiceError e = cloud.Failure("updateEmail", newEmail);
        // The search includes the current user, so asking for one's own present address also gives
        // 6.
        if (e == null && Find(newEmail) != null) e = E(6, "e-mail already registered");
        Finish(done, e, () => Current.Email = newEmail);
    }

    public void UpdatePassword(string newPassword, Action<Completion> done)
    {
        ServiceError e = cloud.Failure("updatePassword", null);
        // A null password counts as length 0 and is refused as weak.
        if (e == null && (newPassword ?? "").Length < 6) e = E(23, "weak password");
        Finish(done, e, () => Current.Password = newPassword);
    }

    public void UpdateDisplayName(string displayName, Action<Completion> done)
        => Finish(done, cloud.Failure("displayName", displayName), () => Current.DisplayName = displayName);

    /// <summary>
    /// The id is read for the failure check before the account is removed, and may be null when no
    /// one is signed in.
    /// </summary>
    public void DeleteUser(Action<Completion> done)
        => Finish(done, cloud.Failure("deleteUser", Current?.UserId), () => { Users.Remove(Current); Current = null; });

    public void SignOut()
    {
        // Takes effect at once, with no completion to wait for and no way to inject a failure.
        Current = null;
        StateChanged?.Invoke(null);
    }
}
