namespace Wendhold.Game;

/// <summary>
/// A card with a pick dependency is offered only once one of the cards it names was picked in the run. Cards that
/// name each other round a circle wait on one another: the first of them in the files is refused, naming the circle.
/// </summary>
public sealed class CardDependenciesRule : IContentRule
{
    public void Check(ContentDatabase _Db)
    {
        var waits = new Dictionary<CardData_Basic, List<CardData_Basic>>();
        var order = new List<CardData_Basic>();
        foreach (var card in _Db.GetAll<CardData_Basic>())
        {
            if (!card.m_HasPickDependency) continue;
            order.Add(card);
            var on = new List<CardData_Basic>();
            foreach (var key in card.m_PickDependencies)
                if (_Db.Get<CardData>(key) is CardData_Basic { m_HasPickDependency: true } other) on.Add(other);
            waits[card] = on;
        }
        // Depth first from each card in file order; a card met again on the path closes a circle.
        var done = new HashSet<CardData_Basic>();
        var path = new List<CardData_Basic>();
        foreach (var card in order)
            if (Circle(card, waits, done, path) is { } circle)
            {
                var first = circle[0];
                throw new ContentException(first.SourceFile, first.m_Key, "PickDependencies",
                    "the pick dependencies go round in a circle (" + string.Join(" -> ", circle.Select(c => "'" + c.m_Key + "'")) + " -> '" + first.m_Key
                    + "'): each waits for the next to be picked first");
            }
    }

    static List<CardData_Basic>? Circle(CardData_Basic _Card, Dictionary<CardData_Basic, List<CardData_Basic>> _Waits, HashSet<CardData_Basic> _Done, List<CardData_Basic> _Path)
    {
        int at = _Path.IndexOf(_Card);
        if (at >= 0) return _Path.GetRange(at, _Path.Count - at);
        if (_Done.Contains(_Card)) return null;
        _Path.Add(_Card);
        foreach (var next in _Waits[_Card])
            if (Circle(next, _Waits, _Done, _Path) is { } circle) return circle;
        _Path.RemoveAt(_Path.Count - 1);
        _Done.Add(_Card);
        return null;
    }
}
