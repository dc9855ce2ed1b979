using System.Numerics;
using Wendhold.Engine;
using Wendhold.Engine.Rendering;

namespace Wendhold.Game;

/// <summary>Makes the enemy wander (its state machine reads whether a confuse runs); shows its look above the head.</summary>
public sealed class Effect_Confuse : Effect, IStatusEffect
{
    /// <summary>Template of the stars spinning over its head while confused.</summary>
    public const string c_Look = "FX_Confuse";

    public static int order => 6;
    public static ReadOnlySpan<float> example => new[] { 0.8f };

    public static void RegisterLooks()
    {
        Templates.Register(c_Look, go =>
        {
            EnemyEffects.Follower(go);
            var spin = new GameObject("Stars", go.transform);
            for (int i = 0; i < 3; i++)
            {
                float a = i * MathF.Tau / 3f;
                var star = EnemyEffects.Shape(spin, ShapeKind.Polygon, new Vector2(0.26f), new Color(1f, 0.92f, 0.3f), 10);
                star.SetPoints(StarPoints);
                star.transform.localPosition = new Vector3(MathF.Cos(a) * 0.38f, MathF.Sin(a) * 0.14f, 0f);
            }
            var rotate = spin.AddComponent<Rotate>();
            rotate.m_Speed = 240f;
        });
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

    /// <summary>Height of the look above the enemy.</summary>
    public float m_YOffset = 1.9f;
    public string m_ConfuseFX = c_Look;
    public GameObject? m_ConfuseFXInstance;

    /// <summary>The look sits just over the enemy's life bar.</summary>
    protected internal override void FitTo(Enemy _Enemy) => m_YOffset = _Enemy.m_LifeBarYOffset + 0.3f;

    protected override void ReserveLooks()
    {
        ReserveLook(m_ConfuseFX);
    }

    protected override void PlayInstance(EffectInstance _Instance)
    {
        // The look keeps its own rotation rather than turning with the enemy.
        m_ConfuseFXInstance = Attach(m_ConfuseFX, m_ConfuseFXInstance, new Vector3(0f, m_YOffset, 0f));
        Runtime<RuntimeParams>(_Instance).m_TriggerTime = Time.time;
    }

    protected override void ReplayInstance(EffectInstance _Instance) => Runtime<RuntimeParams>(_Instance).m_TriggerTime = Time.time;

    protected override void UpdateInstance(EffectInstance _Instance) { }

    /// <summary>An instance only waits for its end.</summary>
    protected override double QuietUntil(EffectInstance _Instance) => EndSafelyBefore(_Instance);

    protected override void StopInstance(EffectInstance _Instance)
    {
        if (IsLast(_Instance)) m_ConfuseFXInstance = Detach(m_ConfuseFXInstance);
    }
}
