using System.Numerics;
using Wendhold.Engine;

namespace Wendhold.Game;

/// <summary>
/// The ground of a level: the track the hero runs on and the ring of slots along it. Built from a level
/// template; <see cref="Init"/> clears the slots and locks the chapter's blockers.
/// </summary>
public class Level : Behaviour
{
    public NodePath m_NodePath = new();
    /// <summary>The object holding the track's nodes.</summary>
    public Transform? m_PathContainer;
    /// <summary>Scale of the level's picture on the level-selection screen.</summary>
    public float m_PreviewScale = 1f;
    /// <summary>The slots, in ring order along the track.</summary>
    public List<Slot> m_Slots = new();

    readonly List<int> m_Blocked = new();

    /// <summary>
    /// Clears every slot and locks the level's blockers, drawn with the selected chapter as seed, so a chapter
    /// always blocks the same slots.
    /// </summary>
    public void Init(LevelData data)
    {
        var blockers = data?.m_SlotBlockers;
        List<int>? counts = null;
        if (blockers is not null && blockers.Count > 0)
        {
            counts = new List<int>(blockers.Count);
            for (int i = 0; i < blockers.Count; i++) counts.Add(blockers[i]?.m_TriggerCount ?? 0);
        }
        InitSlots(GameManager.Instance.GetChapterIndex(), counts);
    }

    /// <summary>
    /// Clears every slot, then locks one slot per blocker of the level, drawn with the chapter index as seed;
    /// never two ring neighbours, and blockers beyond the free slots are dropped.
    /// </summary>
    public void InitSlots(int chapterIndex, IReadOnlyList<int>? blockerTriggerCounts)
    {
        for (int i = 0; i < m_Slots.Count; i++) m_Slots[i].Init(false, 0);
        if (blockerTriggerCounts is null || blockerTriggerCounts.Count == 0) return;
        SlotBlockers.Choose(chapterIndex, m_Slots.Count, blockerTriggerCounts.Count, m_Blocked);
        for (int b = 0; b < m_Blocked.Count; b++) m_Slots[m_Blocked[b]].Init(true, blockerTriggerCounts[b]);
    }

    /// <summary>Where the hero is created: the first node of the track.</summary>
    public Vector3 GetEntryPos()
    {
        var path = m_NodePath.m_Path;
        return path.Count > 0 && path[0] is not null ? path[0].transform.position : transform.position;
    }

    public List<Slot> GetSlots() => m_Slots;
}
