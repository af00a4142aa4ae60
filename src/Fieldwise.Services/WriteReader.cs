namespace Fieldwise.Services;

/// <summary>
/// What the access rules read of the embedded store inside a write's transaction. Once the write is
/// applied, what it wrote is answered from the write itself rather than asked of the file again.
/// </summary>
internal sealed class WriteReader(TreeStore store, IReadOnlyList<(string Path, List<Leaf> Leaves)> targets) : ITreeReader
{
    private readonly WrittenTargets _written = new(targets);

    /// <summary>Replaces the targets in the store; reads from now on see the tree as the write leaves it.</summary>
    public void Apply()
    {
        store.Replace(targets);
        _written.Applied = true;
    }

    public bool Exists(string path) => _written.Exists(path) ?? store.Exists(path);

    public object ReadLeaf(string path) => _written.TryReadLeaf(path, out var leaf) ? leaf : store.ReadLeaf(path);

    public IReadOnlyList<KeyValuePair<string, object>> ReadChildren(string path) => _written.Children(path) ?? store.ReadChildren(path);
}
