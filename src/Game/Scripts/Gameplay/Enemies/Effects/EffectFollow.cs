using System.Numerics;
using Wendhold.Engine;
using Wendhold.Engine.Rendering;

namespace Wendhold.Game;

/// <summary>
/// Keeps a status effect's look on its enemy: it stands at the enemy's place (plus an offset) and draws just above
/// it, without being its child, so putting looks on and off enemies all fight long never reshapes the scene's tree.
/// </summary>
public sealed class EffectFollow : Behaviour, ICarriedThroughLoads
{
    // The enemy it followed was of the old scene.
    void ICarriedThroughLoads.LeaveScene()
    {
        m_Target = null;
        m_TargetId = 0;
        m_TargetGroup = null;
    }

    public Transform? m_Target;
    public Vector3 m_Offset;
    // The followed object's id when it was given: a pooled enemy that went and came back as a new one has another.
    int m_TargetId;
    /// <summary>The look's own sorting group, and the enemy's it draws over.</summary>
    public SortingGroup? m_Group;
    public SortingGroup? m_TargetGroup;

    public void Follow(Transform? _Target, Vector3 _Offset)
    {
        m_Target = _Target;
        m_TargetId = _Target?.gameObject.instanceId ?? 0;
        m_Offset = _Offset;
        m_TargetGroup = _Target?.gameObject.GetComponent<SortingGroup>();
        Place();
    }

    void Place()
    {
        if (m_Target is null || !m_Target.gameObject.exists || m_Target.gameObject.instanceId != m_TargetId) return;
        transform.position = m_Target.position + m_Offset;
        if (m_Group is not null && m_TargetGroup is not null) m_Group.sortingOrder = m_TargetGroup.sortingOrder + 1;
    }

    protected override void OnLateUpdate() => Place();

    protected override void OnDisabled() => m_Target = null;
}
