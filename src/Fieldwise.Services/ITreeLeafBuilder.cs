namespace Fieldwise.Services;

/// <summary>Makes something of the leaves of one read, handed to it one by one.</summary>
public interface ITreeLeafBuilder<out T>
{
    /// <summary>One leaf: its path below the node read ("" for the node itself), valid only during the call, and its value (string, long or bool).</summary>
    void Leaf(ReadOnlySpan<char> path, object value);

    /// <summary>
    /// A text leaf offered as its chars, both spans valid only during the call: true when the
    /// builder took it so, false to be handed it by <see cref="Leaf"/> as a string instead. A
    /// builder that only copies a text on (or matches it against texts it holds) then leaves no
    /// string of it behind. A reader may hand every leaf by <see cref="Leaf"/> alone.
    /// </summary>
    bool TextLeaf(ReadOnlySpan<char> path, ReadOnlySpan<char> text) => false;

    T Finish();
}
