using System.Numerics;
using Wendhold.Engine;
using Wendhold.Engine.Rendering;

namespace Wendhold.Game;

/// <summary>
/// The templates of the six generic blocks ("Block_Coins" and the others the block content names), each with the
/// shared block look, and the bursts they show when they fire.
/// </summary>
public static class GenericBlockTemplates
{
    public const string c_LifeUpFX = "FX_MainBaseLifeUp";
    const string c_FirePrefix = "FX_BlockFire_";

    public static void Register()
    {
        BlockIcons.Register();
        Kind<Block_Coins>("Block_Coins", new Color(1f, 0.82f, 0.25f));
        Kind<Block_Dash>("Block_Dash", new Color(0.45f, 0.85f, 1f));
        Kind<Block_Heal>("Block_Heal", new Color(0.4f, 0.95f, 0.45f));
        Kind<Block_TotalLifeUp>("Block_TotalLifeUp", new Color(1f, 0.4f, 0.45f));
        Kind<Block_BonusTriggerUp>("Block_BonusTriggerUp", new Color(1f, 0.85f, 0.2f));
        Kind<Block_BonusChoice>("Block_BonusChoice", new Color(0.85f, 0.6f, 1f));
        Templates.Register(c_LifeUpFX, go =>
        {
            var e = go.AddComponent<ParticleEmitter>();
            e.maxParticles = 24;
            e.loop = false;
            e.rateOverTime = 0f;
            e.AddBurst(0f, 10);
            e.startColor = new Color(1f, 0.35f, 0.4f);
            e.startSize = new MinMax(0.18f, 0.3f);
            e.startSpeed = new MinMax(0.8f, 1.6f);
            e.startLifetime = new MinMax(0.6f, 0.9f);
            e.spreadAngle = 40f;
            e.shapeRadius = 1f;
            e.sortingOrder = EnemyEffects.c_Order;
            var fx = go.AddComponent<PooledFX>();
            fx.m_Lifetime = 1f;
        });
    }

    /// <summary>
    /// Registers a block kind's template (its class, the shared block look, a firing burst in its colour); a hero's
    /// blocks register through it too, <paramref name="_Setup"/> filling the kind's own fields.
    /// </summary>
    internal static void Kind<T>(string _Template, Color _Color, Action<T>? _Setup = null) where T : Block, new()
    {
        string fire = c_FirePrefix + _Template;
        Templates.Register(_Template, go =>
        {
            var block = go.AddComponent<T>();
            BlockArt.Dress(block);
            block.m_FireFX = fire;
            _Setup?.Invoke(block);
        });
        Templates.Register(fire, go =>
        {
            var ring = new GameObject("Ring", go.transform).AddComponent<ShapeRenderer>();
            ring.shape = ShapeKind.Ring;
            ring.size = new Vector2(BlockArt.c_Size, BlockArt.c_Size);
            ring.radius = 0.1f;
            ring.color = _Color.WithAlpha(0.9f);
            ring.sortingOrder = EnemyEffects.c_Order;
            var sparks = new GameObject("Sparks", go.transform).AddComponent<ParticleEmitter>();
            sparks.maxParticles = 16;
            sparks.loop = false;
            sparks.rateOverTime = 0f;
            sparks.AddBurst(0f, 8);
            sparks.startColor = _Color;
            sparks.startSize = new MinMax(0.1f, 0.18f);
            sparks.startSpeed = new MinMax(1.5f, 2.5f);
            sparks.startLifetime = new MinMax(0.25f, 0.4f);
            sparks.drag = 2f;
            sparks.sortingOrder = EnemyEffects.c_Order + 1;
            var fx = go.AddComponent<PooledFX>();
            fx.m_Lifetime = 0.45f;
            fx.m_StartScale = 0.9f;
            fx.m_EndScale = 1.8f;
            fx.m_Renderers.Add(ring);
        });
    }
}
