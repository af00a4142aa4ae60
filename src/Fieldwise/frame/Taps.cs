using Fieldwise.Engine;

/// <summary>
/// Wiring a button that a screen may leave out: controllers call <c>On(button, action)</c>
/// through <c>using static Taps;</c> and a missing widget is simply not wired.
/// </summary>
public static class Taps
{
    public static void On(Button b, Action a)
    {
        if (b != null) b.OnClick += a;
    }

    /// <summary>
    /// True for a press that repeats, within a double click's span, one that sent something out of
    /// the app (a mail, a draft): a double click or a second Enter sends it once. Else the press is
    /// noted in <paramref name="lastAt"/> and this gives false.
    /// </summary>
    public static bool RepeatsLastSend(ref double lastAt, Runtime rt)
    {
        double now = rt.Clock.Time;
        if (now - lastAt < InputRouter.DoubleClickSeconds) return true;
        lastAt = now;
        return false;
    }

    /// <summary>A title bar's arrow: it does what the back key does on its owner's screen.</summary>
    public static void OnBack(Button b, Component owner) => On(b, () => owner.Runtime.Enqueue(new KeyPressed(Key.Back)));
}
