namespace Fieldwise.Engine;

// ---------- store review prompt ----------

/// <summary>The store's permission to show its review prompt, handed from the flow request to the launch.</summary>
public sealed class ReviewTicket
{
    public string Id = "";
}
