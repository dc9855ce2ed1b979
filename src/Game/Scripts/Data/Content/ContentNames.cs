using System.Collections;
using System.Reflection;

namespace Wendhold.Game;

/// <summary>What a text field of a record names.</summary>
public enum NameKind
{
    /// <summary>A stat key some holder's code reads.</summary>
    StatKey,
    /// <summary>A feature key some holder's code reads, with as many parameters as the reader indexes.</summary>
    FeatureKey,
    /// <summary>The key of a game mode.</summary>
    GameMode,
    /// <summary>A template registered by the code (hero, main base, block, enemy, environment, effect).</summary>
    Template,
    /// <summary>An animated figure of the content's "figures" folder.</summary>
    Figure,
    /// <summary>A skin of the figure another field names.</summary>
    Skin,
    /// <summary>A track of the content's "tracks" folder.</summary>
    Track,
    /// <summary>A picture drawn in code: a UI picture or a world sprite.</summary>
    Picture,
    /// <summary>A texture made in code.</summary>
    Texture,
    /// <summary>A sound of the sound table.</summary>
    Sound,
}

/// <summary>
/// Marks a text field (or a list of texts) that names something the content does not hold itself. Every
/// such name is checked at load; a name nothing answers to stops the game before it starts.
/// </summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class NamesAttribute : Attribute
{
    public NamesAttribute(NameKind _Kind) => Kind = _Kind;
    public NameKind Kind { get; }
    /// <summary>For a feature key: the list field beside it whose entries are the feature's parameters.</summary>
    public string? Parameters { get; init; }
    /// <summary>For a skin: the field beside it that names the figure.</summary>
    public string? Of { get; init; }
}

/// <summary>Marks a text field (or a list of texts) that holds the key of another record of a kind.</summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class KeyOfAttribute : Attribute
{
    public KeyOfAttribute(Type _Kind) => Kind = _Kind;
    public Type Kind { get; }
}

/// <summary>One name found in a record: where it is, what it names and, for a feature, how many parameters it has.</summary>
/// <summary>
/// One name found in a record: where it is, what it names and, for a feature, how many parameters it has; for a
/// skin, <see cref="Context"/> is the figure it belongs to.
/// </summary>
public readonly record struct NamedValue(ContentDefinition Record, string Field, string Value, NamesAttribute? Names, KeyOfAttribute? KeyOf, int ParameterCount, string Context);

/// <summary>Finds the named values of records by walking their authored fields, nested records and lists included.</summary>
public static class ContentNames
{
    /// <summary>A field the walk reads: what it names, or whether it holds authored objects (a list of them, or one).</summary>
    sealed record Slot(string Name, FieldInfo Field, NamesAttribute? Names, KeyOfAttribute? KeyOf, FieldInfo? Parameters, FieldInfo? Context, bool NestedList);

    static readonly Dictionary<Type, Slot[]> s_Slots = new();

    /// <summary>Every non-empty name of the record, in field order.</summary>
    public static List<NamedValue> Of(ContentDefinition _Record)
    {
        var names = Read(_Record);
        var list = new List<NamedValue>(names.Length);
        foreach (var name in names) list.Add(name);
        return list;
    }

    /// <summary>
    /// The names of <see cref="Of"/> as the content check keeps them, not copied: the rules read them, one walk for all
    /// (outside a check, a walk of the record as it is).
    /// </summary>
    internal static ReadOnlySpan<NamedValue> Read(ContentDefinition _Record)
    {
        var kept = s_Kept;
        if (kept is not null && kept.TryGetValue(_Record, out var known)) return known;
        var names = (s_Walker ??= new Walker()).Names(_Record);
        kept?.Add(_Record, names);
        return names;
    }

    // While the content is checked, each record is walked once for the rules that read its names (its records do not
    // change meanwhile); outside a check every call walks the record as it is.
    [ThreadStatic] static Dictionary<ContentDefinition, NamedValue[]>? s_Kept;

    [ThreadStatic] static Walker? s_Walker;

    /// <summary>Keeps what the walks find until the returned scope ends (the content check's).</summary>
    internal static KeptNames KeepWhileChecking() => new(s_Kept = new Dictionary<ContentDefinition, NamedValue[]>(ReferenceEqualityComparer.Instance));

    internal readonly struct KeptNames : IDisposable
    {
        readonly Dictionary<ContentDefinition, NamedValue[]> m_Kept;
        public KeptNames(Dictionary<ContentDefinition, NamedValue[]> _Kept) => m_Kept = _Kept;
        public void Dispose() { if (ReferenceEquals(s_Kept, m_Kept)) s_Kept = null; }
    }

    /// <summary>
    /// One walk at a time: what it finds, and the path of the slot it is in, written in place. A path becomes a string
    /// only for a name found, so a nested object or a list place that names nothing makes none.
    /// </summary>
    sealed class Walker
    {
        readonly ContentPath m_Path = new();
        readonly List<NamedValue> m_Found = new();

        public NamedValue[] Names(ContentDefinition _Record)
        {
            m_Found.Clear();
            Walk(_Record, _Record, 0);
            var names = m_Found.Count == 0 ? Array.Empty<NamedValue>() : m_Found.ToArray();
            m_Found.Clear();
            return names;
        }

        /// <summary>Walks the authored fields of <paramref name="_Target"/>, whose path is the first <paramref name="_Length"/> characters written.</summary>
        void Walk(ContentDefinition _Record, object _Target, int _Length)
        {
            foreach (var slot in SlotsOf(_Target.GetType()))
            {
                var value = slot.Field.GetValue(_Target);
                if (value is null) continue;
                int length = m_Path.Field(_Length, slot.Name);
                if (slot.Names is not null || slot.KeyOf is not null)
                {
                    int parameters = slot.Parameters?.GetValue(_Target) is ICollection list ? list.Count : 0;
                    string context = slot.Context?.GetValue(_Target) as string ?? "";
                    if (value is string text)
                    {
                        if (!string.IsNullOrEmpty(text)) Add(_Record, _Length == 0 ? slot.Name : m_Path.Text(length), text, slot, parameters, context);
                    }
                    else if (value is IList<string> texts)
                        for (int i = 0; i < texts.Count; i++)
                            if (!string.IsNullOrEmpty(texts[i])) Add(_Record, m_Path.Text(m_Path.Place(length, i)), texts[i], slot, parameters, context);
                    continue;
                }
                if (value is ContentDefinition) continue; // a bound reference: that record is walked on its own
                if (value is IList items && slot.NestedList)
                {
                    for (int i = 0; i < items.Count; i++)
                        if (items[i] is { } item && item is not ContentDefinition) Walk(_Record, item, m_Path.Place(length, i));
                }
                else if (IsNested(value.GetType())) Walk(_Record, value, length);
            }
        }

        /// <summary>A name found (never empty: the walk passes over empty ones).</summary>
        void Add(ContentDefinition _Record, string _Path, string _Text, Slot _Slot, int _Parameters, string _Context)
            => m_Found.Add(new NamedValue(_Record, _Path, _Text, _Slot.Names, _Slot.KeyOf, _Parameters, _Context));
    }

    /// <summary>Authored objects inside a record: our own classes, not texts, numbers or references.</summary>
    static bool IsNested(Type? _Type)
        => _Type is not null && _Type.IsClass && _Type != typeof(string) && !typeof(ContentDefinition).IsAssignableFrom(_Type)
           && _Type.Namespace == typeof(ContentNames).Namespace;

    static Slot[] SlotsOf(Type _Type)
    {
        lock (s_Slots)
        {
            if (s_Slots.TryGetValue(_Type, out var slots)) return slots;
            var list = new List<Slot>();
            var fields = ContentTypes.FieldsOf(_Type);
            foreach (var (name, field) in fields)
            {
                // Few fields name anything: the attributes are made only for those that carry them.
                var names = field.IsDefined(typeof(NamesAttribute), false) ? field.GetCustomAttribute<NamesAttribute>() : null;
                var keyOf = field.IsDefined(typeof(KeyOfAttribute), false) ? field.GetCustomAttribute<KeyOfAttribute>() : null;
                var parameters = Sibling(_Type, field, names?.Parameters);
                var context = Sibling(_Type, field, names?.Of);
                bool nestedList = field.FieldType.IsGenericType && field.FieldType.GetGenericTypeDefinition() == typeof(List<>)
                                  && IsNested(field.FieldType.GetGenericArguments()[0]);
                if (names is null && keyOf is null && !nestedList && !IsNested(field.FieldType)) continue;
                list.Add(new Slot(name, field, names, keyOf, parameters, context, field.FieldType.IsGenericType && IsNested(field.FieldType.GetGenericArguments()[0])));
            }
            return s_Slots[_Type] = list.ToArray();
        }
    }

    static FieldInfo? Sibling(Type _Type, FieldInfo _Field, string? _Name)
    {
        if (_Name is null) return null;
        return _Type.GetField(_Name, BindingFlags.Instance | BindingFlags.Public)
            ?? throw new InvalidOperationException(_Type.Name + "." + _Field.Name + " refers to a field '" + _Name + "' it does not have");
    }

    /// <summary>"stat key", "template", … for messages.</summary>
    public static string Describe(NameKind _Kind) => _Kind switch
    {
        NameKind.StatKey => "stat key",
        NameKind.FeatureKey => "feature key",
        NameKind.GameMode => "game mode",
        NameKind.Template => "template",
        NameKind.Figure => "figure",
        NameKind.Skin => "skin",
        NameKind.Track => "track",
        NameKind.Picture => "picture",
        NameKind.Texture => "texture",
        NameKind.Sound => "sound",
        _ => _Kind.ToString(),
    };
}
