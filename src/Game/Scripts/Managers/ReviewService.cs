using Wendhold.Engine;

namespace Wendhold.Game;

/// <summary>
/// The store's in-app review service. The desktop has no store: its stand-in answers the request step on the next
/// frame, and its launch step shows <see cref="ReviewDialog"/> (stars and "Not now") when there is a window to show
/// it in, done once the player answers; headless it writes what a store would show to the log and is done on the
/// next frame. Like a store, it decides by itself whether to show the dialog: at most once per run of the program.
/// Tests set the error a step answers with.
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

    /// <summary>A step in progress; done on the frame after it started, or, while a dialog is open, once it is answered.</summary>
    public sealed class Operation
    {
        readonly int m_ReadyFrame = Time.frameCount + 1;
        bool m_Waiting;
        public ErrorCode error { get; init; }
        public Ticket? ticket { get; init; }
        public bool isDone => !m_Waiting && Time.frameCount >= m_ReadyFrame;

        internal Operation Wait()
        {
            m_Waiting = true;
            return this;
        }

        internal void Finish() => m_Waiting = false;
    }

    public sealed class Client
    {
        public Operation RequestReviewFlow()
            => new() { error = s_RequestError, ticket = s_RequestError == ErrorCode.NoError ? new Ticket() : null };

        public Operation LaunchReviewFlow(Ticket _Ticket)
        {
            if (s_LaunchError != ErrorCode.NoError) return new() { error = s_LaunchError };
            // The store keeps its own count: the flow succeeds but asks the player nothing more than once a run.
            if (s_DialogCount > 0) return new();
            s_DialogCount++;
            if (!s_Dialogs)
            {
                Log.Info("Review: the store's rating dialog would show here");
                return new();
            }
            var launch = new Operation().Wait();
            s_Dialog = ReviewDialog.Open(_Stars =>
            {
                s_LastStars = _Stars;
                launch.Finish();
            });
            return launch;
        }
    }

    /// <summary>Whether the launch step shows its dialog (the program turns this on when it has a window; tests may).</summary>
    public static bool s_Dialogs;
    /// <summary>The error the request and the launch steps answer with; no error unless a test sets one.</summary>
    public static ErrorCode s_RequestError = ErrorCode.NoError;
    public static ErrorCode s_LaunchError = ErrorCode.NoError;
    /// <summary>Launches that reached the dialog since start-up.</summary>
    public static int s_DialogCount;
    /// <summary>The stars of the last answer (0: "Not now", -1: none yet).</summary>
    public static int s_LastStars = -1;
    static ReviewDialog? s_Dialog;

    /// <summary>The dialog on screen, if any.</summary>
    public static ReviewDialog? dialog => s_Dialog is not null && s_Dialog.exists ? s_Dialog : null;

    public static Client CreateClient() => new();

    /// <summary>A fresh run of the program (tests).</summary>
    public static void Reset()
    {
        s_Dialogs = false;
        s_RequestError = ErrorCode.NoError;
        s_LaunchError = ErrorCode.NoError;
        s_DialogCount = 0;
        s_LastStars = -1;
        s_Dialog = null;
    }
}
