using System.Numerics;
using Wendhold.Engine;

namespace Wendhold.Game.Tests.Battle;

/// <summary>A content hero in a battle world: its template and its record's stats, registered as the run's hero.</summary>
public static class HeroWorld
{
    /// <summary>The hero of the record, made from its template at the point (not running), with the record's stats.</summary>
    public static T ContentHero<T>(this BattleWorld _World, string _Key, Vector3 _At = default) where T : Ally
    {
        var data = ContentDatabase.Current!.Get<AllyData>(_Key)!;
        var go = Objects.Instantiate(data.m_AllyPrefab, _At)!;
        var hero = go.GetComponent<T>()!;
        GameSystem.ApplyAllyStats(data, hero);
        var manager = AllyManager.Instance!;
        manager.m_Ally = hero;
        manager.m_SelectedAlly = data;
        return hero;
    }

    /// <summary>The live objects of a component type (pooled ones that are parked do not count).</summary>
    public static List<T> Live<T>() where T : Behaviour
        => Objects.FindObjectsOfType<T>().Where(c => c.isActiveAndEnabled).ToList();

    /// <summary>Every hit an enemy takes, with its source and damage.</summary>
    public static List<(DamageSourceType source, float damage)> Hits(Enemy _Enemy)
    {
        var list = new List<(DamageSourceType, float)>();
        _Enemy.onDamageTaken += (_, s, d) => list.Add((s, d));
        return list;
    }
}
