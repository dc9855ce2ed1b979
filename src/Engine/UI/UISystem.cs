using System.Numerics;

namespace Wendhold.Engine.UI;

/// <summary>
/// Routes the pointer to the UI once a frame, before the components update, and runs the canvases' layouts
/// after the late updates. A press over a visible element that blocks raycasts goes to the UI only: the
/// world's pointer code asks <see cref="Input.pressTakenByUI"/> (or reads <see cref="Input.worldPointerPressed"/>).
/// Handlers are found from the element hit up through its parents: the nearest component that handles the
/// event gets it. Escape calls every component that implements <see cref="IBackPressed"/>, then raises <see cref="onBack"/>.
/// </summary>
public static class UISystem
{
    /// <summary>Pointer travel, in reference pixels, after which a press becomes a drag (and no longer a tap).</summary>
    public const float DragThreshold = 12f;

    // Room for a scene's canvases and those its copies made ahead bring in (life bars, the board's offers) mid-level.
    static readonly List<Canvas> s_Canvases = new(64);
    /// <summary>When each canvas was last enabled: among equal orders the one enabled last draws on top, so it is hit first.</summary>
    static readonly Dictionary<Canvas, long> s_Enabled = new(64);
    static long s_EnableCount;
    static bool s_Sorted = true;
    static readonly PointerEventData s_Data = new();
    static readonly Comparison<Canvas> s_ByOrder = static (a, b) =>
    {
        int byOrder = b.drawOrder.CompareTo(a.drawOrder);
        return byOrder != 0 ? byOrder : s_Enabled.GetValueOrDefault(b).CompareTo(s_Enabled.GetValueOrDefault(a));
    };

    static GameObject? s_PressHit;
    static Behaviour? s_DownHandler, s_ClickHandler, s_DragHandler;
    static bool s_Pressing, s_Dragging;
    static int s_HoverFrame = -1;
    static bool s_Hover;

    /// <summary>Escape (the desktop's back key) was pressed this frame.</summary>
    public static event Action? onBack;

    /// <summary>The element the current press landed on, while the pointer is held.</summary>
    public static GameObject? pressTarget => s_Pressing ? s_PressHit : null;
    public static bool isDragging => s_Dragging;

    internal static void Register(Canvas c)
    {
        if (s_Canvases.Contains(c)) return;
        s_Canvases.Add(c);
        s_Enabled[c] = ++s_EnableCount;
        s_Sorted = false;
    }

    internal static void Unregister(Canvas c)
    {
        s_Canvases.Remove(c);
        s_Enabled.Remove(c);
    }
    internal static void MarkUnsorted() => s_Sorted = false;

    static void Sort()
    {
        if (s_Sorted) return;
        for (int i = 1; i < s_Canvases.Count; i++)
        {
            var d = s_Canvases[i];
            int j = i - 1;
            while (j >= 0 && s_ByOrder(s_Canvases[j], d) > 0) { s_Canvases[j + 1] = s_Canvases[j]; j--; }
            s_Canvases[j + 1] = d;
        }
        s_Sorted = true;
    }

    /// <summary>The topmost graphic at a reference point that takes presses (front canvas first), or null.</summary>
    public static Graphic? Raycast(Vector2 point)
    {
        Sort();
        return RaycastFrom(0, point);
    }

    /// <summary>
    /// The topmost graphic at a reference point that takes presses on the canvases drawn under <paramref name="above"/>
    /// (the canvas itself left out), or null. A graphic's hit test can ask this about what lies beneath its own canvas.
    /// </summary>
    public static Graphic? RaycastBelow(Vector2 point, Canvas above)
    {
        Sort();
        int start = s_Canvases.IndexOf(above);
        return start < 0 ? null : RaycastFrom(start + 1, point);
    }

    /// <summary>The topmost graphic that takes presses on the sorted canvases from index <paramref name="first"/> on.</summary>
    static Graphic? RaycastFrom(int first, Vector2 point)
    {
        for (int i = first; i < s_Canvases.Count; i++)
        {
            var c = s_Canvases[i];
            if (!c.isActiveAndEnabled) continue;
            c.BuildNodes();
            var hit = c.Raycast(point);
            if (hit is not null) return hit;
        }
        return null;
    }

    /// <summary>True when the pointer is over an element that takes presses.</summary>
    public static bool IsPointerOverUI()
    {
        if (s_HoverFrame != Time.frameCount)
        {
            s_HoverFrame = Time.frameCount;
            s_Hover = Raycast(Input.pointerPosition) is not null;
        }
        return s_Hover;
    }

    /// <summary>The nearest enabled component of type T on the object or above it that hears the event.</summary>
    public static T? FindHandler<T>(GameObject? go) where T : class
    {
        for (var t = go?.transform; t is not null; t = t.parent)
        {
            var comps = t.gameObject.components;
            for (int i = 0; i < comps.Count; i++)
            {
                var c = comps[i];
                if (c is not T h || !c.isActiveAndEnabled) continue;
                if (c is PointerEvents pe && !pe.Hears(typeof(T))) continue;
                return h;
            }
            if (t.gameObject.GetComponent<Canvas>() is not null) break;
        }
        return null;
    }

    internal static void ProcessInput()
    {
        if (Input.pressTakenByUI && !Input.pointerHeld && !Input.pointerReleased) Input.pressTakenByUI = false;
        var pos = Input.pointerPosition;
        s_Data.position = pos;
        s_Data.delta = Input.pointerDelta;
        s_Data.scrollDelta = 0f;

        if (Input.pointerPressed) Press(pos);
        else if (s_Pressing && Input.pointerHeld) Hold(pos);
        if (s_Pressing && Input.pointerReleased) Release(pos);

        if (Input.scrollDelta != 0f)
        {
            var hit = Raycast(pos);
            var h = FindHandler<IScrollHandler>(hit?.gameObject);
            if (h is not null)
            {
                s_Data.scrollDelta = Input.scrollDelta;
                Safe(h, static (x, d) => x.OnScroll(d));
            }
        }

        if (Input.GetKeyDown(Key.Escape))
        {
            try
            {
                foreach (var listener in Objects.Listeners<IBackPressed>()) listener.OnBackPressed();
                onBack?.Invoke();
            }
            catch (Exception ex) { Log.Error($"A back handler failed: {ex}"); }
        }
    }

    static void Press(Vector2 pos)
    {
        var hit = Raycast(pos)?.gameObject;
        s_PressHit = hit;
        s_Pressing = hit is not null;
        s_Dragging = false;
        Input.pressTakenByUI = hit is not null;
        if (hit is null) return;
        s_Data.pressPosition = pos;
        s_Data.pressTarget = hit;
        s_Data.dragging = false;

        for (var t = hit.transform; t is not null; t = t.parent)
        {
            var pe = t.gameObject.GetComponent<PointerEvents>();
            if (pe is not null && pe.isActiveAndEnabled) Safe(pe, static (x, d) => x.RaisePressAnywhere(d));
            if (t.gameObject.GetComponent<Canvas>() is not null) break;
        }

        var down = FindHandler<IPointerDownHandler>(hit);
        s_DownHandler = down as Behaviour;
        s_ClickHandler = FindHandler<IPointerClickHandler>(hit) as Behaviour;
        s_DragHandler = FindHandler<IDragHandler>(hit) as Behaviour;
        if (down is not null) Safe(down, static (x, d) => x.OnPointerDown(d));
    }

    static void Hold(Vector2 pos)
    {
        if (!s_Dragging && s_DragHandler is not null && Vector2.Distance(pos, s_Data.pressPosition) > DragThreshold)
        {
            s_Dragging = true;
            s_Data.dragging = true;
            if (s_DragHandler is IBeginDragHandler b && s_DragHandler.exists) Safe(b, static (x, d) => x.OnBeginDrag(d));
        }
        if (s_Dragging && s_Data.delta != Vector2.Zero && s_DragHandler is IDragHandler h && s_DragHandler.exists)
            Safe(h, static (x, d) => x.OnDrag(d));
    }

    static void Release(Vector2 pos)
    {
        if (s_DownHandler is IPointerUpHandler up && s_DownHandler.exists) Safe(up, static (x, d) => x.OnPointerUp(d));
        else if (FindHandler<IPointerUpHandler>(s_PressHit) is { } up2 && s_PressHit is not null && s_PressHit.exists) Safe(up2, static (x, d) => x.OnPointerUp(d));

        if (s_Dragging)
        {
            if (s_DragHandler is IEndDragHandler e && s_DragHandler.exists) Safe(e, static (x, d) => x.OnEndDrag(d));
        }
        else if (s_ClickHandler is IPointerClickHandler click && s_ClickHandler.isActiveAndEnabled)
        {
            // A tap counts when the release is still over the element that handles it.
            var hit = Raycast(pos)?.gameObject;
            if (hit is not null && FindHandler<IPointerClickHandler>(hit) == click) Safe(click, static (x, d) => x.OnPointerClick(d));
        }
        s_Pressing = false;
        s_Dragging = false;
        s_Data.dragging = false;
        s_PressHit = null;
        s_DownHandler = s_ClickHandler = s_DragHandler = null;
    }

    static void Safe<T>(T handler, Action<T, PointerEventData> call)
    {
        // Under the allocation trace a pointer handler counts what it allocated itself (a tap's button and what it starts).
        using var scope = new AllocationScope(handler!, "pointer");
        try { call(handler, s_Data); }
        catch (Exception ex) { Log.Error($"UI handler {handler?.GetType().Name} failed: {ex}"); }
    }

    /// <summary>Runs every canvas's layouts (after the late updates, before drawing).</summary>
    internal static void LayoutAll()
    {
        var profile = Runtime.profile;
        for (int i = 0; i < s_Canvases.Count; i++)
        {
            var canvas = s_Canvases[i];
            if (canvas.layoutUnchanged || !canvas.isActiveAndEnabled) continue;
            long start = profile is null ? 0 : System.Diagnostics.Stopwatch.GetTimestamp();
            try { canvas.RebuildLayout(); }
            catch (Exception ex) { Log.Error($"Layout of canvas '{canvas.name}' failed: {ex}"); }
            profile?.Add(canvas, System.Diagnostics.Stopwatch.GetTimestamp() - start);
        }
    }

    internal static void Reset()
    {
        s_Canvases.Clear();
        s_Enabled.Clear();
        s_Sorted = true;
        s_PressHit = null;
        s_DownHandler = s_ClickHandler = s_DragHandler = null;
        s_Pressing = s_Dragging = false;
        s_HoverFrame = -1;
        InputField.ResetFocus();
    }
}

/// <summary>
/// Hears the back key (<see cref="UISystem.onBack"/>): every component that implements it (created and not destroyed,
/// active or not, in the order they joined the scene), then the event's subscribers.
/// </summary>
public interface IBackPressed { void OnBackPressed(); }
