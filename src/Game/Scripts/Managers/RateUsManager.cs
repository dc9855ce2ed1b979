using System.Collections;
using Wendhold.Engine;

namespace Wendhold.Game;

/// <summary>
/// Asks the store's review service for its rating dialog: a request step that returns a ticket, then a launch
/// step with it. The service decides whether a dialog is shown; nothing is kept or retried here.
/// </summary>
public sealed class RateUsManager : SingletonMB<RateUsManager>
{
    public ReviewService.Client? m_ReviewManager;
    public ReviewService.Ticket? m_PlayReviewInfo;

    /// <summary>Starts the review routine.</summary>
    public void TryRequestReview()
    {
        if (isActiveAndEnabled) StartSequence(Review());
    }

    IEnumerator Review()
    {
        m_ReviewManager = ReviewService.CreateClient();
        Log.Info("Request flow...");
        var request = m_ReviewManager.RequestReviewFlow();
        while (!request.isDone) yield return null;
        Log.Info("Request result: " + request.error);
        if (request.error != ReviewService.ErrorCode.NoError)
        {
            Log.Warning("[RateUs] RequestReviewFlow error: " + request.error);
            yield break;
        }
        m_PlayReviewInfo = request.ticket;
        Log.Info("Launch flow...");
        var launch = m_ReviewManager.LaunchReviewFlow(m_PlayReviewInfo!);
        while (!launch.isDone) yield return null;
        m_PlayReviewInfo = null;
        Log.Info("Launch result: " + launch.error);
        if (launch.error != ReviewService.ErrorCode.NoError) Log.Warning("[RateUs] LaunchReviewFlow error: " + launch.error);
    }
}
