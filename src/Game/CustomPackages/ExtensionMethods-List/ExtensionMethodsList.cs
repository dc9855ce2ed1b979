using Wendhold.Engine;

namespace Wendhold.Game;

/// <summary>In-place list operations. Bad input is logged and leaves the list unchanged.</summary>
public static class ExtensionMethodsList
{
    public static void Swap<T>(this IList<T>? list, int first, int second)
    {
        if (list is null) { Log.Error("Can't swap indexes, the list is null"); return; }
        if (first >= list.Count || second >= list.Count)
        {
            Log.Error("Can't swap indexes, the list is out of range : " + Math.Max(first, second) + " > " + list.Count);
            return;
        }
        (list[first], list[second]) = (list[second], list[first]);
    }

    /// <summary>
    /// Exchanges each position, from the first, with a position drawn over the whole list from the shared
    /// random source: exactly one draw per element.
    /// </summary>
    public static void Shuffle<T>(this IList<T>? list)
    {
        if (list is null) { Log.Error("Can't shuffle, the list is null"); return; }
        for (int i = 0; i < list.Count; i++)
        {
            int j = Rand.Range(0, list.Count);
            list.Swap(i, j);
        }
    }

    /// <summary>Rotates right by a positive offset, left by a negative one.</summary>
    public static void Shift<T>(this List<T>? list, int offset)
    {
        if (list is null) { Log.Error("Can't shift, the list is null"); return; }
        long magnitude = Math.Abs((long)offset);
        if (magnitude >= list.Count) { Log.Error("Can't shift, the list does not have enough elements"); return; }
        int m = (int)magnitude;
        if (offset > 0)
        {
            var tail = list.GetRange(list.Count - m, m);
            list.RemoveRange(list.Count - m, m);
            list.InsertRange(0, tail);
        }
        else if (offset < 0)
        {
            var head = list.GetRange(0, m);
            list.RemoveRange(0, m);
            list.AddRange(head);
        }
    }

    /// <summary>
    /// Exchanges the inclusive range [baseFirst, baseSecond] with [destFirst, destSecond]. Ranges of
    /// unequal length are exchanged whole (the elements between them move to keep the order).
    /// Overlapping ranges are refused.
    /// </summary>
    public static void SwapRange<T>(this List<T>? list, int baseFirst, int baseSecond, int destFirst, int destSecond)
    {
        if (list is null) { Log.Error("Can't swap index range, the list is null"); return; }
        int largest = Math.Max(Math.Max(baseFirst, baseSecond), Math.Max(destFirst, destSecond));
        if (largest >= list.Count)
        {
            Log.Error("Can't swap index range, the list is out of range : " + largest + " > " + list.Count);
            return;
        }
        int aStart = Math.Min(baseFirst, baseSecond), aEnd = Math.Max(baseFirst, baseSecond);
        int bStart = Math.Min(destFirst, destSecond), bEnd = Math.Max(destFirst, destSecond);
        if (aStart > bStart) { (aStart, bStart) = (bStart, aStart); (aEnd, bEnd) = (bEnd, aEnd); }
        if (aEnd >= bStart) { Log.Error("Can't swap index range, the ranges overlap"); return; }
        var first = list.GetRange(aStart, aEnd - aStart + 1);
        var middle = list.GetRange(aEnd + 1, bStart - aEnd - 1);
        var second = list.GetRange(bStart, bEnd - bStart + 1);
        var merged = new List<T>(second.Count + middle.Count + first.Count);
        merged.AddRange(second);
        merged.AddRange(middle);
        merged.AddRange(first);
        list.RemoveRange(aStart, bEnd - aStart + 1);
        list.InsertRange(aStart, merged);
    }
}
