namespace Wendhold.Game;

/// <summary>A new player owns at least one hero, or there is nothing to play with.</summary>
public sealed class StartingHeroRule : IContentRule
{
    public void Check(ContentDatabase _Db)
    {
        var heroes = _Db.GetAll<AllyData>();
        if (heroes.Count > 0 && !heroes.Exists(h => h.m_UnlockAtStart))
            throw new ContentException("heroes/", "", "UnlockAtStart", "no hero is owned from the start");
    }
}
