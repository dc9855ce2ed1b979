namespace Wendhold.Engine;

/// <summary>Anything that lives in the scene: objects and their components. Each has a unique instance id.</summary>
public abstract class EngineObject
{
    static int s_NextId = 1;

    protected EngineObject() => instanceId = Interlocked.Increment(ref s_NextId);

    public int instanceId { get; private set; }

    /// <summary>A pooled copy that comes back as a new one takes a new id, as a newly built object would.</summary>
    internal void TakeNewId() => instanceId = Interlocked.Increment(ref s_NextId);

    /// <summary>False from the moment Destroy is called, even though hooks run at the end of the frame.</summary>
    public bool exists
    {
        get => m_Exists;
        internal set
        {
            if (m_Exists == value) return;
            m_Exists = value;
            ExistsChanged();
        }
    }
    bool m_Exists = true;

    /// <summary>For a component that keeps a copy of whether it exists where others read it (a navigation agent's crowd).</summary>
    private protected virtual void ExistsChanged() { }

    public abstract string name { get; set; }

    /// <summary>Null-safe existence test: false for null and for destroyed objects.</summary>
    public static bool Exists(EngineObject? obj) => obj is not null && obj.exists;

    public override string ToString() => $"{name} ({GetType().Name} #{instanceId})";
}
