namespace Wendhold.Game;

/// <summary>The folders of the content and the kind of record each holds.</summary>
public static class ContentKinds
{
    public readonly record struct Kind(string Folder, Type BaseType);

    /// <summary>
    /// Every kind, found from the <see cref="ContentKindAttribute"/> on its base class, in folder order.
    /// A new kind is its base class with the attribute and a folder of JSON files.
    /// </summary>
    public static readonly Kind[] s_Kinds = FindKinds();

    static Kind[] FindKinds()
    {
        var kinds = new List<Kind>();
        foreach (var type in typeof(ContentKinds).Assembly.GetTypes())
            if (type.GetCustomAttributes(typeof(ContentKindAttribute), false) is [ContentKindAttribute kind])
            {
                if (!typeof(ContentDefinition).IsAssignableFrom(type))
                    throw new InvalidOperationException(type.Name + " is marked as a content kind but is no ContentDefinition");
                kinds.Add(new Kind(kind.Folder, type));
            }
        kinds.Sort((a, b) => string.CompareOrdinal(a.Folder, b.Folder));
        return kinds.ToArray();
    }

    /// <summary>The kind whose records a field of this type refers to, or null.</summary>
    public static Kind? ForReference(Type _Type)
    {
        // Asked for every reference the content binds and every record the game looks up: each type's answer is kept.
        lock (s_ForReference)
        {
            if (s_ForReference.TryGetValue(_Type, out var known)) return known;
            Kind? found = null;
            foreach (var k in s_Kinds)
                if (k.BaseType.IsAssignableFrom(_Type) || _Type.IsAssignableFrom(k.BaseType)) { found = k; break; }
            s_ForReference[_Type] = found;
            return found;
        }
    }

    static readonly Dictionary<Type, Kind?> s_ForReference = new();
}
