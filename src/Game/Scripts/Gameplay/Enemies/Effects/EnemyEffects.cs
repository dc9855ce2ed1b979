using System.Numerics;
using Wendhold.Engine;
using Wendhold.Engine.Rendering;

namespace Wendhold.Game;

/// <summary>
/// The looks of the battle's effects, drawn from shapes and particles: the status effects on enemies, their
/// spawn, hits and shots, and the base's heal and armour feedback. Each is a template the object pool reuses.
/// </summary>
public static class EnemyEffects
{
    public const string c_KnockbackFX = "FX_Knockback";
    public const string c_BurnFX = "FX_Burn";
    public const string c_PoisonFX = "FX_Poison";
    public const string c_SlowFX = "FX_Slow";
    public const string c_FreezeFX = "FX_Freeze";
    public const string c_ConfuseFX = "FX_Confuse";
    public const string c_FearFX = "FX_Fear";
    public const string c_PossessionFX = "FX_Possession";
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
        Templates.Register(c_KnockbackFX, go => Ring(go, new Color(1f, 1f, 1f, 0.85f), 0.6f, 1.8f, 0.25f));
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

        Templates.Register(c_BurnFX, go =>
        {
            Follower(go);
            var e = Emitter(go, new Color(1f, 0.5f, 0.12f), 0.26f, 1.4f, 0.45f);
            e.rateOverTime = 14f;
            e.shapeRadius = 0.35f;
            e.spreadAngle = 25f;
            e.endSizeFactor = 0.2f;
            e.transform.localPosition = new Vector3(0f, 0.4f, 0f);
        });
        Templates.Register(c_PoisonFX, go =>
        {
            Follower(go);
            var e = Emitter(go, new Color(0.45f, 0.9f, 0.25f), 0.2f, 0.9f, 0.7f);
            e.rateOverTime = 8f;
            e.shapeRadius = 0.4f;
            e.spreadAngle = 40f;
            e.transform.localPosition = new Vector3(0f, 0.5f, 0f);
        });
        Templates.Register(c_SlowFX, go =>
        {
            Follower(go);
            var ring = Shape(go, ShapeKind.Ring, new Vector2(1.3f, 1.3f), new Color(0.45f, 0.78f, 1f, 0.85f), -10);
            ring.radius = 0.1f;
            ring.transform.localScale = new Vector3(1f, 0.45f, 1f);
        });
        Templates.Register(c_FreezeFX, go =>
        {
            Follower(go);
            var ice = Shape(go, ShapeKind.RoundedRectangle, new Vector2(1.25f, 1.7f), new Color(0.65f, 0.9f, 1f, 0.55f), 10);
            ice.radius = 0.2f;
            ice.outlineColor = new Color(0.85f, 0.97f, 1f, 0.9f);
            ice.outlineWidth = 0.06f;
            ice.transform.localPosition = new Vector3(0f, 0.8f, 0f);
        });
        Templates.Register(c_ConfuseFX, go =>
        {
            Follower(go);
            var spin = new GameObject("Stars", go.transform);
            for (int i = 0; i < 3; i++)
            {
                float a = i * MathF.Tau / 3f;
                var star = Shape(spin, ShapeKind.Polygon, new Vector2(0.26f), new Color(1f, 0.92f, 0.3f), 10);
                star.SetPoints(StarPoints);
                star.transform.localPosition = new Vector3(MathF.Cos(a) * 0.38f, MathF.Sin(a) * 0.14f, 0f);
            }
            var rotate = spin.AddComponent<Rotate>();
            rotate.m_Speed = 240f;
        });
        Templates.Register(c_FearFX, go =>
        {
            Follower(go);
            var drop = Shape(go, ShapeKind.Ellipse, new Vector2(0.2f, 0.3f), new Color(0.7f, 0.5f, 1f, 0.9f), 10);
            drop.transform.localPosition = new Vector3(0.45f, 1.45f, 0f);
            var drop2 = Shape(go, ShapeKind.Ellipse, new Vector2(0.14f, 0.22f), new Color(0.7f, 0.5f, 1f, 0.8f), 10);
            drop2.transform.localPosition = new Vector3(-0.4f, 1.55f, 0f);
            var e = Emitter(go, new Color(0.55f, 0.3f, 0.85f), 0.18f, 0.8f, 0.6f);
            e.rateOverTime = 6f;
            e.shapeRadius = 0.3f;
            e.transform.localPosition = new Vector3(0f, 1.2f, 0f);
        });
        Templates.Register(c_PossessionFX, go =>
        {
            Follower(go);
            var ring = Shape(go, ShapeKind.Ring, new Vector2(1.4f, 1.4f), new Color(0.35f, 0.95f, 0.45f, 0.8f), -10);
            ring.radius = 0.12f;
            ring.transform.localScale = new Vector3(1f, 0.5f, 1f);
            var e = Emitter(go, new Color(0.35f, 0.95f, 0.45f), 0.16f, 1.2f, 0.6f);
            e.rateOverTime = 10f;
            e.shapeRadius = 0.5f;
            e.spreadAngle = 20f;
        });
    }

    /// <summary>A look worn on an enemy: it follows the enemy and draws as one just over it.</summary>
    static void Follower(GameObject _Go)
    {
        var follow = _Go.AddComponent<EffectFollow>();
        follow.m_Group = _Go.AddComponent<SortingGroup>();
    }

    static readonly Vector2[] StarPoints = MakeStar();

    static Vector2[] MakeStar()
    {
        var p = new Vector2[10];
        for (int i = 0; i < 10; i++)
        {
            float a = MathF.PI / 2f + i * MathF.PI / 5f;
            float r = i % 2 == 0 ? 0.5f : 0.22f;
            p[i] = new Vector2(MathF.Cos(a) * r, MathF.Sin(a) * r);
        }
        return p;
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
