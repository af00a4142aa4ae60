using Fieldwise.Engine;

/// <summary>
/// The taps and typing of --open and --type, run in order as a user would: each one waits until
/// what the one before it started (a screen, a panel, a search, a store operation) has settled.
/// Strict, a tap whose target is not on screen (or a --type target that is not a field) stops
/// the run as failed, and so does a run that ends before the script is through.
/// </summary>
public sealed class ScriptedTaps
{
    /// <summary>The exit code of a strict run whose script could not be carried out.</summary>
    public const int ExitScriptFailed = 65;

    /// <summary>How long a tap waits at most for what it opened to settle (an animation that never ends would wait for ever).</summary>
    public const float SettleTimeout = 10f;

    private readonly Runtime rt;
    private readonly List<string> names;
    private readonly IReadOnlyDictionary<int, string> typeAfter;

    public bool Strict { get; }
    /// <summary>Every tap was made (or, not strict, reported and skipped) and what the last one started has settled.</summary>
    public bool Done { get; private set; }
    /// <summary>Why a strict script failed; null while it has not.</summary>
    public string Failure { get; private set; }
    public StepHandle Handle { get; private set; }

    private ScriptedTaps(Runtime rt, IEnumerable<string> names, IReadOnlyDictionary<int, string> typeAfter, bool strict)
    {
        this.rt = rt;
        this.names = names.ToList();
        this.typeAfter = typeAfter ?? new Dictionary<int, string>();
        Strict = strict;
    }

    /// <summary>Starts the script; it waits for the first screen to start.</summary>
    public static ScriptedTaps Start(Runtime rt, IEnumerable<string> names, IReadOnlyDictionary<int, string> typeAfter = null, bool strict = false)
    {
        var taps = new ScriptedTaps(rt, names, typeAfter, strict);
        taps.Handle = rt.Steps.Start(taps.Run());
        if (strict) rt.Quitting += taps.CheckFinished;
        return taps;
    }

    /// <summary>The exit code of the run: the host's own, or 65 when a strict script failed in a run that otherwise went well.</summary>
    public int ExitCode(int hostCode) => hostCode == 0 && Failure != null ? ExitScriptFailed : hostCode;

    /// <summary>No screen load is pending, every animation that ends has ended, and no background work, service completion or component's pending work is outstanding.</summary>
    public static bool Settled(Runtime rt) => Busy(rt) == null;

    /// <summary>What the run still waits for, or null when it has settled.</summary>
    public static string Busy(Runtime rt)
    {
        if (rt.LoadPending) return "a screen load";
        if (rt.Tweens.AnyEnding) return "an animation";
        if (rt.PendingCompletions > 0 || rt.Platform.Work.InFlight > 0) return "background work";
        CloudServices services = CloudServices.Current;
        if (services != null && !services.IsQuiet) return "the data service";
        foreach (IPendingWork w in rt.FindObjectsOfType<IPendingWork>(includeInactive: true))
            if (w.WorkPending) return w.GetType().Name;
        return null;
    }

    private void Fail(string message)
    {
        Failure ??= message;
        Console.Error.WriteLine("error: " + message);
        rt.Quit();
    }

    private void CheckFinished()
    {
        if (!Done && Failure == null)
            Fail("the run ended before the taps of --open/--type were done (on the screen \"" + rt.CurrentScreen + "\"); give it more --frames.");
    }

    private IEnumerator<Step> Settle()
    {
        double until = rt.Clock.Time + SettleTimeout;
        // A swapped-in screen starts in the frame after the swap, and its start may open a panel
        // or begin a search: two quiet frames in a row.
        int quiet = 0;
        while (quiet < 2 && rt.Clock.Time < until)
        {
            quiet = Settled(rt) ? quiet + 1 : 0;
            yield return Wait.NextFrame;
        }
        if (quiet < 2) Logger.Write(Logger.Warning, $"--open: {Busy(rt) ?? "the screen"} did not settle within {SettleTimeout} s; going on.");
    }

    private IEnumerator<Step> Run()
    {
        // The first screen is swapped in at the end of a frame; its start hooks run in the next one.
        yield return Wait.Until(() => rt.CurrentScreen != null);
        yield return Wait.NextFrame;
        for (int i = 0; i < names.Count; i++)
        {
            string name = names[i];
            bool typing = typeAfter.TryGetValue(i, out string text);
            string option = typing ? "--type" : "--open";
            // Each tap waits until what the tap before it opened has settled.
            IEnumerator<Step> settle = Settle();
            while (settle.MoveNext()) yield return settle.Current;
            Node n = rt.FindNode(name);
            Rect r = n == null ? default : n.WorldRect.Intersect(rt.CanvasRect);
            string problem = null;
            if (n == null || !n.ActiveInHierarchy || r.W <= 1 || r.H <= 1)
                problem = $"{option}: \"{name}\" is not shown on the screen \"{rt.CurrentScreen}\"";
            else if (typing && n.Get<TextInput>() == null)
                problem = $"{option}: \"{name}\" on the screen \"{rt.CurrentScreen}\" is not a text field";
            if (problem != null)
            {
                if (Strict)
                {
                    Fail(problem + "; the run stops (--strict).");
                    yield break;
                }
                Logger.Write(Logger.Warning, problem + "; it was not tapped.");
                continue;
            }
            rt.Enqueue(new PointerDown(r.Center));
            rt.Enqueue(new PointerUp(r.Center));
            // The tap focuses the field; the text follows it in the same frame.
            if (typing) rt.Enqueue(new TextTyped(text));
            // One frame for the tap, one for what it opened to lay itself out.
            yield return Wait.NextFrame;
            yield return Wait.NextFrame;
        }
        IEnumerator<Step> last = Settle();
        while (last.MoveNext()) yield return last.Current;
        Done = true;
    }
}
