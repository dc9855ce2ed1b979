/*
 * Defines the record shared by the heroes' spells and one subclass per spell that adds its own
 * numbers and template names. The subclasses inherit Validate unchanged, so their own numbers are
 * bounded only by the range attributes on the fields. Callers get the text through the virtual
 * GetDesc, which returns it as written unless a subclass fills its numbers in.
 */
namespace Wendhold.Game;

/// <summary>A hero's spell: its gauge and texts; the subclasses carry each spell's numbers.</summary>
[ContentKind("spells")]
public class SpellData : ContentDefinition
{
    [Names(NameKind.Picture)] public string m_GreyIcon = "";
    [Names(NameKind.Picture)] public string m_Icon = "";
    public string m_Desc = "";
    /// <summary>Seconds for the spell gauge to fill.</summary>
    [ValueRange(0.1, ContentLimits.c_Seconds)] public float m_LoadDuration = 30f;

    protected internal override void Validate(ContentCheck _Check)
    {
        // Only the normal icon is required here; an empty grey icon or description passes this
        // method.
        _Check.NotEmpty("Icon", m_Icon);
        _Check.AtLeast("LoadDuration", m_LoadDuration, 0.1f);
    }

    /// <summary>What the spell does, its numbers filled in.</summary>
    public virtual string GetDesc() => m_Desc;
}

/// <summary>
/// Does not override GetDesc, so a "{Duration}" written in its description would be shown
/// literally.
/// </summary>
public class Spell_BouncingOrbs : SpellData
{
    [ValueRange(0, ContentLimits.c_Seconds)] public float m_Duration;
}

public class Spell_CanonSupport : SpellData
{
    [ValueRange(0, 60)] public float m_DelayBetweenCanons;
    [ValueRange(0, ContentLimits.c_Spawned)] public float m_CanonCount;
    [Names(NameKind.Template)] public string m_CanonSupportPrefab = "";
}

public class Spell_CardFury : SpellData
{
    [ValueRange(0, ContentLimits.c_Spawned)] public int m_CardCount;
    [ValueRange(0, 360)] public float m_CardAngle;
    [ValueRange(0, 60)] public float m_CardDelay;
}

public class Spell_Mutation : SpellData
{
    [ValueRange(0, ContentLimits.c_Seconds)] public float m_Duration;
    [ValueRange(0, ContentLimits.c_Factor)] public float m_SpeedFactor;
    [ValueRange(0, ContentLimits.c_Factor)] public float m_DamageFactor;
    [ValueRange(0, 100)] public float m_KnockbackDistance;
    [ValueRange(0, 60)] public float m_KnockbackDuration;
}

public class Spell_SpectreFury : SpellData
{
    [ValueRange(0, ContentLimits.c_Spawned)] public int m_SpectreCount;
}

public class Spell_SwordDance : SpellData
{
    [ValueRange(0, ContentLimits.c_Seconds)] public float m_Duration;
    [ValueRange(0, ContentLimits.c_Spawned)] public int m_SwordCount;
    [Names(NameKind.Template)] public string m_SwordPrefab = "";

    /// <summary>
    /// Builds a new string on each call and leaves m_Desc with its placeholders, so the text
    /// follows the current numbers: with 5 swords, "{SwordCount} blades" reads "5 blades". A
    /// placeholder missing from the text is simply skipped, and one in another case stays unfilled.
    /// </summary>
    public override string GetDesc() => m_Desc
        .Replace("{SwordCount}", m_SwordCount.ToString(System.Globalization.CultureInfo.InvariantCulture), StringComparison.Ordinal)
        .Replace("{Duration}", GameSystem.GetFormatedValue(m_Duration), StringComparison.Ordinal);
}
