using Fieldwise.Engine;
using Mutual;
using static Taps;

/// <summary>
/// A button that asks the app store for its review prompt and logs each step in a status text.
/// Only the phone has a store; elsewhere a press does nothing.
/// </summary>
public class InAppReview : Component
{
    public IReviewManager reviewManager;
    public ReviewTicket playReviewInfo;
    public Button sendRequestButton;
    public Label status;

    protected override void OnStart()
    {
        On(sendRequestButton, Show);
    }

    public void Show()
    {
        if (MyFunctions.isMobile()) StartSteps(RequestReviews());
    }

    private void Append(string line)
    {
        if (status != null) status.Text += line;
    }

    /// <summary>Requests the review flow, then launches it with the ticket; waits a frame at a time for the store.</summary>
    public IEnumerator<Step> RequestReviews()
    {
        Append("\nRequest sent.");
        IReviewClient store = Runtime.Platform.Review;
        reviewManager = store?.CreateManager();
        ReviewOperation request = reviewManager?.RequestReviewFlow();
        if (request != null) yield return Wait.Until(() => request.IsDone);
        Append("\nRequest flow operation.");
        if (request == null || request.ErrorCode != null)
        {
            Append("\nRequest flow operation error.");
            yield break;
        }
        playReviewInfo = request.Ticket;
        ReviewOperation launch = reviewManager.LaunchReviewFlow(playReviewInfo);
        Append("\nLaunch operation");
        yield return Wait.Until(() => launch.IsDone);
        playReviewInfo = null;
        Append(launch.ErrorCode != null ? "\nLaunch error." : "\nSUCCESS !");
    }
}
