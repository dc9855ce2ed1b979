using System.Reflection;

namespace Wendhold.Game;

/// <summary>Declares a stat key on the constant that the code reading the stat uses.</summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class StatKeyAttribute : Attribute { }

/// <summary>Declares a feature key on the constant its readers use, with the number of parameters they index.</summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class FeatureKeyAttribute : Attribute
{
    public FeatureKeyAttribute(int _ParameterCount) => ParameterCount = _ParameterCount;
    public int ParameterCount { get; }
}

/// <summary>
/// Declares the key of a block record that the code itself asks for (the Mage's area shot block): the content must
/// hold a block of that key, or the load stops and names it.
/// </summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class BlockKeyAttribute : Attribute { }

/// <summary>Declares the key of a game mode on the constant the mode answers with.</summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class GameModeKeyAttribute : Attribute { }

/// <summary>
/// The stat, feature and game-mode keys the content may name, and the block keys the code names. Nobody keeps a list of them: each hero, block,
/// manager or record declares the keys it reads on its own constants (<see cref="StatKeyAttribute"/>,
/// <see cref="FeatureKeyAttribute"/>, <see cref="GameModeKeyAttribute"/>), and they are collected from the game's
/// classes the first time they are asked for.
/// </summary>
public static class ContentKeys
{
    sealed class Declared
    {
        public readonly Dictionary<string, string> m_Stats = new(StringComparer.Ordinal);
        public readonly Dictionary<string, (int count, string by)> m_Features = new(StringComparer.Ordinal);
        public readonly Dictionary<string, string> m_GameModes = new(StringComparer.Ordinal);
        public readonly Dictionary<string, string> m_Blocks = new(StringComparer.Ordinal);
    }

    static Declared? s_Declared;

    public static bool IsStat(string _Key) => Get().m_Stats.ContainsKey(_Key);

    /// <summary>The parameters the feature's readers index, or null for a key no code reads.</summary>
    public static int? FeatureParameterCount(string _Key) => Get().m_Features.TryGetValue(_Key, out var f) ? f.count : null;

    public static bool IsGameMode(string _Key) => Get().m_GameModes.ContainsKey(_Key);

    /// <summary>The block keys the code asks for, each with the constant that names it ("Ally_Mage.c_AOEShotBlockKey").</summary>
    public static IReadOnlyDictionary<string, string> codeBlockKeys => Get().m_Blocks;

    public static IReadOnlyCollection<string> statKeys => Get().m_Stats.Keys;
    public static IReadOnlyCollection<string> featureKeys => Get().m_Features.Keys;

    static Declared Get() => s_Declared ??= Collect(typeof(ContentKeys).Assembly);

    /// <summary>
    /// Reads the declarations of an assembly. A key declared by two readers is fine (both read it); a feature whose
    /// readers disagree on its parameters takes the largest count, so that every reader finds what it indexes.
    /// </summary>
    static Declared Collect(Assembly _Assembly)
    {
        var d = new Declared();
        foreach (var type in _Assembly.GetTypes())
            foreach (var field in type.GetFields(BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Static | BindingFlags.DeclaredOnly))
            {
                if (!field.IsLiteral || field.GetRawConstantValue() is not string key) continue;
                string by = type.Name + "." + field.Name;
                if (field.IsDefined(typeof(StatKeyAttribute))) d.m_Stats.TryAdd(key, by);
                if (field.GetCustomAttribute<GameModeKeyAttribute>() is not null) d.m_GameModes.TryAdd(key, by);
                if (field.IsDefined(typeof(BlockKeyAttribute))) d.m_Blocks.TryAdd(key, by);
                if (field.GetCustomAttribute<FeatureKeyAttribute>() is { } feature)
                {
                    if (!d.m_Features.TryGetValue(key, out var known) || known.count < feature.ParameterCount)
                        d.m_Features[key] = (feature.ParameterCount, by);
                }
            }
        return d;
    }
}
