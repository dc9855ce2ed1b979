namespace Wendhold.Game;

/// <summary>The block-offer board of a run: its deck, its reroll price and its own stats.</summary>
public class ChoiceManager : SingletonMB<ChoiceManager>, IStatModifier
{
    [StatKey] public const string c_StatFreeRerollCount = "FreeRerollCount";
    [StatKey] public const string c_StatBlockPriceMult = "BlockPriceMult";

    public Dictionary<string, float>? m_Stats;
    /// <summary>The run's deck: the selected hero's block kinds.</summary>
    public List<BlockData> m_Deck = new();
    public int m_RerollIndex;

    /// <summary>The deck's kinds marked mandatory, in deck order.</summary>
    public List<BlockData> m_MandatoryBlocks = new();

    GameManager.OnGameStateChanged? m_OnGameStarted;

    protected override void OnCreated()
    {
        base.OnCreated();
        m_OnGameStarted = OnGameStarted;
        GameManager.onGameStarted += m_OnGameStarted;
    }

    protected override void OnDestroySpecific()
    {
        GameManager.onGameStarted -= m_OnGameStarted;
        base.OnDestroySpecific();
    }

    void OnGameStarted()
    {
        InitDeck();
        m_RerollIndex = 0;
    }

    /// <summary>
    /// The run's deck: every block kind of the selected hero, in order, each reset to its authored stats so that no
    /// modifier of an earlier run survives; the mandatory kinds in deck order; then the deck is shuffled.
    /// </summary>
    public void InitDeck()
    {
        m_Deck.Clear();
        m_MandatoryBlocks.Clear();
        var blocks = AllyManager.Instance?.m_SelectedAlly?.m_Blocks;
        if (blocks is not null)
            for (int i = 0; i < blocks.Count; i++)
            {
                blocks[i].Init();
                m_Deck.Add(blocks[i]);
                if (blocks[i].m_IsMandatory) m_MandatoryBlocks.Add(blocks[i]);
            }
        m_Deck.Shuffle();
    }

    public int GetRerollPrice() => Constants.c_RerollPriceBase + Constants.c_RerollPriceOffset * m_RerollIndex;

    public BlockData? GetBlockData(string _Key)
    {
        for (int i = 0; i < m_Deck.Count; i++) if (m_Deck[i].m_Key == _Key) return m_Deck[i];
        return null;
    }

    public bool HasStat(string _Key) => GameSystem.HasStat(m_Stats, _Key);
    public float GetStat(string _Key) => GameSystem.GetStat(m_Stats, _Key);
    public virtual void ApplyStatModifier(string _Key, float _Value, ModifierType _Modifier) => GameSystem.ApplyStatModifier(ref m_Stats, _Key, _Value, _Modifier);
    public void ApplyTempStatModifier(string _Key, int _Identifier, float _Value, ModifierType _Modifier, bool _IsTimed, float _RemTime) { }
    public void UnapplyTempStatModifier(string _Key, int _Identifier) { }
    public bool HasFeature(string _Key) => false;
    public float[]? GetFeature(string _Key) => null;
    public void EnableFeature(string _Key, float[] _Params) { }
    public void DisableFeature(string _Key) { }
}
