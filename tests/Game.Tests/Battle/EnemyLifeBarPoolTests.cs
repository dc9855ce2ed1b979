using System.Numerics;
using Wendhold.Engine;

namespace Wendhold.Game.Tests.Battle;

/// <summary>Enemies take their life bars from the object pool and give them back when they shrink away.</summary>
public class EnemyLifeBarPoolTests : IDisposable
{
    readonly BattleWorld m_World = new();
    public void Dispose() => m_World.Dispose();

    static GameObject Root(Enemy _Enemy) => _Enemy.m_LifeBar!.transform.parent!.gameObject;

    // What a player or the fight can see of a bar; a bar that served before must read as a new one on every row.
    static readonly (string name, Func<Enemy, object> read)[] s_BarState =
    {
        ("under its enemy", e => ReferenceEquals(Root(e).transform.parent, e.transform)),
        ("height above the enemy", e => Root(e).transform.localPosition),
        ("shown in the scene", e => Root(e).activeInHierarchy),
        ("bar object active", e => e.m_LifeBar!.gameObject.activeSelf),
        ("bar hidden until a hit", e => e.m_LifeBar!.m_LifeBarContainer!.activeSelf),
        ("no armour badge", e => e.m_LifeBar!.m_ArmorContainer!.activeSelf),
        ("full", e => e.m_LifeBar!.m_LifeFillImage!.fillAmount),
        ("not pulsing", e => e.m_LifeBar!.transform.localScale),
        ("slow icon", e => e.m_LifeBar!.HasEffect(Effect_Slow.c_Key)),
        ("fear icon", e => e.m_LifeBar!.HasEffect(Effect_Fear.c_Key)),
        ("possession icon", e => e.m_LifeBar!.HasEffect(Effect_Possession.c_Key)),
        ("icons made", e => e.m_LifeBar!.m_EffectContainer!.childCount),
        ("icons shown", e => ShownIcons(e.m_LifeBar!)),
        ("facing scale", e => Root(e).transform.localScale),
    };

    static int ShownIcons(LifeBarEnemy _Bar)
    {
        int shown = 0;
        for (int i = 0; i < _Bar.m_EffectContainer!.childCount; i++)
            if (_Bar.m_EffectContainer.GetChild(i).gameObject.activeSelf) shown++;
        return shown;
    }

    static object[] Read(Enemy _Enemy) => s_BarState.Select(row => row.read(_Enemy)).ToArray();

    [Fact]
    public void A_bar_that_served_a_dead_enemy_comes_back_to_the_next_one_as_a_new_bar()
    {
        m_World.Boot(BattleWorld.Level(BattleWorld.Kind(), 1));
        var first = m_World.Spawn(BattleWorld.Kind(speed: 0f), new Vector3(0f, 6f, 0f));
        m_World.host.RunFrames(1);
        var fresh = Read(first);
        var bar = first.m_LifeBar;

        // Hit, slowed, frightened and possessed when it dies: its bar is shown, pulsing and full of icons.
        first.TakeDamage(DamageSourceType.ALLY, 10f, false);
        first.Slow(1, 10f, 0.5f);
        first.Fear(2, 10f);
        first.Possess(3, 10f, 1, 1f, 1f);
        Assert.True(ShownIcons(first.m_LifeBar!) > 0);
        first.Die();
        m_World.host.RunFrames((int)(first.m_DieDuration * 60f) + 20);
        Assert.False(first.exists);
        Assert.Null(first.m_LifeBar);

        var next = m_World.Spawn(BattleWorld.Kind(speed: 0f), new Vector3(6f, 0f, 0f));
        m_World.host.RunFrames(1);
        Assert.Same(bar, next.m_LifeBar);
        var reused = Read(next);
        for (int i = 0; i < s_BarState.Length; i++)
            Assert.True(Equals(fresh[i], reused[i]), $"{s_BarState[i].name}: new {fresh[i]}, reused {reused[i]}");

        // It works as a new one: a hit shows it and takes the fill down.
        next.TakeDamage(DamageSourceType.ALLY, 15f, false);
        Assert.True(next.m_LifeBar!.m_LifeBarContainer!.activeSelf);
        Assert.Equal(0.5f, next.m_LifeBar.m_LifeFillImage!.fillAmount, 3);
    }

    [Fact]
    public void A_levels_enemies_share_the_bars_of_those_that_died_before_them()
    {
        const int count = 6;
        m_World.Boot(BattleWorld.Level(BattleWorld.Kind(speed: 0f), count));
        int madeBefore = Pools.MadeCount(LifeBarTemplates.c_Enemy);
        var bars = new HashSet<LifeBarEnemy>();
        int seen = 0;
        m_World.Fight();
        // Each enemy is killed as soon as it has walked in, so at most one or two are about at once.
        m_World.Until(() =>
        {
            foreach (var e in m_World.Playing())
            {
                bars.Add(e.m_LifeBar!);
                seen++;
                e.TakeDamage(DamageSourceType.ALLY, 1e6f, false);
            }
            return seen == count && m_World.enemies.m_Enemies.Count == 0;
        }, 60 * 30, "every enemy of the wave killed");
        m_World.host.RunFrames(60);

        int made = Pools.MadeCount(LifeBarTemplates.c_Enemy) - madeBefore;
        Assert.InRange(made, 1, 2);
        Assert.Equal(made, bars.Count);
        Assert.Equal(made, Pools.ParkedCount(LifeBarTemplates.c_Enemy));
    }
}
