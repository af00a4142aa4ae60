namespace Fieldwise.Services;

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
