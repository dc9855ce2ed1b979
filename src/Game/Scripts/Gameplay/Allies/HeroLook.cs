using Wendhold.Engine.Rendering;

namespace Wendhold.Game;

/// <summary>
/// A hero's colour and figure as its record gives them ("BgColor", "SkeletonData"): what its roster pictures, its
/// card-pick backdrop and its base's banner are drawn with. Those are registered for every hero class before the
/// content loads, so they read the record when they draw, through this, which finds the record whose "AllyPrefab"
/// names the class once for each content loaded.
/// </summary>
public sealed class HeroLook
{
    /// <summary>The colour of a hero without a record (its pictures before the content loads).</summary>
    public static readonly Color s_NoRecord = new(0.5f, 0.5f, 0.55f);

    static readonly Dictionary<string, HeroLook> s_ByTemplate = new(StringComparer.Ordinal);

    /// <summary>The hero's template, its class name ("Ally_Knight").</summary>
    public readonly string m_Template;
    /// <summary>The id its pictures are named with ("knight": "icon.hero.knight", "art.hero.knight.perks").</summary>
    public readonly string m_Id;

    ContentDatabase? m_Db;
    Color m_Colour = s_NoRecord;
    string m_Figure = "";

    HeroLook(string _Template)
    {
        m_Template = _Template;
        m_Id = AllyTemplates.HeroName(_Template).ToLowerInvariant();
    }

    /// <summary>The look of the hero whose class is the template of that name.</summary>
    public static HeroLook Of(string _Template)
    {
        lock (s_ByTemplate)
        {
            if (!s_ByTemplate.TryGetValue(_Template, out var look)) s_ByTemplate[_Template] = look = new HeroLook(_Template);
            return look;
        }
    }

    public static HeroLook Of(Type _HeroClass) => Of(_HeroClass.Name);
    public static HeroLook Of<T>() where T : Ally => Of(typeof(T).Name);

    /// <summary>The hero's "BgColor" (grey without a record).</summary>
    public Color colour
    {
        get
        {
            Refresh();
            return m_Colour;
        }
    }

    /// <summary>The figure its record names in "SkeletonData" (empty without a record).</summary>
    public string figure
    {
        get
        {
            Refresh();
            return m_Figure;
        }
    }

    void Refresh()
    {
        var db = ContentDatabase.Current;
        if (ReferenceEquals(db, m_Db)) return;
        m_Db = db;
        var record = db is null ? null : AllyTemplates.RecordOf(m_Template);
        m_Colour = record?.m_BgColor ?? s_NoRecord;
        m_Figure = record?.m_SkeletonData ?? "";
    }

    /// <summary>The banner colour of a base template: the colour of the hero whose "MainBasePrefab" names it (white for none).</summary>
    public static Color BannerOf(string _BaseTemplate)
    {
        var heroes = ContentDatabase.Current?.GetAll<AllyData>();
        if (heroes is null) return Color.White;
        for (int i = 0; i < heroes.Count; i++) if (heroes[i].m_MainBasePrefab == _BaseTemplate) return heroes[i].m_BgColor;
        return Color.White;
    }
}
