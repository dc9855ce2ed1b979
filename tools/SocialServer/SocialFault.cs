namespace Wendhold.Tools.SocialServer;

/// <summary>
/// A fault a path answers with instead of its usual answer, for the tests that need one. Faults that replace
/// the answer (a status, a body, a drop, a hold) leave the server's state as it was; a slow answer and a
/// usual body under another status act as usual.
/// </summary>
public sealed class SocialFault
{
    public int? status { get; private init; }
    public string? body { get; private init; }
    public bool replacesAnswer { get; private init; }
    public TimeSpan delay { get; private init; }
    public bool drop { get; private init; }
    public bool silent { get; private init; }
    public SocialGate? gate { get; private init; }

    /// <summary>This status with this body (null: no body) instead of the usual answer.</summary>
    public static SocialFault Status(int status, string? body = null) => new() { status = status, body = body, replacesAnswer = true };

    /// <summary>The error body every social endpoint uses, under an error status.</summary>
    public static SocialFault Error(int status, long errorCode, string? msg)
        => Status(status, System.Text.Json.JsonSerializer.Serialize(new Dictionary<string, object?> { ["error_code"] = errorCode, ["msg"] = msg }));

    /// <summary>The usual answer and state change under another status (201, 204 with its body dropped).</summary>
    public static SocialFault StatusKeepingAnswer(int status) => new() { status = status };

    /// <summary>200 with this text as the body (empty, malformed, loosely typed).</summary>
    public static SocialFault Body(string text) => new() { status = 200, body = text, replacesAnswer = true };

    /// <summary>The usual answer after a delay.</summary>
    public static SocialFault Slow(TimeSpan delay) => new() { delay = delay };

    /// <summary>The connection is dropped without an answer.</summary>
    public static SocialFault Drop() => new() { drop = true };

    /// <summary>The usual answer once the test opens the gate; until then the request is held.</summary>
    public static SocialFault Held(SocialGate gate) => new() { gate = gate };

    /// <summary>No answer until the caller gives up or the server stops.</summary>
    public static SocialFault Silent() => new() { silent = true };
}

/// <summary>
/// Holds the requests of a <see cref="SocialFault.Held"/> fault until it is opened. Opening takes them off the
/// server's held count before it returns, so a test that steps frames next waits for their answers.
/// </summary>
public sealed class SocialGate
{
    readonly TaskCompletionSource m_Open = new(TaskCreationOptions.RunContinuationsAsynchronously);
    readonly List<Action> m_OnOpen = new();
    bool m_IsOpen;

    internal Task opened => m_Open.Task;

    /// <summary>Runs the action once the gate opens (at once when it is open).</summary>
    internal void WhenOpened(Action action)
    {
        lock (m_OnOpen)
        {
            if (!m_IsOpen)
            {
                m_OnOpen.Add(action);
                return;
            }
        }
        action();
    }

    public void Open()
    {
        Action[] run;
        lock (m_OnOpen)
        {
            m_IsOpen = true;
            run = m_OnOpen.ToArray();
            m_OnOpen.Clear();
        }
        foreach (var action in run) action();
        m_Open.TrySetResult();
    }
}
