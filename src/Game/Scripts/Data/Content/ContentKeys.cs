using System.Reflection;
using System.Reflection.Metadata;
using System.Reflection.Metadata.Ecma335;
using Wendhold.Engine;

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
    internal sealed class Declared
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
    /// The game's own assembly is read from its metadata tables: reflection would make an object for each of its
    /// thousands of fields to find the few hundred constants that declare a key.
    /// </summary>
    static Declared Collect(Assembly _Assembly)
        => _Assembly == typeof(ContentKeys).Assembly && AssemblyMetadata.ReaderOf(_Assembly) is { } reader
            ? CollectFromMetadata(reader)
            : CollectByReflection(_Assembly);

    /// <summary>What <see cref="CollectByReflection"/> finds, read from the game's metadata tables in the same order (types, then their fields, as declared).</summary>
    internal static Declared CollectFromMetadata(MetadataReader _Reader)
    {
        var stat = Handle(typeof(StatKeyAttribute));
        var gameMode = Handle(typeof(GameModeKeyAttribute));
        var block = Handle(typeof(BlockKeyAttribute));
        var feature = Handle(typeof(FeatureKeyAttribute));
        var d = new Declared();
        foreach (var typeHandle in _Reader.TypeDefinitions)
        {
            var type = _Reader.GetTypeDefinition(typeHandle);
            string? typeName = null;
            foreach (var fieldHandle in type.GetFields())
            {
                var field = _Reader.GetFieldDefinition(fieldHandle);
                if ((field.Attributes & (FieldAttributes.Literal | FieldAttributes.Static)) != (FieldAttributes.Literal | FieldAttributes.Static)) continue;
                bool isStat = false, isGameMode = false, isBlock = false;
                int? parameters = null;
                foreach (var attributeHandle in field.GetCustomAttributes())
                {
                    var attribute = _Reader.GetCustomAttribute(attributeHandle);
                    if (attribute.Constructor.Kind != HandleKind.MethodDefinition) continue;
                    var of = _Reader.GetMethodDefinition((MethodDefinitionHandle)attribute.Constructor).GetDeclaringType();
                    if (of == stat) isStat = true;
                    else if (of == gameMode) isGameMode = true;
                    else if (of == block) isBlock = true;
                    else if (of == feature) parameters = ParameterCountOf(_Reader, attribute);
                }
                if (!isStat && !isGameMode && !isBlock && parameters is null) continue;
                if (KeyOf(_Reader, field) is not { } key) continue;
                typeName ??= _Reader.GetString(type.Name);
                Add(d, key, typeName + "." + _Reader.GetString(field.Name), isStat, isGameMode, isBlock, parameters);
            }
        }
        return d;
    }

    static TypeDefinitionHandle Handle(Type _Attribute) => (TypeDefinitionHandle)MetadataTokens.EntityHandle(_Attribute.MetadataToken);

    /// <summary>The text a constant holds, or null for a constant of another type (or a null text).</summary>
    static string? KeyOf(MetadataReader _Reader, FieldDefinition _Field)
    {
        var handle = _Field.GetDefaultValue();
        if (handle.IsNil) return null;
        var constant = _Reader.GetConstant(handle);
        if (constant.TypeCode != ConstantTypeCode.String) return null;
        var blob = _Reader.GetBlobReader(constant.Value);
        return blob.ReadUTF16(blob.Length);
    }

    /// <summary>The count a [FeatureKey(n)] gives: its one argument, after the blob's prolog.</summary>
    static int ParameterCountOf(MetadataReader _Reader, CustomAttribute _Attribute)
    {
        var blob = _Reader.GetBlobReader(_Attribute.Value);
        if (blob.ReadUInt16() != 1) throw new BadImageFormatException("a [FeatureKey] attribute without its prolog");
        return blob.ReadInt32();
    }

    /// <summary>The declarations read by reflection, type by type and field by field (any assembly).</summary>
    internal static Declared CollectByReflection(Assembly _Assembly)
    {
        var d = new Declared();
        foreach (var type in _Assembly.GetTypes())
            foreach (var field in type.GetFields(BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Static | BindingFlags.DeclaredOnly))
            {
                // Most constants declare nothing: their attributes' records are looked at before anything is read of them.
                if (!field.IsLiteral || !DeclaresKey(field) || field.GetRawConstantValue() is not string key) continue;
                Add(d, key, type.Name + "." + field.Name, field.IsDefined(typeof(StatKeyAttribute)), field.GetCustomAttribute<GameModeKeyAttribute>() is not null,
                    field.IsDefined(typeof(BlockKeyAttribute)), field.GetCustomAttribute<FeatureKeyAttribute>()?.ParameterCount);
            }
        return d;
    }

    static void Add(Declared _Declared, string _Key, string _By, bool _Stat, bool _GameMode, bool _Block, int? _Parameters)
    {
        if (_Stat) _Declared.m_Stats.TryAdd(_Key, _By);
        if (_GameMode) _Declared.m_GameModes.TryAdd(_Key, _By);
        if (_Block) _Declared.m_Blocks.TryAdd(_Key, _By);
        if (_Parameters is int count && (!_Declared.m_Features.TryGetValue(_Key, out var known) || known.count < count))
            _Declared.m_Features[_Key] = (count, _By);
    }

    static bool DeclaresKey(FieldInfo _Field)
    {
        foreach (var attribute in _Field.CustomAttributes)
        {
            var type = attribute.AttributeType;
            if (type == typeof(StatKeyAttribute) || type == typeof(GameModeKeyAttribute) || type == typeof(BlockKeyAttribute) || type == typeof(FeatureKeyAttribute))
                return true;
        }
        return false;
    }
}
