using System.Numerics;
using Wendhold.Engine;
using Wendhold.Engine.Rendering;

namespace Wendhold.Game;

/// <summary>
/// The looks of the battle's effects, drawn from shapes and particles: the enemies' spawn, hits and shots, and the
/// base's heal and armour feedback, with the helpers they are drawn with; each status effect draws its own look in its
/// file with the same helpers, registered from here. Each is a template the object pool reuses.
/// </summary>
public static class EnemyEffects
{
    public const string c_SpawnDirtFX = "FX_SpawnDirt";
    public const string c_CritFX = "FX_Crit";
    public const string c_ShotHitFX = "FX_EnemyShotHit";
    public const string c_MuzzleFX = "FX_EnemyMuzzle";
    public const string c_HealFX = "FX_MainBaseHeal";
    public const string c_ArmorFX = "FX_MainBaseArmor";
    public const string c_BlockHitFX = "FX_BlockHit";

    /// <summary>Effects draw over the figures and under the life bars.</summary>
    public const int c_Order = 2000;

    public static void Register()
    {
        Templates.Register(c_CritFX, go =>
        {
            Ring(go, new Color(1f, 0.85f, 0.2f, 0.95f), 0.4f, 1.6f, 0.3f);
            Burst(go, new Color(1f, 0.9f, 0.3f), 10, 3.5f, 0.14f);
        });
        Templates.Register(c_ShotHitFX, go => Burst(go, new Color(1f, 0.55f, 0.25f), 8, 2.4f, 0.16f, 0.35f));
        Templates.Register(c_BlockHitFX, go => Burst(go, new Color(1f, 1f, 0.85f), 6, 2.2f, 0.13f, 0.3f));
        Templates.Register(c_MuzzleFX, go =>
        {
            var flash = Shape(go, ShapeKind.Circle, new Vector2(0.45f), new Color(1f, 0.9f, 0.5f, 0.9f), 0);
            var fx = go.AddComponent<EnemyShotFX>();
            fx.m_Delay = 0.1f;
            _ = flash;
        });
        Templates.Register(c_SpawnDirtFX, go =>
        {
            Ring(go, new Color(0.45f, 0.32f, 0.2f, 0.9f), 0.5f, 2.2f, 0.5f);
            Burst(go, new Color(0.5f, 0.36f, 0.22f), 14, 3f, 0.22f, 0.6f, gravity: 6f);
        });
        Templates.Register(c_HealFX, go =>
        {
            var e = Emitter(go, new Color(0.4f, 1f, 0.45f), 0.28f, 1.4f, 0.9f);
            e.shapeRadius = 1.2f;
            e.spreadAngle = 30f;
            e.AddBurst(0f, 12);
            e.rateOverTime = 0f;
            Life(go, 1f, 1f, 1f, e);
        });
        Templates.Register(c_ArmorFX, go => Ring(go, new Color(0.7f, 0.8f, 0.95f, 0.9f), 1.6f, 3.2f, 0.5f));
        // What each status effect wears on its enemy, and its life-bar icon, as the effect declares them.
        StatusEffects.RegisterLooks();
    }

    /// <summary>A look worn on an enemy: it follows the enemy and draws as one just over it.</summary>
    internal static void Follower(GameObject _Go)
    {
        var follow = _Go.AddComponent<EffectFollow>();
        follow.m_Group = _Go.AddComponent<SortingGroup>();
    }

    internal static ShapeRenderer Shape(GameObject _Parent, ShapeKind _Kind, Vector2 _Size, Color _Color, int _Order)
    {
        var go = new GameObject(_Kind.ToString(), _Parent.transform);
        var s = go.AddComponent<ShapeRenderer>();
        s.shape = _Kind;
        s.size = _Size;
        s.color = _Color;
        s.sortingOrder = c_Order + _Order;
        return s;
    }

    internal static ParticleEmitter Emitter(GameObject _Parent, Color _Color, float _Size, float _Speed, float _Life)
    {
        var go = new GameObject("Particles", _Parent.transform);
        var e = go.AddComponent<ParticleEmitter>();
        e.maxParticles = 32;
        e.startColor = _Color;
        e.startSize = new MinMax(_Size * 0.7f, _Size);
        e.startSpeed = new MinMax(_Speed * 0.6f, _Speed);
        e.startLifetime = new MinMax(_Life * 0.7f, _Life);
        e.sortingOrder = c_Order + 5;
        return e;
    }

    /// <summary>A ring that grows and fades, then goes back to the pool.</summary>
    internal static void Ring(GameObject _Go, Color _Color, float _From, float _To, float _Life)
    {
        var ring = Shape(_Go, ShapeKind.Ring, Vector2.One, _Color, 0);
        ring.radius = 0.12f;
        Life(_Go, _Life, _From, _To, ring);
    }

    /// <summary>A one-off burst of particles that goes back to the pool once they have faded.</summary>
    internal static void Burst(GameObject _Go, Color _Color, int _Count, float _Speed, float _Size, float _Life = 0.4f, float gravity = 0f)
    {
        var e = Emitter(_Go, _Color, _Size, _Speed, _Life);
        e.rateOverTime = 0f;
        e.loop = false;
        e.duration = _Life;
        e.gravity = gravity;
        e.drag = 2f;
        e.endSizeFactor = 0.3f;
        e.AddBurst(0f, _Count);
        if (_Go.GetComponent<PooledFX>() is null) Life(_Go, _Life + 0.05f, 1f, 1f, null);
    }

    internal static void Life(GameObject _Go, float _Lifetime, float _From, float _To, Renderer? _Fade)
    {
        var fx = _Go.GetComponent<PooledFX>() ?? _Go.AddComponent<PooledFX>();
        fx.m_Lifetime = MathF.Max(fx.m_Lifetime, _Lifetime);
        fx.m_StartScale = _From;
        fx.m_EndScale = _To;
        if (_Fade is not null && _Fade is not ParticleEmitter) fx.m_Renderers.Add(_Fade);
    }
}
