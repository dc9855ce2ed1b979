using System.Globalization;

namespace Wendhold.Game;

/// <summary>No two heroes share a place in the roster; the later key of the two is named.</summary>
public sealed class HeroOrderRule : IContentRule
{
    public void Check(ContentDatabase _Db)
    {
        var byOrder = new Dictionary<int, AllyData>();
        var heroes = _Db.GetAll<AllyData>();
        heroes.Sort((a, b) => string.CompareOrdinal(a.m_Key, b.m_Key));
        foreach (var hero in heroes)
        {
            if (byOrder.TryGetValue(hero.m_Order, out var first))
                throw new ContentException(hero.SourceFile, hero.m_Key, "Order",
                    "order " + hero.m_Order.ToString(CultureInfo.InvariantCulture) + " is also used by '" + first.m_Key + "'");
            byOrder[hero.m_Order] = hero;
        }
    }
}
