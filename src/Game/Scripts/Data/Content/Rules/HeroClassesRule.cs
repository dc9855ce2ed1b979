namespace Wendhold.Game;

/// <summary>
/// Every hero class has its record: a hero whose class exists but that no record names would never be offered.
/// (A record naming a class that does not exist is refused by <see cref="ReferencesRule"/>.)
/// </summary>
[ContentRuleStage(ContentRuleStage.Code)]
public sealed class HeroClassesRule : IContentRule
{
    readonly IContentAssets m_Assets;

    public HeroClassesRule(IContentAssets _Assets) => m_Assets = _Assets;

    public void Check(ContentDatabase _Db)
    {
        var named = new HashSet<string>(StringComparer.Ordinal);
        foreach (var hero in _Db.GetAll<AllyData>()) named.Add(hero.m_AllyPrefab);
        foreach (var template in m_Assets.HeroTemplates)
            if (!named.Contains(template))
                throw new ContentException("heroes/", "", "AllyPrefab", "the hero class " + template + " has no record: no hero names '" + template + "' in \"AllyPrefab\"");
    }
}
