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

    /// <summary>What the file gave ("Stats[1].Value"), read from the file's text again only when a check asks; kept until the record is checked.</summary>
    [ContentIgnore] internal ContentGiven? GivenFields { get; set; }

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

/// <summary>
/// The values a number of the content may take, declared on its field: a whole number, a number, each coordinate of a
/// point, each entry of a list of numbers. Every number a content file can write declares one (a test holds to it);
/// the load refuses a value outside it, as it refuses NaN and the infinities, before anything reads the record. A
/// record's own check may ask for more (a price of at least 1 where another record sets it).
/// </summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class ValueRangeAttribute : Attribute
{
    public ValueRangeAttribute(double _Min, double _Max)
    {
        if (!(_Min <= _Max)) throw new ArgumentException("the range " + _Min + " .. " + _Max + " is empty");
        Min = _Min;
        Max = _Max;
    }

    public double Min { get; }
    public double Max { get; }
}

/// <summary>The bounds the content's ranges share: far past what the shipped content uses, short of what breaks the game.</summary>
public static class ContentLimits
{
    /// <summary>A price, a reward or an amount of a currency.</summary>
    public const int c_Amount = 1_000_000;
    /// <summary>A stat's value, its step by level, a modifier: what a stat can be moved by.</summary>
    public const float c_Stat = 1_000_000f;
    /// <summary>A factor (a multiplier, a growth per level).</summary>
    public const float c_Factor = 100f;
    /// <summary>A duration or a delay, in seconds.</summary>
    public const float c_Seconds = 3600f;
    /// <summary>A count of objects a spell or a card makes at once.</summary>
    public const int c_Spawned = 100;
    /// <summary>An index or a count of chapters, levels or waves.</summary>
    public const int c_Index = 9999;
    /// <summary>The shards or tokens all of a hero's or card's levels ask for together: the counts a save holds.</summary>
    public const int c_GoalTotal = 100_000_000;
}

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
