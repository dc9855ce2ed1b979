using System.Numerics;
using Wendhold.Engine;
using Wendhold.Engine.Rendering;
using Wendhold.Game;

namespace Wendhold.App;

/// <summary>
/// A block of the fight benchmark and the battle showcase: each firing sends a volley of homing shots that hurt
/// through the hero and leave a status effect, a different one shot after shot.
/// </summary>
public sealed class BenchShotBlock : Block
{
    public const string c_Template = "Bench_ShotBlock";
    public const string c_Shot = "Bench_Shot";
    public const string c_Icon = "bench/shot-block";

    OnSendBullet? m_Send;

    /// <summary>A block keeps about a volley and a half of shots in the air: they are made with the block.</summary>
    protected override void OnStarted()
    {
        base.OnStarted();
        CombatDamager.Reserve(c_Shot, 60);
    }

    public override void Fire(Ally _Ally)
    {
        FireBullets(_Ally, (int)MathF.Round(GetStat(Constants.c_StatBulletCount)), m_Send ??= Send);
    }

    void Send(Ally _Ally, Enemy _Target)
    {
        var go = Pools.Spawn(c_Shot, transform.position);
        go?.GetComponent<BenchShot>()?.Play(_Ally, this, _Target);
    }

    /// <summary>The block's kind, made in code: trigger on every pass, a volley of the given size.</summary>
    public static BlockData Kind(int _Bullets)
    {
        var data = new BlockData
        {
            m_Key = "BenchShot", m_DisplayName = "Storm Bow", m_BlockPrefab = c_Template, m_ILCPrice = 10, m_Type = BlockType.OFFENSIVE,
        };
        data.m_Icons = new List<string> { c_Icon };
        data.m_Stats.Add(new BlockData.BlockStat { m_Key = Constants.c_StatTriggerCount, m_Value = 1f });
        data.m_Stats.Add(new BlockData.BlockStat { m_Key = Constants.c_StatBulletCount, m_Value = _Bullets });
        data.m_Stats.Add(new BlockData.BlockStat { m_Key = Constants.c_StatDamageFactor, m_Value = 0.5f });
        data.Init();
        return data;
    }

    public static void Register()
    {
        if (Templates.Has(c_Template)) return;
        Sprites.Register(c_Icon, static p =>
        {
            var wood = new Color(0.6f, 0.4f, 0.2f);
            p.Sector(new Vector2(-0.1f, 0f), 0.38f, -70f, 70f, wood);
            p.Sector(new Vector2(-0.1f, 0f), 0.3f, -70f, 70f, new Color(0.25f, 0.55f, 0.3f));
            p.Line(new Vector2(0.03f, -0.36f), new Vector2(0.03f, 0.36f), 0.03f, Color.White);
            p.Line(new Vector2(-0.3f, 0f), new Vector2(0.4f, 0f), 0.05f, new Color(0.9f, 0.9f, 0.95f));
            p.Triangle(new Vector2(0.38f, 0.08f), new Vector2(0.5f, 0f), new Vector2(0.38f, -0.08f), new Color(0.9f, 0.9f, 0.95f));
        });
        Templates.Register(c_Template, go => BlockArt.Dress(go.AddComponent<BenchShotBlock>()));
        Templates.Register(c_Shot, go =>
        {
            // The arrow points along +x, as the game's shots are drawn: the flight's facing angle is its rotation.
            var arrow = go.AddComponent<ShapeRenderer>();
            arrow.SetPoints(stackalloc Vector2[] { new(-0.5f, 0.5f), new(-0.5f, -0.5f), new(0.5f, 0f) });
            arrow.size = new Vector2(0.34f, 0.22f);
            arrow.color = new Color(0.95f, 0.95f, 1f);
            arrow.outlineColor = new Color(0.2f, 0.2f, 0.3f);
            arrow.outlineWidth = 0.03f;
            arrow.sortingOrder = EnemyEffects.c_Order + 30;
            var shot = go.AddComponent<BenchShot>();
            shot.m_Speed = 2.2f;
            shot.m_Orientation = CombatDamager_Homing.Orientation.FACING;
            shot.m_HitFX = EnemyEffects.c_BlockHitFX;
        });
    }
}

/// <summary>The bench block's shot: the hero's damage times the block's "DamageFactor", and the next effect of the round.</summary>
public sealed class BenchShot : CombatDamager_Homing
{
    static int s_Next;

    /// <summary>
    /// Every kind of status effect with its example application, but the possession: a possessed enemy hurt by a shot
    /// sends a chain to every other enemy, so a wave of 200 would measure the chains rather than the effects.
    /// </summary>
    static readonly StatusEffectKind[] s_Kinds = StatusEffects.kinds.Where(k => k.m_Type != typeof(Effect_Possession)).ToArray();

    protected override void OnArrive(Enemy? _LivingTarget)
    {
        if (_LivingTarget is null || m_Hero is null || !m_Hero.exists) return;
        float factor = m_Block is not null && m_Block.exists ? m_Block.GetStat(Constants.c_StatDamageFactor) : 1f;
        m_Hero.MakeDamage(_LivingTarget, m_Hero.GetStat(Constants.c_StatDamage) * factor, false);
        if (!_LivingTarget.IsAlive()) return;
        int id = instanceId;
        var kind = s_Kinds[s_Next++ % s_Kinds.Length];
        _LivingTarget.PlayEffect(kind, id, kind.example);
    }
}
