using System.Globalization;
using System.Numerics;
using Wendhold.Engine;
using Wendhold.Engine.Navigation;

namespace Wendhold.Game.Tests.Battle;

/// <summary>
/// Enemies come from the object pool: one that shrank away goes back to it, hears nothing there, and the next spawn
/// of its kind takes it as a new enemy in everything that shows or plays.
/// </summary>
public class EnemyPoolTests : IDisposable
{
    readonly BattleWorld m_World = new();
    public void Dispose() => m_World.Dispose();

    static string F(float _V) => _V.ToString("R", CultureInfo.InvariantCulture);

    static int Looks(Enemy _Enemy) => Objects.FindObjectsOfType<EffectFollow>()
        .Count(f => f.isActiveAndEnabled && ReferenceEquals(f.m_Target, _Enemy.transform));

    // What a player or the fight can see of an enemy as the wave manager hands it out; a recycled one must read as a new one on every row.
    static readonly (string name, Func<EnemyRegular, object> read)[] s_State =
    {
        ("in the scene", e => e.exists && e.gameObject.activeInHierarchy),
        ("not yet playing or alive", e => (e.m_IsPlaying, e.IsAlive())),
        ("state, facing and timer", e => (e.m_State, e.m_IsLookingRight, e.m_Time)),
        ("life", e => (e.GetStat(Constants.c_StatLife), e.GetStat(Constants.c_StatTotalLife))),
        ("speed with its modifiers", e => e.GetStat(Constants.c_StatSpeed)),
        ("no modifiers", e => !e.HasTempStatModifiers()),
        ("no effect running", e => e.HasAnyEffect()),
        ("no look worn", e => Looks(e)),
        ("no flash", e => (e.IsBlinking(), e.m_Renderer!.flash)),
        ("agent on, standing, at its speed and priority", e => (e.m_Entity == e.GetComponent<NavAgent>(), e.m_Entity!.isActiveAndEnabled,
            e.m_Entity.hasPath, e.m_Entity.maxSpeed, e.m_Entity.priority, NavAgent.agents.Contains(e.m_Entity))),
        ("collider in play", e => e.GetComponent<Wendhold.Engine.Physics.CircleCollider2D>()!.isActive),
        ("body scale", e => e.m_Skeleton!.transform.localScale),
        ("no animation", e => e.m_Skeleton!.state!.GetCurrent(0)?.animation.name ?? "none"),
        ("pose", e => string.Join(" ", e.m_Skeleton!.skeleton!.bones.Select(b => b.name + ":" + F(b.x) + "," + F(b.y) + "," + F(b.rotation) + "," + F(b.worldX) + "," + F(b.worldY)))),
        ("skin", e => e.m_Skeleton!.skeleton!.skin?.name ?? ""),
        ("life bar hidden until a hit", e => (e.m_LifeBar is { exists: true } bar && bar.gameObject.activeInHierarchy, e.m_LifeBar!.m_LifeBarContainer!.activeSelf)),
        ("no icons", e => e.m_LifeBar!.HasEffect(Effect_Slow.c_Key) || e.m_LifeBar.HasEffect(Effect_Fear.c_Key) || e.m_LifeBar.HasEffect(Effect_Possession.c_Key)),
    };

    static object[] Read(EnemyRegular _Enemy) => s_State.Select(row => row.read(_Enemy)).ToArray();

    [Fact]
    public void An_enemy_that_shrank_away_comes_back_for_the_next_spawn_of_its_kind_as_a_new_one()
    {
        var kind = BattleWorld.Kind(speed: 2f, range: 0.5f);
        m_World.Boot(BattleWorld.Level(kind, 2));
        m_World.Fight();
        var first = m_World.Spawn(kind, new Vector3(-4f, 8f, 0f));

        // A life: hurt, slowed, frightened, burnt, possessed, pushed, walked about, its aim bent.
        first.TakeDamage(DamageSourceType.ALLY, 5f, false);
        first.Slow(1, 10f, 0.5f);
        first.Fear(2, 10f);
        first.Burn(3, 10f, 1f);
        first.Possess(4, 10f, 1, 1f, 1f);
        first.Knockback(5, 0.3f, 1f);
        SkeletalAnimSystem.SetBonePosition(first.m_Skeleton, first.m_IKName, true, new Vector3(3f, 3f, 0f));
        m_World.host.RunFrames(40);
        int life = first.GetSpawnNumber();

        // A new one made while the first still lives: what every enemy looks like as it is handed out.
        var fresh = (EnemyRegular)m_World.enemies.SpawnUnit(kind)!;
        Assert.NotSame(first, fresh);
        var asNew = Read(fresh);

        first.TakeDamage(DamageSourceType.ALLY, 1e6f, false);
        m_World.Until(() => !first.exists, 120, "the first shrank away");
        m_World.host.RunFrames(1);
        Assert.True(Pools.IsParked(first.gameObject));
        Assert.DoesNotContain(first, Listening());
        Assert.DoesNotContain(first.GetComponent<NavAgent>(), NavAgent.agents);

        var back = (EnemyRegular)m_World.enemies.SpawnUnit(kind)!;
        Assert.Same(first, back);
        Assert.Equal(life + 1, back.GetSpawnNumber());
        var reused = Read(back);
        for (int i = 0; i < s_State.Length; i++)
            Assert.True(Equals(asNew[i], reused[i]), $"{s_State[i].name}: new {asNew[i]}, reused {reused[i]}");

        // It joins after what was made before it, as a new one would: it hears and is found after the fresh one.
        var order = Listening();
        Assert.True(order.IndexOf(fresh) < order.IndexOf(back));
        var found = Objects.FindObjectsOfType<EnemyRegular>().ToList();
        Assert.True(found.IndexOf(fresh) < found.IndexOf(back));
        Assert.Single(found, e => ReferenceEquals(e, back));

        // And it plays as one: it walks in, walks to the base, takes hits and dies again.
        m_World.Until(() => back.m_IsPlaying && fresh.m_IsPlaying, 120, "both walked in");
        Assert.Equal(EnemyRegular.State.MOVE, back.m_State);
        Assert.True(back.m_Entity!.hasPath);
        back.TakeDamage(DamageSourceType.ALLY, 10f, false);
        Assert.Equal(20f, back.GetStat(Constants.c_StatLife));
        Assert.True(back.m_LifeBar!.m_LifeBarContainer!.activeSelf);
    }

    static List<Enemy> Listening()
    {
        var heard = new List<Enemy>();
        foreach (var listener in Objects.Listeners<IGameFinished>()) if (listener is Enemy e) heard.Add(e);
        return heard;
    }
}
