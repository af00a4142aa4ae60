namespace Fieldwise.Services;

// The shapes the app codes against. The embedded implementations live beside this file; a
// networked service can replace them without a screen noticing.

/// <summary>The failure an operation reports: a code that keys the message tables, and a message for the log.</summary>
public sealed record ServiceError(int Code, string Message);

/// <summary>
/// How an operation ended. Delivered later, on the thread that calls
/// <see cref="EmbeddedServices.DeliverCompletions"/> (the frame loop), never inside the call.
/// Test <see cref="IsFaulted"/> and <see cref="IsCanceled"/> before reading a result.
/// </summary>
public class Completion
{
    public Completion(ServiceError error = null, bool canceled = false) { Error = error; IsCanceled = canceled; }
    public ServiceError Error { get; }
    public bool IsFaulted => Error != null;
    public bool IsCanceled { get; }
    public bool IsCompletedSuccessfully => !IsFaulted && !IsCanceled;
}

public sealed class Completion<T> : Completion
{
    public Completion(T result) { Result = result; }
    public Completion(ServiceError error, bool canceled = false) : base(error, canceled) { }
    public T Result { get; }
}

/// <summary>A JSON tree database: one tree of roots, read and written by slash paths.</summary>
public interface ITreeDatabase
{
    /// <summary>Checks once at start-up that the client and what it needs are usable.</summary>
    void CheckClient(Action<Completion> done);
    ITreeRef Root(string name);
    /// <summary>A reference by slash path; a leading "/" is ignored.</summary>
    ITreeRef Ref(string path);
}

/// <summary>A place in the tree. Cheap to make; nothing is read until asked.</summary>
public interface ITreeRef
{
    /// <summary>The last key of the path.</summary>
    string Key { get; }
    /// <summary>The slash path from the top, without a leading "/".</summary>
    string Path { get; }
    ITreeRef Child(string path);
    /// <summary>A child under a new unique, time-ordered key.</summary>
    ITreeRef Push();
    /// <summary>
    /// Replaces the value. Values: string, int, long, bool, a list of strings (stored as children
    /// "0", "1", ...), a dictionary of string to value for a subtree, or null to remove.
    /// </summary>
    void Set(object value, Action<Completion> done = null);
    /// <summary>Merge write: sets every named child (keys may be slash sub-paths) in one atomic transaction.</summary>
    void Update(IReadOnlyDictionary<string, object> children, Action<Completion> done = null);
    void Remove(Action<Completion> done = null);
    void Read(Action<Completion<ITreeSnapshot>> done);
    /// <summary>
    /// Reads the subtree once and hands every leaf, paths in code-point order, to a builder made by
    /// <paramref name="builder"/>; <paramref name="done"/> gets what it made. The embedded store
    /// builds on its worker while it reads, so the frame loop only takes the result and no
    /// snapshot of a large read is kept; a client without its own way builds from the snapshot
    /// when it is delivered.
    /// </summary>
    void ReadLeaves<T>(Func<ITreeLeafBuilder<T>> builder, Action<Completion<T>> done)
        => Read(c => done(c.IsCompletedSuccessfully ? new Completion<T>(TreeLeaves.Build(c.Result, builder())) : new Completion<T>(c.Error, c.IsCanceled)));
    /// <summary>Raised with the node's value now and after every change below it; dispose to stop.</summary>
    IDisposable OnValueChanged(Action<TreeEvent> handler);
    /// <summary>Raised for every child present now and for every child added later; dispose to stop.</summary>
    IDisposable OnChildAdded(Action<TreeEvent> handler);
}

/// <summary>Makes something of the leaves of one read, handed to it one by one.</summary>
public interface ITreeLeafBuilder<out T>
{
    /// <summary>One leaf: its path below the node read ("" for the node itself), valid only during the call, and its value (string, long or bool).</summary>
    void Leaf(ReadOnlySpan<char> path, object value);
    T Finish();
}

/// <summary>An event of a subscription: a snapshot, or an error (then the subscription has ended).</summary>
public sealed record TreeEvent(ITreeSnapshot Snapshot, ServiceError Error);

/// <summary>A subtree read once. Asking for a child that is not there gives a snapshot whose Exists is false.</summary>
public interface ITreeSnapshot
{
    string Key { get; }
    bool Exists { get; }
    /// <summary>string, long or bool for a leaf; null for a branch or an absent node.</summary>
    object Value { get; }
    /// <summary>The text form of a leaf: invariant decimal for integers, "True"/"False", the text itself; null otherwise.</summary>
    string Text { get; }
    bool HasChild(string path);
    ITreeSnapshot Child(string path);
    /// <summary>Whole-number keys in numeric order first, then the rest in ordinal order.</summary>
    IReadOnlyList<ITreeSnapshot> Children { get; }
    int ChildrenCount { get; }
}

/// <summary>An account as the authentication service knows it.</summary>
public interface IAuthUser
{
    string UserId { get; }
    string Email { get; }
    bool IsAnonymous { get; }
    string DisplayName { get; }
    long CreatedUnixSeconds { get; }
}

/// <summary>Accounts: e-mail and password, guests, the remembered user. Error codes as the message tables key them.</summary>
public interface IAuthService
{
    /// <summary>The signed-in user (remembered across launches), or null.</summary>
    IAuthUser CurrentUser { get; }
    event Action<IAuthUser> StateChanged;
    void SignUp(string email, string password, Action<Completion<IAuthUser>> done);
    void SignIn(string email, string password, Action<Completion<IAuthUser>> done);
    void SignInAnonymously(Action<Completion<IAuthUser>> done);
    void SendPasswordResetEmail(string email, Action<Completion> done);
    /// <summary>
    /// Sets a new password with the single-use token of a reset link; every other link of the
    /// account ends with it. A service without reset links refuses.
    /// </summary>
    void ConfirmPasswordReset(string token, string newPassword, Action<Completion> done)
        => done?.Invoke(new Completion(new ServiceError(AuthErrorCodes.OperationNotAllowed, "This service sets no password from a link.")));
    /// <summary>Confirms the current user's credentials again before a sensitive change.</summary>
    void Reauthenticate(string email, string password, Action<Completion> done);
    void UpdateEmail(string newEmail, Action<Completion> done);
    void UpdatePassword(string newPassword, Action<Completion> done);
    void UpdateDisplayName(string displayName, Action<Completion> done);
    void DeleteUser(Action<Completion> done);
    void SignOut();
}

/// <summary>How the embedded services start.</summary>
public sealed class ServiceOptions
{
    /// <summary>The user's data folder: the store file, the remembered session and the mail outbox live here.</summary>
    public string DataFolder { get; init; }
    /// <summary>The operator content written into an empty store on first start (JSON), or null.</summary>
    public string SeedFile { get; init; }
    /// <summary>PBKDF2 iterations for new password hashes. Tests lower it; the app never does.</summary>
    public int PasswordIterations { get; init; } = 600_000;
    /// <summary>The clock, for time-ordered keys, throttling and sign-up times.</summary>
    public Func<DateTimeOffset> Clock { get; init; } = () => DateTimeOffset.UtcNow;
}

/// <summary>Start-up failed in a way the user must be told of (a corrupt store file, a malformed seed).</summary>
public sealed class ServiceStartException(string message, Exception inner = null) : Exception(message, inner);
