namespace Fieldwise.Engine;

/// <summary>A background screen load: progress runs 0 to 0.9 while it builds, then it is swapped in.</summary>
public sealed class LoadOperation
{
    public string ScreenName { get; internal set; }
    public float Progress { get; internal set; }
    public bool IsDone { get; internal set; }
    /// <summary>Replaced by a later load before it was swapped in.</summary>
    public bool Cancelled { get; internal set; }
    /// <summary>The screen could not be built; the old screen stays and the error was logged.</summary>
    public bool Failed { get; internal set; }
    /// <summary>
    /// Stop every running animation, those of surviving objects too, when the screen is swapped in.
    /// Done by the swap itself: whoever asked for the load may end with the old screen.
    /// </summary>
    public bool StopAnimationsWhenDone { get; set; }
    internal Node BuiltRoot;
    internal int Ticks;
}
