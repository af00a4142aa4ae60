namespace Fieldwise.Services;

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
    /// <summary>
    /// Reads the subtree once and makes what the caller needs of it with <paramref name="prepare"/>
    /// where the read is made (the embedded store's and the remote client's worker), so the frame
    /// loop only takes the result. <paramref name="prepare"/> must not throw and must touch nothing
    /// but the snapshot it is given. A client without its own way prepares when the read is delivered.
    /// </summary>
    void ReadPrepared<T>(Func<ITreeSnapshot, T> prepare, Action<Completion<T>> done)
        => Read(c => done(c.IsCompletedSuccessfully ? new Completion<T>(prepare(c.Result)) : new Completion<T>(c.Error, c.IsCanceled)));
    /// <summary>Raised with the node's value now and after every change below it; dispose to stop.</summary>
    IDisposable OnValueChanged(Action<TreeEvent> handler);
    /// <summary>Raised for every child present now and for every child added later; dispose to stop.</summary>
    IDisposable OnChildAdded(Action<TreeEvent> handler);
}
