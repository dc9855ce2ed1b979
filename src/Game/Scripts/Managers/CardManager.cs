namespace Wendhold.Game;

/// <summary>The cards of a run: how often each was picked.</summary>
public class CardManager : SingletonMB<CardManager>
{
    public Dictionary<string, int>? m_PickCounts;

    /// <summary>Picks of that key in this run, 0 when never picked.</summary>
    public int GetPickCount(string _PickKey)
        => m_PickCounts is not null && m_PickCounts.TryGetValue(_PickKey, out int count) ? count : 0;
}
