namespace Fieldwise.Engine;

/// <summary>
/// Behaviour attached to a node. Load runs when it joins the live tree, Start before its first
/// frame (after every load of its screen), Frame once per frame while active, Destroy when it ends.
/// </summary>
public abstract class Component
{
    public Node Node { get; internal set; }
    public bool Enabled { get; set; } = true;
    public bool IsDestroyed { get; private set; }
    internal bool LoadDone, StartDone;

    public Runtime Runtime => Node?.Runtime ?? Runtime.Current;
    public string Name => Node?.Name ?? GetType().Name;
    public bool IsActiveAndEnabled => Enabled && !IsDestroyed && Node != null && Node.ActiveInHierarchy;

    protected internal virtual void OnLoad() { }
    protected internal virtual void OnStart() { }
    protected internal virtual void OnFrame() { }
    protected internal virtual void OnDestroy() { }

    internal void DestroyInternal()
    {
        if (IsDestroyed) return;
        IsDestroyed = true;
        try { OnDestroy(); }
        catch (Exception e) { Logger.Write(Logger.Error, $"{GetType().Name}.OnDestroy failed: {e.Message}"); }
        Runtime?.Forget(this);
    }

    /// <summary>Runs a step sequence owned by this component; it ends with the component.</summary>
    public StepHandle StartSteps(IEnumerator<Step> steps) => Runtime.Steps.Start(steps, this);
}
