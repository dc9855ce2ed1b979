using System.Collections;
using System.Numerics;
using System.Reflection;
using Wendhold.Engine;

namespace Wendhold.Game.Tests.Heroes;

/// <summary>
/// Enemies come back from the pool: an enemy killed while shots, pets and chains aim at it goes, and the next spawn
/// of its kind takes the same object as a new enemy. Nothing that aimed at the old one may reach the new one.
/// Each hero plays its fight; an enemy something of the hero's holds is killed and taken away at once, mid-flight,
/// and the pool gives it out again far from the fight, alive, seen by no search of the wave's enemies: whatever
/// reaches it or holds it then got there through the old life.
/// </summary>
public class RecycledEnemyTests : IDisposable
{
    readonly GameWorld m_World = new();
    public void Dispose() => m_World.Dispose();

    /// <summary>
    /// Where the recycled enemy stands: off the field, beyond every hero's reach but a homing shot's (a card of the
    /// card fury flies straight for 30 units from the hero and hits what it touches there, rightly).
    /// </summary>
    static readonly Vector3 s_FarAway = new(0f, 45f, 0f);

    const int c_Recycles = 8;
    /// <summary>Frames a round waits for an enemy held by a kind of holder no round caught yet before it takes any.</summary>
    const int c_WaitForNewHolder = 60 * 8;

    [Theory]
    [MemberData(nameof(HeroFightTests.Heroes), MemberType = typeof(HeroFightTests))]
    public void Nothing_aimed_at_an_enemy_reaches_the_new_one_the_pool_makes_of_it(string _Hero)
    {
        var steps = m_World.Steps(frames: 3);
        steps.Step("the fight scene's director takes the game", () =>
                new GameObject("Fight showcase").AddComponent<FightDirector>().m_HeroKey = _Hero)
            .Until("the first wave runs", () => FSMManager.Instance!.CurrentPhase == GamePhase.FIGHT, 600);

        var caught = new SortedSet<string>(StringComparer.Ordinal);
        for (int round = 0; round < c_Recycles; round++)
        {
            Enemy? old = null;
            List<string> holders = new();
            int waited = 0;
            steps.Until("round " + round + ": something of the hero's aims at a living enemy", () =>
            {
                var phase = FSMManager.Instance!.CurrentPhase;
                // The level won (or lost) first: the rounds so far are the test's.
                if (phase is GamePhase.SUCCESS or GamePhase.FAILURE) return true;
                if (phase != GamePhase.FIGHT) return false;
                // A holder of a kind not yet caught first (chains, links, pets, tentacles come later than shots); after
                // a while, any.
                bool any = ++waited > c_WaitForNewHolder;
                foreach (var e in EnemyManager.Instance!.Enemies)
                {
                    if (!e.exists || !e.IsAlive() || e is not EnemyRegular) continue;
                    var found = HoldersOf(e);
                    if (found.Count == 0 || (!any && caught.IsSupersetOf(found))) continue;
                    old = e;
                    holders = found;
                    return true;
                }
                return false;
            }, 60 * 120, () => "phase " + FSMManager.Instance!.CurrentPhase + ", enemies " + EnemyManager.Instance!.Enemies.Count);

            if (old is null) break;
            var enemy = old;
            string template = enemy.GetComponent<Pools.PooledObject>()!.template;
            int life = enemy.GetSpawnNumber();
            caught.UnionWith(holders);
            var hits = new List<float>();
            var aiming = new SortedSet<string>(StringComparer.Ordinal);
            int frame = 0;
            Enemy? back = null;
            steps.Step("round " + round + ": it is killed and goes at once, with " + string.Join(", ", holders) + " on it", () =>
                {
                    enemy.TakeDamage(DamageSourceType.ALLY, 1e9f, false);
                    enemy.Vanish();
                })
                .Frames("it is parked at the end of the frame", 1)
                .Step("the next spawn of its kind takes it, far away, alive, and in no list of the wave", () =>
                {
                    back = Pools.SpawnAsNew(template, s_FarAway)!.GetComponent<Enemy>()!;
                    back.ApplyStatModifier(Constants.c_StatTotalLife, 1e6f, ModifierType.OVERRIDE);
                    back.m_IsPlaying = true;
                    back.m_IsAlive = true;
                    back.onDamageTaken += (_, _, damage) => hits.Add(damage);
                })
                .Assert("it is the same object, in a new life", () => ReferenceEquals(back, enemy) && enemy.GetSpawnNumber() == life + 1)
                .Frames("the fight goes on for four seconds, what holds enemies looked at every tenth frame", 240, () =>
                {
                    if (++frame % 10 == 0) aiming.UnionWith(HoldersOf(enemy));
                })
                .Assert("nothing reached it", () => hits.Count == 0, () => hits.Count + " hits: " + string.Join(", ", hits))
                .Assert("nothing held it", () => aiming.Count == 0, () => string.Join(", ", aiming))
                .Step("it goes again", () => enemy.Vanish())
                .Frames("parked", 1);
        }
        Assert.NotEmpty(caught);
    }

    /// <summary>
    /// What holds the enemy in the life it lives now (a handle taken in that life, or a plain reference), outside the
    /// enemy itself: "Type.field" for each, read from every component of the scene, its fields, the values and the
    /// lists of the game's own types they hold.
    /// </summary>
    static List<string> HoldersOf(Enemy _Enemy)
    {
        var found = new List<string>();
        var seen = new HashSet<object>(ReferenceEqualityComparer.Instance);
        foreach (var c in Objects.FindObjectsOfType<Behaviour>(true))
        {
            if (!c.exists || !MayHold(c.GetType()) || c.transform.IsChildOf(_Enemy.transform) || c is EnemyManager) continue;
            Walk(c, _Enemy, c.GetType().Name, found, seen, 0);
        }
        return found;
    }

    static readonly Dictionary<Type, bool> s_MayHold = new();

    /// <summary>Whether a type has a field that can hold an enemy (directly, in a list, or in a value or list of the game's own types).</summary>
    static bool MayHold(Type _Type) => MayHold(_Type, 0);

    static bool MayHold(Type _Type, int _Depth)
    {
        if (s_MayHold.TryGetValue(_Type, out bool known)) return known;
        if (_Depth > 3) return false;
        s_MayHold[_Type] = false;
        bool may = false;
        for (var t = _Type; t is not null && t != typeof(object) && !may; t = t.BaseType)
        {
            foreach (var f in t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                var ft = f.FieldType;
                var item = ft.IsGenericType && ft.Namespace == "System.Collections.Generic" ? ft.GetGenericArguments()[0] : ft;
                if (item == typeof(EnemyHandle) || typeof(Enemy).IsAssignableFrom(item) || (OwnType(item) && MayHold(item, _Depth + 1)))
                {
                    may = true;
                    break;
                }
            }
        }
        return s_MayHold[_Type] = may;
    }

    static bool OwnType(Type _Type) => _Type.Namespace == typeof(Enemy).Namespace && !typeof(EngineObject).IsAssignableFrom(_Type)
        && !typeof(Delegate).IsAssignableFrom(_Type);

    static void Walk(object _Obj, Enemy _Enemy, string _Path, List<string> _Found, HashSet<object> _Seen, int _Depth)
    {
        if (_Depth > 3 || (!_Obj.GetType().IsValueType && !_Seen.Add(_Obj))) return;
        for (var t = _Obj.GetType(); t is not null && t != typeof(object) && t != typeof(Behaviour); t = t.BaseType)
        {
            foreach (var f in t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                var value = f.GetValue(_Obj);
                if (value is null) continue;
                Look(value, _Enemy, _Path + "." + f.Name, _Found, _Seen, _Depth);
            }
        }
    }

    static void Look(object _Value, Enemy _Enemy, string _Path, List<string> _Found, HashSet<object> _Seen, int _Depth)
    {
        switch (_Value)
        {
            case EnemyHandle handle:
                if (handle.Is(_Enemy)) _Found.Add(_Path);
                return;
            case Enemy raw:
                if (ReferenceEquals(raw, _Enemy)) _Found.Add(_Path + " (plain)");
                return;
            case string:
                return;
            case IEnumerable items when _Value.GetType().IsGenericType && _Value.GetType().Namespace == "System.Collections.Generic":
                foreach (var item in items)
                    if (item is not null) Look(item, _Enemy, _Path + "[]", _Found, _Seen, _Depth + 1);
                return;
        }
        if (OwnType(_Value.GetType())) Walk(_Value, _Enemy, _Path, _Found, _Seen, _Depth + 1);
    }
}
