using System.Numerics;
using Wendhold.Engine;
using Wendhold.Engine.Physics;
using Wendhold.Engine.Rendering;

namespace Wendhold.Game;

/// <summary>
/// An anchor on a chain that sweeps round the hero for "ChainedAnchorDuration" seconds at "ChainedAnchorRotSpeed"
/// degrees a second, from a random start. Every living enemy the chain enters is hurt with the hero's "Damage" x the
/// block's "DamageFactor" (again each time the chain comes round), and with the block's "ChainedAnchorWithConfuse"
/// confused too. The trigger runs along the chain and 2 units past the anchor.
/// </summary>
public sealed class CombatDamager_ChainedAnchor : CombatDamager_AllyBlock, ITriggerHandler
{
    public const string c_Template = "Pirate_ChainedAnchor";

    public BoxCollider2D? m_BoxCollider;
    public SpriteRenderer? m_ChainRenderer;
    public SpriteRenderer? m_AnchorRenderer;
    public Transform? m_AnchorTr;
    public string m_NormalChainSprite = "";
    public string m_ConfuseChainSprite = "";
    public string m_NormalAnchorSprite = "";
    public string m_ConfuseAnchorSprite = "";
    public List<GameObject> m_ConfuseObjects = new();
    public Ally? m_Ally;
    public float m_Damage;
    public float m_Duration;
    public float m_RotSpeed;
    public bool m_HasConfuse;
    public float m_ConfuseDuration;

    float m_Elapsed;
    bool m_Sweeping;

    public bool IsSweeping() => m_Sweeping;

    public override void Play(Ally _Hero, Block? _Block, Enemy? _Target)
    {
        base.Play(_Hero, _Block, _Target);
        m_Ally = _Hero;
        m_Damage = _Hero.GetStat(Constants.c_StatDamage) * (_Block?.GetStat(Constants.c_StatDamageFactor) ?? 1f);
        m_Duration = _Block?.GetStat(Block_Pirate_ChainedAnchor.c_StatChainedAnchorDuration) ?? 0f;
        m_RotSpeed = _Block?.GetStat(Block_Pirate_ChainedAnchor.c_StatChainedAnchorRotSpeed) ?? 0f;
        ApplyRadius(_Block?.GetStat(Block_Pirate_ChainedAnchor.c_StatChainedAnchorRadius) ?? 0f);
        m_HasConfuse = _Block is not null && _Block.HasFeature(Block_Pirate_ChainedAnchor.c_FeatureChainedAnchorWithConfuse)
            && _Block.GetFeature(Block_Pirate_ChainedAnchor.c_FeatureChainedAnchorWithConfuse) is { Length: > 0 };
        m_ConfuseDuration = m_HasConfuse ? _Block!.GetFeature(Block_Pirate_ChainedAnchor.c_FeatureChainedAnchorWithConfuse)![0] : 0f;
        if (m_ChainRenderer is not null) m_ChainRenderer.spriteName = m_HasConfuse ? m_ConfuseChainSprite : m_NormalChainSprite;
        if (m_AnchorRenderer is not null) m_AnchorRenderer.spriteName = m_HasConfuse ? m_ConfuseAnchorSprite : m_NormalAnchorSprite;
        for (int i = 0; i < m_ConfuseObjects.Count; i++) m_ConfuseObjects[i]?.SetActive(m_HasConfuse);
        transform.position = _Hero.transform.position;
        transform.rotation = Rand.Range(0f, 360f);
        m_Elapsed = 0f;
        m_Sweeping = true;
    }

    /// <summary>
    /// The chain's length: its picture keeps its width and runs r down from the hero, the anchor hangs at its end, and
    /// the trigger covers the chain and 2 units beyond the anchor.
    /// </summary>
    public void ApplyRadius(float _Radius)
    {
        float r = float.IsFinite(_Radius) ? MathF.Max(0f, _Radius) : 0f;
        if (m_ChainRenderer is not null)
        {
            m_ChainRenderer.size = new Vector2(m_ChainRenderer.size.X, r);
            var p = m_ChainRenderer.transform.localPosition;
            m_ChainRenderer.transform.localPosition = new Vector3(p.X, -r / 2f, p.Z);
        }
        if (m_AnchorTr is not null)
        {
            var p = m_AnchorTr.localPosition;
            m_AnchorTr.localPosition = new Vector3(p.X, -r, p.Z);
        }
        if (m_BoxCollider is not null)
        {
            m_BoxCollider.size = new Vector2(m_BoxCollider.size.X, r + 2f);
            m_BoxCollider.offset = new Vector2(m_BoxCollider.offset.X, -(r + 2f) / 2f);
        }
    }

    protected override void OnUpdate()
    {
        if (!m_Sweeping) return;
        if (m_Elapsed >= m_Duration)
        {
            m_Sweeping = false;
            m_Ally = null;
            DestroySelf();
            return;
        }
        float dt = Time.deltaTime;
        m_Elapsed += dt;
        if (m_Ally is not null && m_Ally.exists) transform.position = m_Ally.transform.position;
        transform.rotation += m_RotSpeed * dt;
    }

    public void OnTriggerEnter(Collider2D _Other)
    {
        if (!m_Sweeping || _Other is null || !_Other.exists) return;
        var enemy = _Other.GetComponent<Enemy>() ?? _Other.GetComponentInParent<Enemy>();
        if (enemy is null || !enemy.exists || !enemy.IsAlive()) return;
        if (m_HasConfuse) enemy.Confuse(gameObject.instanceId, m_ConfuseDuration);
        CreateHitFX(enemy.transform.position);
        if (m_Ally is not null && m_Ally.exists) m_Ally.MakeDamage(enemy, m_Damage, false);
    }
}
