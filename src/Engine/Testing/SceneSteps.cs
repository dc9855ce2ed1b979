namespace Wendhold.Engine.Testing;

/// <summary>Thrown when a named step of a scene test fails; the message names the step and what it saw.</summary>
public sealed class StepFailedException : Exception
{
    public StepFailedException(string message) : base(message) { }
}

/// <summary>
/// A scene test as a sequence of named steps over a headless host: actions, waits for a condition
/// (frames advance at the fixed step) and assertions.
/// </summary>
public sealed class SceneSteps
{
    readonly List<string> m_Done = new();

    public SceneSteps(HeadlessHost host) => this.host = host;

    public HeadlessHost host { get; }
    public IReadOnlyList<string> completed => m_Done;

    public SceneSteps Step(string name, Action action)
    {
        try { action(); }
        catch (Exception ex) { throw Fail(name, "threw " + ex); }
        m_Done.Add(name);
        return this;
    }

    public SceneSteps Frames(string name, int count)
    {
        host.RunFrames(count);
        m_Done.Add(name);
        return this;
    }

    public SceneSteps Until(string name, Func<bool> condition, int maxFrames, Func<string>? describe = null)
    {
        if (!host.RunUntil(condition, maxFrames))
            throw Fail(name, $"condition not met after {maxFrames} frames" + (describe is null ? "" : "; saw " + describe()));
        m_Done.Add(name);
        return this;
    }

    public SceneSteps Assert(string name, Func<bool> check, Func<string>? describe = null)
    {
        bool ok;
        try { ok = check(); }
        catch (Exception ex) { throw Fail(name, "threw " + ex); }
        if (!ok) throw Fail(name, "check failed" + (describe is null ? "" : "; saw " + describe()));
        m_Done.Add(name);
        return this;
    }

    StepFailedException Fail(string name, string what)
        => new($"Step '{name}' failed at frame {host.frames}: {what}. Steps done: [{string.Join(", ", m_Done)}]");
}
