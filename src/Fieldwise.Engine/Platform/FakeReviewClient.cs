namespace Fieldwise.Engine;

/// <summary>
/// A store stand-in (the desktop has no store): each operation completes with the error code set
/// here, or none; held operations wait for <see cref="CompleteHeld"/>.
/// </summary>
public sealed class FakeReviewClient : IReviewClient, IReviewManager
{
    public int? RequestErrorCode;
    public int? LaunchErrorCode;
    /// <summary>Keeps new operations pending until <see cref="CompleteHeld"/> is called.</summary>
    public bool Hold;
    public int ManagersCreated { get; private set; }
    public readonly List<ReviewTicket> Launched = new();
    private readonly List<(ReviewOperation op, int? error)> _held = new();

    public IReviewManager CreateManager()
    {
        ManagersCreated++;
        return this;
    }

    public ReviewOperation RequestReviewFlow() => Issue(RequestErrorCode);

    public ReviewOperation LaunchReviewFlow(ReviewTicket ticket)
    {
        Launched.Add(ticket);
        return Issue(LaunchErrorCode);
    }

    public void CompleteHeld()
    {
        foreach (var (op, error) in _held.ToArray()) op.Complete(error);
        _held.Clear();
    }

    private ReviewOperation Issue(int? error)
    {
        var op = new ReviewOperation();
        if (Hold) _held.Add((op, error));
        else op.Complete(error);
        return op;
    }
}
