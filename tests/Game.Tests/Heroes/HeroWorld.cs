using System.Numerics;
using Wendhold.Engine;
using Wendhold.Game.Tests.Battle;

namespace Wendhold.Game.Tests.Heroes;

/// <summary>What the hero tests add to the battle world: a real hero from its record, and a camera-less fight.</summary>
public static class HeroWorld
{
    /// <summary>
    /// The hero of that record made from its template and its stats, as the run's hero, standing at the point (it
    /// does not run the track, so where it stands is where it strikes from). It plays once a wave starts.
    /// </summary>
    public static T Hero<T>(this BattleWorld _World, string _Key, Vector3 _At) where T : Ally
    {
        var data = ContentDatabase.Current!.Get<AllyData>(_Key)!;
        var go = Objects.Instantiate(data.m_AllyPrefab, _At)!;
        var hero = go.GetComponent<T>()!;
        var allies = AllyManager.Instance!;
        allies.m_SelectedAlly = data;
        allies.m_Ally = hero;
        GameSystem.ApplyAllyStats(data, hero);
        // No critical hits, so every number of a test is exact.
        hero.ApplyStatModifier(Constants.c_StatCritChance, 0f, ModifierType.OVERRIDE);
        return hero;
    }

    /// <summary>A battle world with a screen shaker (the stomp shakes it) besides the usual managers.</summary>
    public static BattleWorld BootWithShaker(this BattleWorld _World, LevelData _Level, float _BaseLife = 1e6f)
        => _World.Boot(_Level, true, _BaseLife, root => root.AddComponent<ScreenShaker>());

    /// <summary>An enemy that does not move, walked in and put at the point.</summary>
    public static EnemyRegular Still(this BattleWorld _World, Vector3 _At, float _Life = 1000f)
        => _World.Spawn(BattleWorld.Kind(life: _Life, speed: 0f, range: 0.5f, cooldown: 100f), _At);

    /// <summary>The live (not parked) objects of an ability class.</summary>
    public static List<T> Live<T>() where T : Behaviour
        => Objects.FindObjectsOfType<T>().Where(o => o.exists && o.gameObject.activeInHierarchy).ToList();

    /// <summary>Every hit an enemy takes from now on, with its source and damage.</summary>
    public static List<(DamageSourceType source, float damage)> Hits(Enemy _Enemy)
    {
        var list = new List<(DamageSourceType, float)>();
        _Enemy.onDamageTaken += (_, s, d) => list.Add((s, d));
        return list;
    }

    /// <summary>Lost life of an enemy.</summary>
    public static float Lost(this Enemy _Enemy) => _Enemy.GetStat(Constants.c_StatTotalLife) - _Enemy.GetStat(Constants.c_StatLife);
}
