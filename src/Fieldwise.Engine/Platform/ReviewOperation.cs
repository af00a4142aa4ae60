namespace Fieldwise.Engine;

/// <summary>A store operation that completes later: with an error code, or with none (and a ticket for a flow request).</summary>
public sealed class ReviewOperation
{
    public bool IsDone { get; private set; }
    public int? ErrorCode { get; private set; }
    public ReviewTicket Ticket { get; private set; }

    public void Complete(int? errorCode, ReviewTicket ticket = null)
    {
        if (IsDone) return;
        ErrorCode = errorCode;
        Ticket = errorCode == null ? ticket ?? new ReviewTicket() : null;
        IsDone = true;
    }
}
