namespace Fieldwise.Services;

/// <summary>Makes something of the leaves of one read, handed to it one by one.</summary>
public interface ITreeLeafBuilder<out T>
{
    /// <summary>One leaf: its path below the node read ("" for the node itself), valid only during the call, and its value (string, long or bool).</summary>
    void Leaf(ReadOnlySpan<char> path, object value);
    T Finish();
}
