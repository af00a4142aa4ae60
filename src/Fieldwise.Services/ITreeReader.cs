namespace Fieldwise.Services;

/// <summary>
/// What the access rules read of a tree, so that every store behind the services (the embedded file,
/// a hosted database) runs the same rule code. Reads see the writes made so far in the current
/// transaction. Leaf values are string, long or bool, as <see cref="Leaf"/> holds them.
/// </summary>
public interface ITreeReader
{
    /// <summary>True when a leaf lies at or below <paramref name="path"/>.</summary>
    bool Exists(string path);

    /// <summary>The leaf at exactly <paramref name="path"/>, or null (absent, or a branch).</summary>
    object ReadLeaf(string path);

    /// <summary>
    /// The children of <paramref name="path"/> in code point order of their keys, each with its value
    /// when the child is a leaf and null when it is a branch. Empty when the node is absent or a leaf.
    /// </summary>
    IReadOnlyList<KeyValuePair<string, object>> ReadChildren(string path);
}
