namespace Fieldwise.Engine;

/// <summary>
/// Which screen was on view while a window's input arrived. A drawn frame is seen only once it is
/// presented, and the events read at a present arrived while the frame presented before it was up;
/// so input read after a swap can still have been aimed at the old screen.
/// </summary>
public sealed class PresentedScreens
{
    private int _shownBefore, _presented;

    public PresentedScreens(int generation) { _shownBefore = _presented = generation; }

    /// <summary>The screen generation that was on view while the input read at the last present arrived.</summary>
    public int MadeOn => _shownBefore;

    /// <summary>Call after each present with the generation the presented frame drew.</summary>
    public void Presented(int drawnGeneration)
    {
        _shownBefore = _presented;
        _presented = drawnGeneration;
    }
}
