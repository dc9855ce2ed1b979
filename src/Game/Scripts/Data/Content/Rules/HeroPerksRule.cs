namespace Wendhold.Game;

/// <summary>
/// A hero's opening-block perks name blocks of its own deck, and its opening-card perks cards it can draw (the
/// shared set or its own): another hero's block or card would do nothing, or the wrong thing, in its runs.
/// </summary>
public sealed class HeroPerksRule : IContentRule
{
    public void Check(ContentDatabase _Db)
    {
        var heroes = _Db.GetHeroes();
        var owned = new HashSet<CardData>();
        foreach (var hero in heroes) owned.UnionWith(hero.m_Cards);
        foreach (var hero in heroes)
        {
            for (int i = 0; i < hero.m_StartingTiles.Count; i++)
                if (hero.m_StartingTiles[i] is AllyPerkStartingTileData tile && hero.GetBlock(tile.m_TileKey) is null)
                    throw new ContentException(hero.SourceFile, hero.m_Key, ContentCheck.At("StartingTiles", i),
                        "perk '" + tile.m_Key + "' opens with block '" + tile.m_TileKey + "', which is not in the hero's deck");
            for (int i = 0; i < hero.m_StartingCards.Count; i++)
            {
                if (hero.m_StartingCards[i] is not AllyPerkStartingCardData start) continue;
                var card = _Db.Get<CardData>(start.m_CardKey);
                if (card is null || (owned.Contains(card) && hero.GetCard(start.m_CardKey) is null))
                    throw new ContentException(hero.SourceFile, hero.m_Key, ContentCheck.At("StartingCards", i),
                        "perk '" + start.m_Key + "' opens with card '" + start.m_CardKey + "', which is neither shared nor one of the hero's cards");
            }
        }
    }
}
