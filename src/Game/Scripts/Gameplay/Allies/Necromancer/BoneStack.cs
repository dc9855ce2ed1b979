using Wendhold.Engine;
using Wendhold.Engine.Rendering;

namespace Wendhold.Game;

/// <summary>
/// A pile of bones on the field, from which the Necromancer's revive orbs raise spectres. It shows in front of
/// everything for a moment when it appears, then lies on the ground under the figures. Consuming it tells its
/// listeners and takes it away.
/// </summary>
public sealed class BoneStack : Behaviour
{
    public delegate void OnConsume(BoneStack _Stack);

    public event OnConsume? onConsume;

    public List<Renderer> m_Renderers = new();
    /// <summary>Seconds it is drawn in front after appearing.</summary>
    public float m_EffectDelay = 0.4f;
    public string m_FrontSortingLayer = "Effects";
    public string m_BackgroundSortingLayer = "Background";

    /// <summary>Grows each time the pooled stack is laid again, so what aimed at an earlier stack can tell.</summary>
    public int m_Generation;

    float m_Age;
    bool m_InFront;

    protected override void OnEnabled()
    {
        m_Generation++;
        m_Age = 0f;
        onConsume = null;
        SetLayer(m_FrontSortingLayer);
        m_InFront = true;
    }

    protected override void OnUpdate()
    {
        if (!m_InFront) return;
        m_Age += Time.deltaTime;
        if (m_Age < m_EffectDelay) return;
        SetLayer(m_BackgroundSortingLayer);
        m_InFront = false;
    }

    void SetLayer(string _Layer)
    {
        for (int i = 0; i < m_Renderers.Count; i++)
            if (m_Renderers[i] is { } r && r.exists) r.sortingLayerName = _Layer;
    }

    public bool IsInFront() => m_InFront;

    public void SubscribeOnConsume(OnConsume? _Handler) => onConsume += _Handler;
    public void UnsubscribeOnConsume(OnConsume? _Handler) => onConsume -= _Handler;

    /// <summary>Tells the listeners, then goes.</summary>
    public void Consume()
    {
        onConsume?.Invoke(this);
        onConsume = null;
        Pools.Despawn(gameObject);
    }
}
