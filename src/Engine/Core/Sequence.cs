using System.Collections;

namespace Wendhold.Engine;

/// <summary>Yield this to wait a number of scaled seconds (frozen while the time scale is 0).</summary>
public sealed class WaitSeconds
{
    public WaitSeconds(float seconds) => this.seconds = seconds;
    public float seconds { get; set; }
}

/// <summary>Yield this to wait a number of real seconds, whatever the time scale.</summary>
public sealed class WaitRealSeconds
{
    public WaitRealSeconds(float seconds) => this.seconds = seconds;
    public float seconds { get; set; }
}

/// <summary>Yield this to wait until a condition holds; it is checked once a frame.</summary>
public sealed class WaitUntil
{
    public WaitUntil(Func<bool> condition) => this.condition = condition;
    public Func<bool> condition { get; }
}

/// <summary>Yield this to wait while a condition holds.</summary>
public sealed class WaitWhile
{
    public WaitWhile(Func<bool> condition) => this.condition = condition;
    public Func<bool> condition { get; }
}

/// <summary>
/// A timed sequence: an iterator owned by a component, advanced once a frame after the updates.
/// It may yield null (next frame), <see cref="WaitSeconds"/>, <see cref="WaitRealSeconds"/>,
/// <see cref="WaitUntil"/>, <see cref="WaitWhile"/>, another iterator (run inside this one) or another
/// <see cref="Sequence"/> (waited for).
/// </summary>
public sealed class Sequence
{
    readonly Stack<IEnumerator> m_Stack = new(1);
    enum WaitKind { None, Frame, Scaled, Unscaled, Until, While, Other }
    WaitKind m_Wait;
    double m_Remaining;
    int m_LastStepFrame = -1;
    Func<bool>? m_Condition;
    Sequence? m_Other;

    internal Sequence(Behaviour owner, IEnumerator routine)
    {
        this.owner = owner;
        m_Stack.Push(routine);
    }

    // One made before it first runs (see Behaviour.SequenceAhead): ended, in no list, so a start runs its routine on it.
    internal Sequence(Behaviour owner)
    {
        this.owner = owner;
        isDone = true;
    }

    public Behaviour owner { get; }
    public bool isDone { get; private set; }
    /// <summary>In the world's list of sequences (it leaves it after the pass that finds it done).</summary>
    internal bool m_InWorld;

    /// <summary>Whether a done sequence has left the world's list, so its owner may run it again for another routine.</summary>
    internal bool reusable => isDone && !m_InWorld;

    /// <summary>A done sequence that left the world's list runs a routine from its start, as a new one would.</summary>
    internal void Restart(IEnumerator routine)
    {
        isDone = false;
        m_Stack.Clear();
        m_Stack.Push(routine);
        m_Wait = WaitKind.None;
        m_Remaining = 0d;
        m_LastStepFrame = -1;
        m_Condition = null;
        m_Other = null;
    }

    internal void Stop()
    {
        if (isDone) return;
        isDone = true;
        m_Stack.Clear();
        owner.m_Sequences?.Remove(this);
    }

    // Waits end when what is left is below this, so that 60 steps of 1/60 s make one second.
    const double TimeTolerance = 1e-6;

    /// <summary>Called once a frame by the world.</summary>
    internal void Tick()
    {
        if (isDone) return;
        // A sequence started or resumed earlier in this frame waits for the next one: a wait of one frame is
        // one frame, and timed waits count from the next frame's time step.
        if (m_LastStepFrame == Time.frameCount) return;
        switch (m_Wait)
        {
            case WaitKind.Scaled:
                m_Remaining -= Time.deltaTime;
                if (m_Remaining > TimeTolerance) return;
                break;
            case WaitKind.Unscaled:
                m_Remaining -= Time.unscaledDeltaTime;
                if (m_Remaining > TimeTolerance) return;
                break;
            case WaitKind.Until:
                if (!Check(m_Condition!, expected: true)) return;
                break;
            case WaitKind.While:
                if (!Check(m_Condition!, expected: false)) return;
                break;
            case WaitKind.Other:
                if (!m_Other!.isDone) return;
                break;
        }
        Step();
    }

    /// <summary>Evaluates a wait condition; one that throws is logged and ends the sequence.</summary>
    bool Check(Func<bool> condition, bool expected)
    {
        try { return condition() == expected; }
        catch (Exception ex)
        {
            Log.Error($"Sequence of {owner.GetType().Name} on '{owner.name}' failed in a wait condition: {ex}");
            Stop();
            return false;
        }
    }

    internal void Step()
    {
        m_Wait = WaitKind.None;
        m_LastStepFrame = Time.frameCount;
        while (!isDone && m_Stack.Count > 0)
        {
            var top = m_Stack.Peek();
            bool moved;
            try { moved = top.MoveNext(); }
            catch (Exception ex)
            {
                Log.Error($"Sequence of {owner.GetType().Name} on '{owner.name}' failed: {ex}");
                Stop();
                return;
            }
            if (isDone) return; // stopped from inside
            if (!moved) { m_Stack.Pop(); continue; }

            switch (top.Current)
            {
                case null:
                    m_Wait = WaitKind.Frame; return;
                case WaitSeconds w:
                    m_Wait = WaitKind.Scaled; m_Remaining = w.seconds; return;
                case WaitRealSeconds w:
                    m_Wait = WaitKind.Unscaled; m_Remaining = w.seconds; return;
                case WaitUntil w:
                    if (Check(w.condition, expected: true)) continue;
                    if (isDone) return;
                    m_Wait = WaitKind.Until; m_Condition = w.condition; return;
                case WaitWhile w:
                    if (Check(w.condition, expected: false)) continue;
                    if (isDone) return;
                    m_Wait = WaitKind.While; m_Condition = w.condition; return;
                case Sequence other:
                    if (other.isDone) continue;
                    m_Wait = WaitKind.Other; m_Other = other; return;
                case IEnumerator nested:
                    m_Stack.Push(nested); continue;
                default:
                    m_Wait = WaitKind.Frame; return;
            }
        }
        if (m_Stack.Count == 0) Stop();
    }
}
