namespace Fieldwise.Engine;

public interface IReviewManager
{
    /// <summary>Asks whether a review prompt may be shown; completes with a ticket or an error code.</summary>
    ReviewOperation RequestReviewFlow();
    /// <summary>Shows the prompt with a ticket; completes with an error code or none.</summary>
    ReviewOperation LaunchReviewFlow(ReviewTicket ticket);
}
