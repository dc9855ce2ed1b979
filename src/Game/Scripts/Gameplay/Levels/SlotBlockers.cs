using Wendhold.Engine;

namespace Wendhold.Game;

/// <summary>
/// The choice of the slots a level locks as blockers. It draws from its own generator seeded with the chapter
/// index, so a chapter always blocks the same slots, and never blocks two ring neighbours.
/// </summary>
public static class SlotBlockers
{
    /// <summary>
    /// Fills <paramref name="result"/> with one slot index per blocker, in blocker order, while free candidates
    /// remain; blockers beyond them are dropped. Slot 0 and the last slot are neighbours.
    /// </summary>
    public static void Choose(int chapterIndex, int slotCount, int blockerCount, List<int> result)
    {
        result.Clear();
        if (slotCount <= 0 || blockerCount <= 0) return;
        var random = new SeededRandom(chapterIndex);
        var candidates = new List<int>(slotCount);
        for (int i = 0; i < slotCount; i++) candidates.Add(i);
        for (int b = 0; b < blockerCount && candidates.Count > 0; b++)
        {
            int i = candidates[random.Next(0, candidates.Count)];
            candidates.Remove(i);
            candidates.Remove(i == 0 ? slotCount - 1 : i - 1);
            candidates.Remove(i == slotCount - 1 ? 0 : i + 1);
            result.Add(i);
        }
    }
}
