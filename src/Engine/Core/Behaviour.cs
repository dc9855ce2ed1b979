using System.Collections;

namespace Wendhold.Engine;

/// <summary>
/// A component with the engine's hooks, called in this order over its life:
/// created, enabled, started (before its first update), update, late update, disabled, destroyed;
/// application-quit when the program ends.
/// </summary>
public abstract class Behaviour : EngineObject
{
    internal GameObject? m_GameObject;
    internal bool m_Created, m_Started, m_EnabledCalled, m_CreateQueued, m_StartQueued;
    /// <summary>The created hook has returned: from then on the component hears the events of the interfaces it implements.</summary>
    internal bool m_CreatedHookDone;
    /// <summary>The order in which the component joined the world, which the frame passes follow.</summary>
    internal long m_RegisterOrder;
    /// <summary>Whether the class has an update or a late update of its own, and whether the component is in those passes now.</summary>
    internal bool m_HasUpdate, m_HasLateUpdate, m_InUpdates, m_InLateUpdates;
    /// <summary>The number of the component's class among those the world has seen (what it is, asked once per class).</summary>
    internal int m_ClassIndex;
    /// <summary>The component asked to be left out of the update pass (<see cref="PauseUpdates"/>).</summary>
    internal bool m_UpdatesPaused;
    /// <summary>The system a <see cref="FrameProfile"/> put the component in, and which profile did.</summary>
    internal int m_ProfileSystem, m_ProfileId, m_ProfileType;
    bool m_Enabled = true;
    internal List<Sequence>? m_Sequences;

    // Read all over every frame: the throw lives in a helper of its own, so the getters stay small enough to be inlined.
    public GameObject gameObject => m_GameObject ?? NotAttached();
    public Transform transform => (m_GameObject ?? NotAttached()).transform;

    [System.Diagnostics.CodeAnalysis.DoesNotReturn, System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.NoInlining)]
    static GameObject NotAttached() => throw new InvalidOperationException("Component is not attached to an object.");

    public override string name { get => m_GameObject?.name ?? GetType().Name; set { if (m_GameObject is not null) m_GameObject.name = value; } }

    public bool enabled
    {
        get => m_Enabled;
        set
        {
            if (m_Enabled == value) return;
            m_Enabled = value;
            World.LayoutChanged(m_GameObject?.transform);
            World.OnComponentEnabledChanged(this);
        }
    }

    public bool isActiveAndEnabled => exists && m_Enabled && m_GameObject is not null && m_GameObject.activeInHierarchy;

    /// <summary>Whether the started hook has run (once, before the first update).</summary>
    public bool hasStarted => m_Started;

    /// <summary>
    /// Leaves the update pass until <see cref="ResumeUpdates"/>, for a component whose update has nothing to do for a
    /// while and would only return: the pass no longer calls it, nor looks at it once it has swept. Everything else
    /// (the late update, the other hooks, being enabled or not) goes on as before.
    /// </summary>
    protected void PauseUpdates() => m_UpdatesPaused = true;

    /// <summary>
    /// Back in the update pass, at the place it had among the components in the order they joined: resumed during a
    /// pass, it is updated in this one when its place is still ahead, as it would have been had it never paused.
    /// </summary>
    protected void ResumeUpdates()
    {
        if (!m_UpdatesPaused) return;
        m_UpdatesPaused = false;
        World.OnUpdatesResumed(this);
    }

    protected virtual void OnCreated() { }
    protected virtual void OnEnabled() { }
    protected virtual void OnStarted() { }
    protected virtual void OnUpdate() { }
    protected virtual void OnLateUpdate() { }
    protected virtual void OnDisabled() { }
    protected virtual void OnDestroyed() { }
    protected virtual void OnApplicationQuit() { }

    /// <summary>Gives back what the component took from a shared store, as the world finishes it (after its destroyed hook, or with none when it was never created).</summary>
    internal virtual void GiveBackShared() { }

    /// <summary>The frame passes' calls, without the choice of hook.</summary>
    internal void RunUpdate() => OnUpdate();
    internal void RunLateUpdate() => OnLateUpdate();

    internal void Invoke(World.Hook hook)
    {
        switch (hook)
        {
            case World.Hook.Created: OnCreated(); break;
            case World.Hook.Enabled: OnEnabled(); break;
            case World.Hook.Started: OnStarted(); break;
            case World.Hook.Update: OnUpdate(); break;
            case World.Hook.LateUpdate: OnLateUpdate(); break;
            case World.Hook.Disabled: OnDisabled(); break;
            case World.Hook.Destroyed: OnDestroyed(); break;
            case World.Hook.Quit: OnApplicationQuit(); break;
        }
    }

    // Convenience lookups on the owning object.
    public T? GetComponent<T>() where T : class => gameObject.GetComponent<T>();
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class => gameObject.GetComponentInChildren<T>(includeInactive);
    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class => gameObject.GetComponentsInChildren<T>(includeInactive);
    public T? GetComponentInParent<T>() where T : class => gameObject.GetComponentInParent<T>();

    /// <summary>
    /// Runs a timed sequence owned by this component. The first step runs at once; the rest advance
    /// after the frame's updates. It ends when the owner's object is deactivated or destroyed.
    /// Returns null (and logs) when the owner is not active.
    /// </summary>
    public Sequence? StartSequence(IEnumerator routine)
    {
        if (!exists || m_GameObject is null || !m_GameObject.activeInHierarchy)
        {
            Log.Warning($"Sequence not started: '{name}' is not active");
            return null;
        }
        return Begin(new Sequence(this, routine));
    }

    /// <summary>
    /// Runs a routine on a sequence the component keeps in <paramref name="kept"/>: one of its own that has ended and
    /// left the world's list runs the routine from its start instead of a new sequence being made, and runs where a
    /// new one would. A new one is made and kept when there is none, when the kept one still runs, or when it ended in
    /// this frame's pass and is still listed. With a routine object that starts over too, a component that plays the
    /// same animation again and again makes nothing. A kept sequence is its owner's alone: nothing else waits on it or
    /// stops it. Returns null (and logs) when the owner is not active; <paramref name="kept"/> is then left as it was.
    /// </summary>
    public Sequence? StartSequence(ref Sequence? kept, IEnumerator routine)
    {
        if (kept is null || !ReferenceEquals(kept.owner, this) || !kept.reusable)
        {
            var made = StartSequence(routine);
            if (made is not null) kept = made;
            return made;
        }
        if (!exists || m_GameObject is null || !m_GameObject.activeInHierarchy)
        {
            Log.Warning($"Sequence not started: '{name}' is not active");
            return null;
        }
        kept.Restart(routine);
        return Begin(kept);
    }

    /// <summary>
    /// A sequence for <see cref="StartSequence(ref Sequence?, IEnumerator)"/> made before its first run (a component
    /// built ahead, as a level starts, makes the ones it keeps with it): the first start runs its routine on this one
    /// as on a kept one that has ended, where a new one would run, and makes nothing (the component's list of running
    /// sequences is made with it, with the room its first sequence would give it).
    /// </summary>
    protected Sequence SequenceAhead()
    {
        m_Sequences ??= new List<Sequence>(c_FirstSequenceRoom);
        return new(this);
    }

    // What a list of sequences grows to at its first: the list made ahead is the one the first start would make.
    const int c_FirstSequenceRoom = 4;

    Sequence Begin(Sequence seq)
    {
        (m_Sequences ??= new List<Sequence>(c_FirstSequenceRoom)).Add(seq);
        World.AddSequence(seq);
        seq.Step();
        return seq;
    }

    public void StopSequence(Sequence? sequence)
    {
        if (sequence is null || sequence.owner != this) return;
        sequence.Stop();
    }

    public void StopAllSequences()
    {
        if (m_Sequences is null) return;
        for (int i = m_Sequences.Count - 1; i >= 0; i--) m_Sequences[i].Stop();
        m_Sequences.Clear();
    }
}
