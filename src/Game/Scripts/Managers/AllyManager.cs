using System.Numerics;
using Wendhold.Engine;

namespace Wendhold.Game;

/// <summary>The hero roster: the selected hero, the run's hero and the registry of live blocks.</summary>
public partial class AllyManager : SingletonMB<AllyManager>, IInitStarted, IInitLoading, ICurrencyChanged, ISetupChanged,
    IGameStarted, IWaveStarted, IWaveFinished, ISceneUnloading
{
    public enum PerkCategoryType
    {
        Talent = 0,
        StartingTile = 1,
        StartingCard = 2,
        UpgradeAllHeroes = 3,
        BaseEffect = 4,
    }

    /// <summary>A block kind whose blocks carry spikes, and the spikes' share of the hero's damage.</summary>
    public sealed class SpikeBlock
    {
        public string m_BlockKey = "";
        public float m_DamageFactor;
    }

    public AllyData? m_SelectedAlly;
    /// <summary>The run's hero, none outside a run.</summary>
    public Ally? m_Ally;
    public List<Block>? m_Blocks;
    /// <summary>Spike rules of the run, empty at each scene load.</summary>
    public List<SpikeBlock> m_SpikeBlocks = new();
    /// <summary>Template of the hero's speed trail.</summary>
    public string m_SpeedTrailPrefab = AllyEffects.c_SpeedTrail;
    /// <summary>Template of the mark shown on the hero while wave bonus triggers remain.</summary>
    public string m_BonusTriggerFX = AllyEffects.c_WaveBonusTrigger;
    /// <summary>Templates spawned at the main base when it heals and when it gains armour.</summary>
    public string m_MainBaseHealFX = EnemyEffects.c_HealFX;
    public string m_MainBaseArmorFX = EnemyEffects.c_ArmorFX;

    ChoiceManager.OnBlockRerolled? m_OnBlockRerolled;
    ChoiceManager? m_RerollSource;

    public AllyData? GetSelectedAlly() => m_SelectedAlly;

    protected override void OnCreated() => InitRoster();

    void ISetupChanged.OnSetupChanged() => RefreshBlockUpgrades();

    /// <summary>Listens to the board's refills once every manager of the scene exists.</summary>
    protected override void OnStarted()
    {
        m_RerollSource = ChoiceManager.Instance;
        if (m_RerollSource is null) return;
        m_OnBlockRerolled = RefreshBlockUpgrades;
        m_RerollSource.onBlockRerolled += m_OnBlockRerolled;
    }

    protected override void OnDestroySpecific()
    {
        if (m_RerollSource is not null && m_RerollSource.exists) m_RerollSource.onBlockRerolled -= m_OnBlockRerolled;
        base.OnDestroySpecific();
    }

    /// <summary>
    /// Creates the run's hero on the level's track entry, gives it the selected hero's stats at its level and
    /// starts it on the track.
    /// </summary>
    public void CreateAlly(Level _Level)
    {
        var data = m_SelectedAlly;
        if (data is null || _Level is null) { Log.Error("No hero to create: no hero is selected"); return; }
        var go = Objects.Instantiate(data.m_AllyPrefab, _Level.GetEntryPos());
        var ally = go?.GetComponent<Ally>();
        if (ally is null)
        {
            Log.Error("Hero template '" + data.m_AllyPrefab + "' has no hero");
            if (go is not null) Objects.Destroy(go);
            return;
        }
        go!.transform.rotation = 0f;
        m_Ally = ally;
        GameSystem.ApplyAllyStats(data, ally);
        ally.Play(_Level.m_NodePath);
        // The run's blocks are at most one on each slot and the board's offers, twice over in the frame of a reroll
        // (the old offers leave at its end): their registry has room for them now, so offers join it without making any.
        (m_Blocks ??= new List<Block>()).EnsureCapacity(_Level.GetSlots().Count + 2 * Constants.c_RerollItemCount);
    }

    /// <summary>The live blocks of the run (the list is created when absent).</summary>
    public List<Block> GetBlocks() => m_Blocks ??= new List<Block>();

    /// <summary>Adds a block to the registry; a kind with a spike rule gets its spikes.</summary>
    public void RegisterBlock(Block _Block)
    {
        m_Blocks ??= new List<Block>();
        string key = _Block.GetBlockKey();
        for (int i = 0; i < m_SpikeBlocks.Count; i++)
            if (m_SpikeBlocks[i].m_BlockKey == key)
                _Block.EnableFeature(Block.c_FeatureBlockSpike, new[] { m_SpikeBlocks[i].m_DamageFactor });
        m_Blocks.Add(_Block);
    }

    public void UnregisterBlock(Block _Block) => m_Blocks?.Remove(_Block);

    /// <summary>
    /// The scene goes (the level is over): the run's blocks from the pool (on the track, on the board, in hand) go back
    /// to it, started over (<see cref="Block.StartOver"/>) so none of them waits through the load holding its slot,
    /// its volleys' enemies or anything else of this scene; the next level's offers start them over again as they take
    /// them. Nothing of the run is touched: the slots and the blocks they served go with the scene.
    /// </summary>
    void ISceneUnloading.OnSceneUnloading()
    {
        var blocks = m_Blocks;
        if (blocks is null) return;
        for (int i = 0; i < blocks.Count; i++)
            if (blocks[i] is { exists: true } block && Pools.IsPooled(block.gameObject))
            {
                block.StartOver();
                Pools.Retire(block.gameObject);
            }
    }

    /// <summary>Sets the spike factor of a block kind and gives the spikes to its live blocks.</summary>
    public void SetSpikeBlock(string _BlockKey, float _DamageFactor)
    {
        bool found = false;
        for (int i = 0; i < m_SpikeBlocks.Count; i++)
        {
            if (m_SpikeBlocks[i].m_BlockKey != _BlockKey) continue;
            m_SpikeBlocks[i].m_DamageFactor = _DamageFactor;
            found = true;
        }
        if (!found) m_SpikeBlocks.Add(new SpikeBlock { m_BlockKey = _BlockKey, m_DamageFactor = _DamageFactor });
        if (m_Blocks is null) return;
        for (int i = 0; i < m_Blocks.Count; i++)
            if (m_Blocks[i].GetBlockKey() == _BlockKey)
                m_Blocks[i].EnableFeature(Block.c_FeatureBlockSpike, new[] { _DamageFactor });
    }

    /// <summary>
    /// Shows the merge hint on every live block that has a partner of the same kind and merge level. A block
    /// destroyed this frame (merged or sold) is still registered until the frame ends and is no partner.
    /// </summary>
    public void RefreshBlockUpgrades()
    {
        if (m_Blocks is null || m_Blocks.Count == 0) return;
        for (int i = 0; i < m_Blocks.Count; i++)
        {
            var block = m_Blocks[i];
            if (!block.exists) continue;
            block.EnableUpgrade(false);
            for (int j = 0; j < m_Blocks.Count; j++)
            {
                if (j == i) continue;
                var other = m_Blocks[j];
                if (!other.exists) continue;
                if (other.GetBlockData() == block.GetBlockData() && other.GetMergeLevel() == block.GetMergeLevel())
                {
                    block.EnableUpgrade(true);
                    break;
                }
            }
        }
    }
}
