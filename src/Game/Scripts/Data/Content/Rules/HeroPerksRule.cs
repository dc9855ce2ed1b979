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
                    throw new ContentException(tile.SourceFile, tile.m_Key, "TileKey",
                        "block '" + tile.m_TileKey + "' is not in the deck of hero '" + hero.m_Key + "', whose perk this is");
            for (int i = 0; i < hero.m_StartingCards.Count; i++)
            {
                if (hero.m_StartingCards[i] is not AllyPerkStartingCardData start) continue;
                var card = _Db.Get<CardData>(start.m_CardKey);
                if (card is null || (owned.Contains(card) && hero.GetCard(start.m_CardKey) is null))
                    throw new ContentException(start.SourceFile, start.m_Key, "CardKey",
                        "card '" + start.m_CardKey + "' is neither shared nor one of the cards of hero '" + hero.m_Key + "', whose perk this is");
            }
        }
    }
}
