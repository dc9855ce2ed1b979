namespace Wendhold.Game;

/// <summary>
/// The cards form a shared set (every card no hero lists) and one set per hero: a card belongs to one hero at
/// most, and the shared set holds the card the level-up pick offers when nothing else can be offered, without
/// a pick limit.
/// </summary>
public sealed class CardSetsRule : IContentRule
{
    public void Check(ContentDatabase _Db)
    {
        var cards = _Db.GetAll<CardData>();
        if (cards.Count == 0) return;
        var owner = new Dictionary<CardData, AllyData>();
        foreach (var hero in _Db.GetHeroes())
            for (int i = 0; i < hero.m_Cards.Count; i++)
            {
                var card = hero.m_Cards[i];
                if (owner.TryGetValue(card, out var other) && other != hero)
                    throw new ContentException(hero.SourceFile, hero.m_Key, ContentCheck.At("Cards", i),
                        "card '" + card.m_Key + "' is already in the set of hero '" + other.m_Key + "'; a card belongs to one hero at most");
                owner[card] = hero;
            }
        var fallback = _Db.Get<CardData>(CardManager.c_DefaultCardKey);
        if (fallback is null)
            throw new ContentException("cards/", CardManager.c_DefaultCardKey, "", "missing: the level-up pick offers this card when no other card can be offered");
        if (owner.TryGetValue(fallback, out var holder))
            throw new ContentException(holder.SourceFile, holder.m_Key, "Cards", "card '" + fallback.m_Key + "' must stay in the shared set: every hero's pick falls back on it");
        if (fallback.m_MaxPickCount != -1)
            throw new ContentException(fallback.SourceFile, fallback.m_Key, "MaxPickCount", "must be -1: the fallback card must always be pickable");
    }
}
