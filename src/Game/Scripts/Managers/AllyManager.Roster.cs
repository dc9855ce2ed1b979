using Wendhold.Engine;

namespace Wendhold.Game;

/// <summary>The roster of heroes: which one is selected, and the shards boosters hand out to them.</summary>
public partial class AllyManager
{
    /// <summary>Every hero, in roster order.</summary>
    public List<AllyData> m_Allies = new();
    /// <summary>The hero shown in the heroes panel.</summary>
    public AllyData? m_HighlightedAlly;

    GameManager.OnGameStateChanged? m_OnInitStarted;

    /// <summary>At creation: the roster from the content, and the run's subscriptions.</summary>
    void InitRoster()
    {
        var content = ContentDatabase.Current;
        if (content is not null) m_Allies = content.GetHeroes();
        m_SpikeBlocks = new List<SpikeBlock>();
        m_OnInitStarted = InitSelectedAlly;
        GameManager.onInitStarted += m_OnInitStarted;
        SubscribeRun();
    }

    void ReleaseRoster()
    {
        GameManager.onInitStarted -= m_OnInitStarted;
        UnsubscribeRun();
    }

    public List<AllyData> GetAllies() => m_Allies;

    public AllyData? GetAlly(string _Key)
    {
        for (int i = 0; i < m_Allies.Count; i++) if (m_Allies[i].m_Key == _Key) return m_Allies[i];
        return null;
    }

    public Ally? GetAlly() => m_Ally;

    /// <summary>
    /// The saved selection when it names a hero; otherwise the first hero owned from the start, which is saved
    /// as the selection at once.
    /// </summary>
    public void InitSelectedAlly()
    {
        string? saved = SaveManager.GetSelectedAlly();
        var hero = saved is null ? null : GetAlly(saved);
        if (hero is null)
        {
            for (int i = 0; i < m_Allies.Count && hero is null; i++) if (m_Allies[i].m_UnlockAtStart) hero = m_Allies[i];
            if (hero is not null)
            {
                SaveManager.SetSelectedAlly(hero.m_Key);
                PlayerPrefSystem.ForceSave();
            }
        }
        m_SelectedAlly = hero;
        m_HighlightedAlly = hero;
    }

    /// <summary>Some unlocked hero can still take a shard.</summary>
    public bool CanGiveShard()
    {
        int room = 0;
        for (int i = 0; i < m_Allies.Count; i++)
            if (m_Allies[i].IsUnlocked() && m_Allies[i].CanGiveShards(1, ref room)) return true;
        return false;
    }

    /// <summary>
    /// Hero shards of a booster: up to <paramref name="_AllyCount"/> shuffled heroes that can take shards get
    /// <paramref name="_MinShardByAlly"/> each, the rest of the shards go one by one to random ones among them; no hero
    /// goes past its last level. One reward card per hero; playing the reward screen is the caller's.
    /// </summary>
    public void EarnShards(int _AllyCount, int _ShardCount, int _MinShardByAlly)
    {
        var candidates = new List<AllyData>();
        int room = 0;
        for (int i = 0; i < m_Allies.Count; i++)
            if (m_Allies[i].IsUnlocked() && m_Allies[i].CanGiveShards(1, ref room)) candidates.Add(m_Allies[i]);
        if (candidates.Count == 0 || _AllyCount < 1) return;

        candidates.Shuffle();
        int n = Math.Min(_AllyCount, candidates.Count);
        var shares = new int[n];
        for (int i = 0; i < n; i++) shares[i] = _MinShardByAlly;
        for (int left = _ShardCount - n * _MinShardByAlly; left > 0; left--) shares[Rand.Range(0, n)]++;

        var rewards = RewardManager.Instance;
        for (int i = 0; i < n; i++)
        {
            var hero = candidates[i];
            int amount = shares[i];
            int max = 0;
            if (!hero.CanGiveShards(amount, ref max)) amount = max;
            if (amount <= 0) continue;
            hero.SetShardCount(hero.GetShardCount() + amount);
            rewards?.RegisterHeroShardReward(hero, amount);
        }
        PlayerPrefSystem.ForceSave();
        RefreshUpgradeUI();
    }

    /// <summary>The heroes panel's refresh; the panel itself comes with the hero roster screens.</summary>
    public void RefreshUpgradeUI() { }
}
