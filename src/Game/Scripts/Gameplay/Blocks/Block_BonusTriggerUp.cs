namespace Wendhold.Game;

/// <summary>
/// While on a slot, gives the next round("BonusTriggerCount") slots of the ring after its own a bonus trigger (each
/// counts once more per pass in fights); each firing flashes those slots. Moving, merging or removing the block
/// takes away every bonus it gave before giving the new ones.
/// </summary>
public sealed class Block_BonusTriggerUp : Block
{
    /// <summary>The slots currently given a bonus trigger, once per bonus given.</summary>
    public List<Slot> m_ActiveSlots = new();

    /// <summary>
    /// Back as a new one: it gives no bonus (the slots it gave them went with the scene it served in; within a level a
    /// block leaves its slot, which takes its bonuses away, before it goes back to the pool).
    /// </summary>
    public override void StartOver()
    {
        base.StartOver();
        m_ActiveSlots.Clear();
    }

    public override void Fire(Ally _Ally)
    {
        PlayFireFX();
        WalkServedSlots(false);
    }

    /// <summary>
    /// The round("BonusTriggerCount") slots after its own in ring order (wrapping; past the ring's size its own and
    /// others come round again): each flashes, or, when giving, gets one bonus trigger recorded.
    /// </summary>
    void WalkServedSlots(bool _Give)
    {
        var slots = RingSlots();
        int own = OwnIndex(slots);
        if (own < 0) return;
        int n = BonusCount();
        for (int step = 1; step <= n; step++)
        {
            var slot = slots![(own + step) % slots.Count];
            if (slot is null || !slot.exists) continue;
            if (!_Give)
            {
                slot.PlayBonusTriggerFeedback();
                continue;
            }
            slot.AddBonusTrigger();
            m_ActiveSlots.Add(slot);
        }
    }

    int BonusCount() => Math.Max(0, (int)MathF.Round(GetStat(Constants.c_StatBonusTriggerCount)));

    /// <summary>The ring of slots the block's slot belongs to: the running level's, else the slot's own level.</summary>
    List<Slot>? RingSlots()
    {
        var level = GameManager.InstanceIfAny?.GetGameMode()?.GetLevel();
        if (level is null && m_Slot is not null && m_Slot.exists) level = m_Slot.GetComponentInParent<Level>();
        return level?.GetSlots();
    }

    int OwnIndex(List<Slot>? _Slots) => _Slots is null || m_Slot is null ? -1 : _Slots.IndexOf(m_Slot);

    /// <summary>Always jumps onto the slot, then gives its bonuses.</summary>
    public override void AttachToSlot(Slot _Slot, bool _Teleport)
    {
        base.AttachToSlot(_Slot, true);
        Activate();
    }

    public override void DetachFromSlot()
    {
        ClearBonuses();
        base.DetachFromSlot();
    }

    /// <summary>A merge raises the count: the bonuses are given again with it.</summary>
    public override void SetMergeLevel(int _Level)
    {
        base.SetMergeLevel(_Level);
        if (IsAttachedToSlot()) Activate();
    }

    protected override void OnDestroyed()
    {
        ClearBonuses();
        base.OnDestroyed();
    }

    /// <summary>Clears the old bonuses, then walks the ring from its own slot giving one to each slot reached.</summary>
    void Activate()
    {
        ClearBonuses();
        WalkServedSlots(true);
    }

    void ClearBonuses()
    {
        for (int i = 0; i < m_ActiveSlots.Count; i++)
            if (m_ActiveSlots[i] is { } slot && slot.exists) slot.RemoveBonusTrigger();
        m_ActiveSlots.Clear();
    }
}
