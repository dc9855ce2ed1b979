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

/// <summary>
/// The store's in-app review service. The desktop has no store: its stand-in answers each step on the next frame
/// and writes what a store would show to the log. Tests set the error a step answers with.
/// </summary>
public static class ReviewService
{
    public enum ErrorCode
    {
        NoError = 0,
        ErrorUnknown = 1,
        PlayStoreNotFound = 2,
        InvalidRequest = 3,
    }

    /// <summary>What the service returns from its request step and needs for its launch step.</summary>
    public sealed class Ticket { }

    /// <summary>A step in progress; done on the frame after it started.</summary>
    public sealed class Operation
    {
        readonly int m_ReadyFrame = Time.frameCount + 1;
        public ErrorCode error { get; init; }
        public Ticket? ticket { get; init; }
        public bool isDone => Time.frameCount >= m_ReadyFrame;
    }

    public sealed class Client
    {
        public Operation RequestReviewFlow()
            => new() { error = s_RequestError, ticket = s_RequestError == ErrorCode.NoError ? new Ticket() : null };

        public Operation LaunchReviewFlow(Ticket _Ticket)
        {
            if (s_LaunchError == ErrorCode.NoError)
            {
                s_DialogCount++;
                Log.Info("Review: the store's rating dialog would show here");
            }
            return new() { error = s_LaunchError };
        }
    }

    /// <summary>The error the request and the launch steps answer with; no error unless a test sets one.</summary>
    public static ErrorCode s_RequestError = ErrorCode.NoError;
    public static ErrorCode s_LaunchError = ErrorCode.NoError;
    /// <summary>Launches that reached the dialog since start-up.</summary>
    public static int s_DialogCount;

    public static Client CreateClient() => new();
}
