using Wendhold.Engine;
using Wendhold.Engine.Rendering;

namespace Wendhold.Game;

/// <summary>
/// A block of the run: its kind, merge level and own stat tables, copied from its kind when created. The hero's
/// passes over its slot trigger it; in fights it fires its ability on every "TriggerCount"-th trigger.
/// </summary>
public abstract class Block : Behaviour, IStatModifier
{
    public delegate void OnBlockActivated(Block _Block);

    /// <summary>Raised each time any block fires.</summary>
    public static event OnBlockActivated? onBlockActivated;

    [FeatureKey(1)] public const string c_FeatureBlockSpike = "BlockSpike";

    public BlockData? m_Data;
    public int m_MergeLevel;
    /// <summary>The slot it is attached to, or none.</summary>
    public Slot? m_Slot;
    /// <summary>Triggers counted towards the next firing.</summary>
    public int m_TriggerAmount;
    /// <summary>The merge hint.</summary>
    public GameObject? m_UpgradeContainer;

    GameManager.OnGameStateChanged? m_OnPlacementStarted;

    public Dictionary<string, float>? m_Stats;
    public Dictionary<string, List<TempStatModifier>>? m_TempStats;
    public Dictionary<string, float[]>? m_Features;

    public BlockData? GetData() => m_Data;
    public string GetBlockKey() => m_Data?.m_Key ?? "";
    public int GetMergeLevel() => m_MergeLevel;
    public virtual void SetMergeLevel(int _Level) => m_MergeLevel = _Level;

    protected override void OnCreated()
    {
        m_OnPlacementStarted = OnPlacementStarted;
        GameManager.onPlacementStarted += m_OnPlacementStarted;
    }

    protected override void OnDestroyed()
    {
        GameManager.onPlacementStarted -= m_OnPlacementStarted;
        AllyManager.InstanceIfAny?.UnregisterBlock(this);
    }

    protected override void OnUpdate() => GameSystem.RefreshTempStatModifiers(ref m_TempStats);

    /// <summary>The block's ability.</summary>
    public abstract void Fire(Ally _Ally);

    /// <summary>
    /// A trigger from the slot. Only fights count: on reaching "TriggerCount" (rounded half to even) the count
    /// starts again, the block fires and <see cref="onBlockActivated"/> is raised.
    /// </summary>
    public void Trigger(Ally _Ally, bool _IsFight, Color _GlowColor)
    {
        if (!_IsFight) return;
        m_TriggerAmount++;
        int count = (int)MathF.Round(GetStat(Constants.c_StatTriggerCount));
        if (m_TriggerAmount < count) return;
        m_TriggerAmount = 0;
        Fire(_Ally);
        onBlockActivated?.Invoke(this);
    }

    /// <summary>Partial counts never carry into the next wave.</summary>
    void OnPlacementStarted() => m_TriggerAmount = 0;

    /// <summary>The block and the slot point at each other; with teleport the block jumps onto the slot.</summary>
    public virtual void AttachToSlot(Slot _Slot, bool _Teleport)
    {
        m_Slot = _Slot;
        _Slot.SetBlock(this);
        if (_Teleport) transform.position = _Slot.transform.position;
    }

    /// <summary>Clears the links between the block and its slot.</summary>
    public virtual void DetachFromSlot()
    {
        if (m_Slot is not null && m_Slot.exists && m_Slot.m_Block == this) m_Slot.SetBlock(null);
        m_Slot = null;
    }

    public bool IsAttachedToSlot() => m_Slot is not null && m_Slot.exists;
    public Slot? GetSlot() => m_Slot;

    /// <summary>Shows or hides the merge hint.</summary>
    public void EnableUpgrade(bool _Enable) => m_UpgradeContainer?.SetActive(_Enable);

    public bool HasStat(string _Key) => GameSystem.HasStat(m_Stats, _Key);
    public float GetStat(string _Key) => GameSystem.GetStat(m_Stats, m_TempStats, _Key);
    public virtual void ApplyStatModifier(string _Key, float _Value, ModifierType _Modifier) => GameSystem.ApplyStatModifier(ref m_Stats, _Key, _Value, _Modifier);
    public virtual void ApplyTempStatModifier(string _Key, int _Identifier, float _Value, ModifierType _Modifier, bool _IsTimed, float _RemTime)
        => GameSystem.ApplyTempStatModifier(ref m_TempStats, _Key, _Identifier, _Value, _Modifier, _IsTimed, _RemTime);
    public virtual void UnapplyTempStatModifier(string _Key, int _Identifier) => GameSystem.UnapplyTempStatModifier(ref m_TempStats, _Key, _Identifier);
    public bool HasFeature(string _Key) => GameSystem.HasFeature(ref m_Features, _Key);
    public float[]? GetFeature(string _Key) => GameSystem.GetFeature(ref m_Features, _Key);
    public virtual void EnableFeature(string _Key, float[] _Params) => GameSystem.EnableFeature(ref m_Features, _Key, _Params);
    public virtual void DisableFeature(string _Key) => GameSystem.DisableFeature(ref m_Features, _Key);
}
