using System.Reflection;
using Wendhold.Engine;

namespace Wendhold.Game;

/// <summary>
/// What a status effect declares about itself, in its own file: where it goes among an enemy's effects, a typical
/// application for the showcases and benches, and the look it wears on its enemy and its life-bar icon. Every concrete
/// <see cref="Effect"/> of the game implements it and is found by its type (<see cref="StatusEffects"/>).
/// </summary>
public interface IStatusEffect
{
    /// <summary>Its place among the effects an enemy carries: they are put on the enemy, and update, in this order.</summary>
    static abstract int order { get; }

    /// <summary>A typical application (the duration first, then what the kind reads), for showcases and benches.</summary>
    static abstract ReadOnlySpan<float> example { get; }

    /// <summary>Registers the look it wears on its enemy and its life-bar icon, when it has them.</summary>
    static abstract void RegisterLooks();
}

/// <summary>One kind of status effect as the game found it: its class, its index among the kinds and its example.</summary>
public sealed class StatusEffectKind
{
    public readonly Type m_Type;
    /// <summary>Its place in <see cref="StatusEffects.kinds"/>, and in every enemy's table of effects.</summary>
    public readonly int m_Index;
    /// <summary>Its order as it declares it.</summary>
    public readonly int m_Order;
    readonly float[] m_Example;
    internal readonly Action m_RegisterLooks;
    readonly Func<GameObject, Effect> m_Add;

    internal StatusEffectKind(Type _Type, int _Index, int _Order, float[] _Example, Action _RegisterLooks, Func<GameObject, Effect> _Add)
    {
        m_Type = _Type;
        m_Index = _Index;
        m_Order = _Order;
        m_Example = _Example;
        m_RegisterLooks = _RegisterLooks;
        m_Add = _Add;
    }

    /// <summary>The class name ("Effect_Burn").</summary>
    public string name => m_Type.Name;

    /// <summary>A typical application: the duration first, then what the kind reads.</summary>
    public ReadOnlySpan<float> example => m_Example;

    internal Effect AddTo(GameObject _Go) => m_Add(_Go);

    internal StatusEffectKind WithIndex(int _Index) => new(m_Type, _Index, m_Order, m_Example, m_RegisterLooks, m_Add);
}

/// <summary>
/// Every status effect of the game, found by its type: each concrete <see cref="Effect"/>, which implements
/// <see cref="IStatusEffect"/>, in the order the kinds declare (then by class name). An enemy template puts one of each
/// kind it takes on the enemy (<see cref="Enemy.AddEffect"/>); <see cref="EnemyEffects.Register"/> registers their looks.
/// </summary>
public static class StatusEffects
{
    static readonly object s_Gate = new();
    static StatusEffectKind[]? s_Kinds;

    /// <summary>The kinds in their order.</summary>
    public static IReadOnlyList<StatusEffectKind> kinds
    {
        get
        {
            lock (s_Gate) return s_Kinds ??= Find();
        }
    }

    /// <summary>The kind of an effect class.</summary>
    public static StatusEffectKind Of<T>() where T : Effect, IStatusEffect => kinds[Slot<T>.index];

    /// <summary>The kind of an effect class, or none for a class that is no status effect.</summary>
    public static StatusEffectKind? Of(Type _Type)
    {
        var all = kinds;
        for (int i = 0; i < all.Count; i++) if (all[i].m_Type == _Type) return all[i];
        return null;
    }

    /// <summary>The index of an effect class among the kinds, found once for each class.</summary>
    internal static class Slot<T> where T : Effect, IStatusEffect
    {
        public static readonly int index = Of(typeof(T))!.m_Index;
    }

    /// <summary>Registers every kind's looks and life-bar icon, in the kinds' order.</summary>
    public static void RegisterLooks()
    {
        var all = kinds;
        for (int i = 0; i < all.Count; i++) all[i].m_RegisterLooks();
    }

    static StatusEffectKind[] Find()
    {
        var describe = typeof(StatusEffects).GetMethod(nameof(Describe), BindingFlags.NonPublic | BindingFlags.Static)!;
        var found = new List<StatusEffectKind>();
        foreach (var type in GameTypes.ConcreteOf<Effect>())
        {
            if (!typeof(IStatusEffect).IsAssignableFrom(type))
                throw new InvalidOperationException(type.Name + " is an effect but does not declare itself as one (IStatusEffect: its order, its example and its looks)");
            found.Add((StatusEffectKind)describe.MakeGenericMethod(type).Invoke(null, null)!);
        }
        // Kinds of the same order keep their class-name order.
        var sorted = found.OrderBy(k => k.m_Order).ToList();
        var kinds = new StatusEffectKind[sorted.Count];
        for (int i = 0; i < kinds.Length; i++) kinds[i] = sorted[i].WithIndex(i);
        return kinds;
    }

    static StatusEffectKind Describe<T>() where T : Effect, IStatusEffect, new()
        => new(typeof(T), -1, T.order, T.example.ToArray(), T.RegisterLooks, static go => go.AddComponent<T>());
}
