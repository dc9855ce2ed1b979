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

    /// <summary>The field paths the file gave ("Stats[1].Value"), kept until the record is checked.</summary>
    [ContentIgnore] internal HashSet<string>? GivenFields { get; set; }

    /// <summary>
    /// Checks the record's own fields once the whole content is read and its record references are bound:
    /// what the record's readers assume of it. Throws through <paramref name="_Check"/> on the first problem.
    /// Names of other things (stat keys, templates, pictures, other records' keys) are checked for every
    /// kind at once from the fields' <see cref="NamesAttribute"/>, not here.
    /// </summary>
    protected internal virtual void Validate(ContentCheck _Check) { }

    public override string ToString() => GetType().Name + " '" + m_Key + "'";
}

/// <summary>Marks a field the content loader neither reads nor requires.</summary>
[AttributeUsage(AttributeTargets.Field | AttributeTargets.Property)]
public sealed class ContentIgnoreAttribute : Attribute { }

/// <summary>A field that must be given in the content file; leaving it out is reported as missing.</summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class ContentRequiredAttribute : Attribute { }

/// <summary>Marks the base class of a content kind and names the content folder its records are read from.</summary>
[AttributeUsage(AttributeTargets.Class, Inherited = false)]
public sealed class ContentKindAttribute : Attribute
{
    public ContentKindAttribute(string _Folder) => Folder = _Folder;
    public string Folder { get; }
}
