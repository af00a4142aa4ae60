namespace Fieldwise.Engine;

/// <summary>One recycled row of a list view; the app's row classes derive from it.</summary>
public abstract class ListRow : Component
{
    /// <summary>True until the row's first fill.</summary>
    public bool newCreated = true;
    /// <summary>The item index the row shows now, or -1 while unused.</summary>
    public int Index { get; internal set; } = -1;
}
