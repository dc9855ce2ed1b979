namespace Wendhold.Engine.Rendering;

/// <summary>Something that adds its drawing to the frame: the world's cameras, each UI canvas.</summary>
public interface IFrameDrawer
{
    /// <summary>Lower orders draw first (behind). The world draws at 0, canvases above it.</summary>
    int drawOrder { get; }
    void Draw(DrawList list);
}

/// <summary>The drawers of the frame, drawn in order of <see cref="IFrameDrawer.drawOrder"/> (stable).</summary>
public static class FrameDrawers
{
    static readonly List<IFrameDrawer> s_Drawers = new();
    static bool s_Sorted = true;
    static readonly Comparison<IFrameDrawer> s_ByOrder = static (a, b) => a.drawOrder.CompareTo(b.drawOrder);

    public static void Register(IFrameDrawer drawer)
    {
        if (s_Drawers.Contains(drawer)) return;
        s_Drawers.Add(drawer);
        s_Sorted = false;
    }

    public static void Unregister(IFrameDrawer drawer) => s_Drawers.Remove(drawer);

    /// <summary>Call when a drawer's order changes.</summary>
    public static void MarkUnsorted() => s_Sorted = false;

    /// <summary>Clears the list and lets every drawer add its part, back to front.</summary>
    public static void DrawAll(DrawList list)
    {
        list.Clear();
        UI.UIDrawTrace.current?.Clear();
        if (!s_Sorted)
        {
            // Insertion sort keeps equal orders in registration order and allocates nothing.
            for (int i = 1; i < s_Drawers.Count; i++)
            {
                var d = s_Drawers[i];
                int j = i - 1;
                while (j >= 0 && s_ByOrder(s_Drawers[j], d) > 0) { s_Drawers[j + 1] = s_Drawers[j]; j--; }
                s_Drawers[j + 1] = d;
            }
            s_Sorted = true;
        }
        for (int i = 0; i < s_Drawers.Count; i++)
        {
            int clipDepth = list.clipDepth;
            bool inTarget = list.inTarget;
            try
            {
                // The allocation trace counts what each drawer makes under its type and "Draw".
                if (Runtime.allocationTrace is null) s_Drawers[i].Draw(list);
                else
                {
                    using var scope = new AllocationScope(s_Drawers[i], "Draw");
                    s_Drawers[i].Draw(list);
                }
            }
            catch (Exception ex)
            {
                Log.Error($"Drawing {s_Drawers[i].GetType().Name} failed: {ex.Message}");
                // A drawer that failed halfway may have left a clip or a render texture open.
                list.Unwind(clipDepth, inTarget);
            }
        }
    }

    internal static void Reset() { s_Drawers.Clear(); s_Sorted = true; }
}
