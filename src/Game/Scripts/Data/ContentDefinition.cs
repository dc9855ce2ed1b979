namespace Wendhold.Game;

/// <summary>
/// Base of every authored record loaded from the content folder. Its fields with the "m_" prefix are
/// read from the JSON property of the same name without the prefix.
/// </summary>
public abstract class ContentDefinition
{
    /// <summary>Unique key of the record in its kind; progress that belongs to it is saved under keys built from it.</summary>
    public string m_Key = "";

    /// <summary>The content file the record came from (relative to the content folder), for messages.</summary>
    [ContentIgnore] public string SourceFile { get; internal set; } = "";

    public override string ToString() => GetType().Name + " '" + m_Key + "'";
}

/// <summary>Marks a field the content loader neither reads nor requires.</summary>
[AttributeUsage(AttributeTargets.Field | AttributeTargets.Property)]
public sealed class ContentIgnoreAttribute : Attribute { }

/// <summary>A field that must be given in the content file.</summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class ContentRequiredAttribute : Attribute { }
