using Wendhold.Engine;

namespace Wendhold.Game;

/// <summary>Keeps a component enabled while at least one direct child object is active itself.</summary>
public sealed class ActiveByChildren : Behaviour
{
    public Behaviour? m_Target;

    protected override void OnLateUpdate()
    {
        if (m_Target is null || !m_Target.exists) return;
        bool any = false;
        var children = transform.children;
        for (int i = 0; i < children.Count && !any; i++) any = children[i].gameObject.activeSelf;
        m_Target.enabled = any;
    }
}
