namespace Fieldwise.Services;

/// <summary>An event of a subscription: a snapshot, or an error (then the subscription has ended).</summary>
public sealed record TreeEvent(ITreeSnapshot Snapshot, ServiceError Error);
