using System.Runtime.CompilerServices;
using System.Numerics;

namespace Wendhold.Engine.Physics;

/// <summary>One ray's hit: the collider, the world point, the surface normal there and the distance along the ray.</summary>
public readonly record struct RaycastHit2D(Collider2D collider, Vector2 point, Vector2 normal, float distance);

/// <summary>
/// The 2D physics of the x-y plane: trigger overlaps reported once a frame by <see cref="Step"/>, and ray and
/// overlap queries against a layer mask. There are no bodies and no pushing apart: the game moves its objects
/// itself. A pair of colliders on different objects reports to both objects' handlers when at least one of the
/// two is a trigger: enter on the first step that finds them overlapping (also when one was just enabled over
/// the other), stay on every following step, exit on the first step that finds them apart, or one of them
/// disabled or destroyed. Nothing here allocates once its buffers have grown to the scene's size.
/// </summary>
public static class Physics2D
{
    struct Pair
    {
        public Collider2D a, b;
        public long key;
        public bool live;
    }

    static readonly List<Collider2D> s_Active = new();
    static List<Pair> s_Pairs = new(), s_PreviousPairs = new();
    static HashSet<long> s_Keys = new(), s_PreviousKeys = new();
    static readonly List<ITriggerHandler> s_Handlers = new();
    static bool s_Stepping;

    /// <summary>Colliders taking part now (enabled, on active objects).</summary>
    public static int colliderCount => s_Active.Count;

    /// <summary>Overlapping pairs found by the last step.</summary>
    public static int pairCount => s_Keys.Count;

    /// <summary>When false, queries leave trigger colliders out unless a call asks otherwise. True at start.</summary>
    public static bool queriesHitTriggers { get; set; } = true;

    internal static void Add(Collider2D c)
    {
        if (c.m_Registered) return;
        c.m_Registered = true;
        c.m_Slot = s_Active.Count;
        s_Active.Add(c);
        // The pair buffers follow the colliders in play, so that a fight's contacts, which come and go with the
        // colliders already there, never grow them in the middle of it.
        if (s_Active.Count > s_PairRoom)
        {
            s_PairRoom = s_Active.Count * 2;
            EnsureRoom(s_Pairs, s_Keys);
            EnsureRoom(s_PreviousPairs, s_PreviousKeys);
        }
    }

    static int s_PairRoom;

    static void EnsureRoom(List<Pair> _Pairs, HashSet<long> _Keys)
    {
        if (_Pairs.Capacity < s_PairRoom) _Pairs.Capacity = s_PairRoom;
        _Keys.EnsureCapacity(s_PairRoom);
    }

    internal static void Remove(Collider2D c)
    {
        if (!c.m_Registered) return;
        c.m_Registered = false;
        // A collider switched off between steps ends its contacts: switched on again over the same collider before
        // the next step (a pooled shot reused where it was), it enters anew instead of staying. Inside a step the
        // report handles it itself.
        if (!s_Stepping) c.m_Rejoined = true;
        // Swap with the last: the step sorts the list anyway.
        int slot = c.m_Slot, last = s_Active.Count - 1;
        if (slot >= 0 && slot <= last && ReferenceEquals(s_Active[slot], c))
        {
            var moved = s_Active[last];
            s_Active[slot] = moved;
            moved.m_Slot = slot;
            s_Active.RemoveAt(last);
        }
        else s_Active.Remove(c);
        c.m_Slot = -1;
    }

    internal static void Reset()
    {
        foreach (var c in s_Active) { c.m_Registered = false; c.m_Slot = -1; }
        s_Active.Clear();
        s_Pairs.Clear();
        s_PreviousPairs.Clear();
        s_Keys.Clear();
        s_PreviousKeys.Clear();
        s_Handlers.Clear();
        s_PairRoom = 0;
        s_Stepping = false;
        queriesHitTriggers = true;
    }

    // ---- the step --------------------------------------------------------------------------------

    /// <summary>
    /// Finds the overlapping pairs and tells the handlers. The frame loop runs it once a frame; tests may run
    /// it between frames.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static void Step()
    {
        if (s_Stepping) { Log.Error("Physics2D.Step called from inside a trigger handler; ignored"); return; }
        s_Stepping = true;
        try
        {
            FindPairs();
            Report();
        }
        finally { s_Stepping = false; }
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    static void FindPairs()
    {
        (s_Pairs, s_PreviousPairs) = (s_PreviousPairs, s_Pairs);
        (s_Keys, s_PreviousKeys) = (s_PreviousKeys, s_Keys);
        s_Pairs.Clear();
        s_Keys.Clear();

        var list = s_Active;
        int count = list.Count;
        EnsureSweepRoom(count);
        // The sort and the sweep read the bounds from an array beside the list, in the list's order, instead of from
        // each collider: the sweep's inner loop then walks memory in a row and opens a collider only for a candidate.
        var boxes = s_Boxes;
        for (int i = 0; i < count; i++)
        {
            var c = list[i];
            c.Refresh();
            boxes[i] = new Box { minX = c.m_Min.X, maxX = c.m_Max.X, minY = c.m_Min.Y, maxY = c.m_Max.Y, trigger = c.m_IsTrigger };
        }

        // Sort by the left edge (insertion sort: the order barely changes between frames), then sweep. The list is
        // written through a span (no type check on each store), and only where something moves.
        var sorted = System.Runtime.InteropServices.CollectionsMarshal.AsSpan(list);
        for (int i = 1; i < count; i++)
        {
            float key = boxes[i].minX;
            if (!(boxes[i - 1].minX > key))
            {
                sorted[i].m_Slot = i;
                continue;
            }
            var item = sorted[i];
            var box = boxes[i];
            int j = i - 1;
            while (j >= 0 && boxes[j].minX > key)
            {
                var moved = sorted[j];
                sorted[j + 1] = moved;
                moved.m_Slot = j + 1;
                boxes[j + 1] = boxes[j];
                j--;
            }
            sorted[j + 1] = item;
            item.m_Slot = j + 1;
            boxes[j + 1] = box;
        }

        // Two solid colliders make no pair: after a solid one, the sweep looks only at the triggers further on (the
        // next trigger at or after each place), in the same order, so the pairs come out as a look at every one gives.
        var next = s_NextTrigger;
        next[count] = count;
        for (int i = count - 1; i >= 0; i--) next[i] = boxes[i].trigger ? i : next[i + 1];
        for (int i = 0; i < count; i++)
        {
            ref readonly var ba = ref boxes[i];
            bool solid = !ba.trigger;
            Collider2D? a = null;
            for (int j = solid ? next[i + 1] : i + 1; j < count; j = solid ? next[j + 1] : j + 1)
            {
                ref readonly var bb = ref boxes[j];
                if (bb.minX > ba.maxX) break;
                if (bb.minY > ba.maxY || bb.maxY < ba.minY) continue;
                a ??= list[i];
                var b = list[j];
                if (ReferenceEquals(a.m_GameObject, b.m_GameObject)) continue;
                if (!Shapes.Overlap(a, b)) continue;
                long key = PairKey(a, b);
                if (!s_Keys.Add(key)) continue;
                s_Pairs.Add(new Pair { a = a, b = b, key = key, live = true });
            }
        }
    }

    /// <summary>A collider's world bounds and whether it is a trigger, as the step found them, in the sorted list's order.</summary>
    struct Box
    {
        public float minX, maxX, minY, maxY;
        public bool trigger;
    }

    static Box[] s_Boxes = new Box[64];

    /// <summary>Room in the sweep's arrays for this many colliders.</summary>
    static void EnsureSweepRoom(int _Count)
    {
        if (s_Boxes.Length < _Count) s_Boxes = new Box[Math.Max(_Count, s_Boxes.Length * 2)];
        if (s_NextTrigger.Length < _Count + 1) s_NextTrigger = new int[Math.Max(_Count + 1, s_NextTrigger.Length * 2)];
    }

    /// <summary>For each place of the sorted colliders, the place of the next trigger at or after it (the count when none).</summary>
    static int[] s_NextTrigger = new int[64];

    static long PairKey(Collider2D a, Collider2D b)
    {
        int x = a.instanceId, y = b.instanceId;
        if (x > y) (x, y) = (y, x);
        return ((long)x << 32) | (uint)y;
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    static void Report()
    {
        // Enter and stay, in the sweep's order. A handler may switch a collider off or destroy it: a pair
        // that lost a side before its turn is dropped now and reported as ended below, when it had begun.
        for (int i = 0; i < s_Pairs.Count; i++)
        {
            var p = s_Pairs[i];
            if (!p.a.isActive || !p.b.isActive)
            {
                p.live = false;
                s_Pairs[i] = p;
                s_Keys.Remove(p.key);
                continue;
            }
            bool stay = s_PreviousKeys.Contains(p.key) && !p.a.m_Rejoined && !p.b.m_Rejoined;
            Tell(p.a, p.b, stay ? Event.Stay : Event.Enter);
            if (p.b.isActive && p.a.isActive) Tell(p.b, p.a, stay ? Event.Stay : Event.Enter);
        }
        // Exit for the pairs of the last step that are not found (or were dropped) in this one.
        for (int i = 0; i < s_PreviousPairs.Count; i++)
        {
            var p = s_PreviousPairs[i];
            if (!p.live || s_Keys.Contains(p.key)) continue;
            Tell(p.a, p.b, Event.Exit);
            Tell(p.b, p.a, Event.Exit);
        }
        // Pairs dropped above are not carried into the next step.
        for (int i = s_Pairs.Count - 1; i >= 0; i--)
            if (!s_Pairs[i].live) s_Pairs.RemoveAt(i);
        for (int i = 0; i < s_Active.Count; i++) s_Active[i].m_Rejoined = false;
    }

    enum Event { Enter, Stay, Exit }
    static readonly string[] s_EventNames = { "OnTriggerEnter", "OnTriggerStay", "OnTriggerExit" };

    /// <summary>Tells the active, enabled handlers on the collider's object about the other collider.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    static void Tell(Collider2D self, Collider2D other, Event e)
    {
        var go = self.m_GameObject;
        // Most contacts in a crowd are between objects that no component of theirs hears (two enemies).
        if (go is null || !go.exists || go.m_TriggerHandlers == 0) return;
        s_Handlers.Clear();
        var comps = go.m_Components;
        for (int i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            if (World.Is<ITriggerHandler>(c) && c.isActiveAndEnabled) s_Handlers.Add(System.Runtime.CompilerServices.Unsafe.As<ITriggerHandler>(c));
        }
        // Handlers may change the object's components; the handlers gathered above are the ones this event reaches.
        int count = s_Handlers.Count;
        for (int i = 0; i < count; i++)
        {
            var h = s_Handlers[i];
            if (h is Behaviour b && !b.isActiveAndEnabled) continue;
            using var traced = new AllocationScope(h, s_EventNames[(int)e]);
            try
            {
                switch (e)
                {
                    case Event.Enter: h.OnTriggerEnter(other); break;
                    case Event.Stay: h.OnTriggerStay(other); break;
                    default: h.OnTriggerExit(other); break;
                }
            }
            catch (Exception ex)
            {
                Log.Error($"{h.GetType().Name} on '{go.name}' failed in OnTrigger{e}: {ex}");
            }
        }
    }

    // ---- queries ---------------------------------------------------------------------------------

    static bool Accept(Collider2D c, int layerMask, bool? hitTriggers)
    {
        if (!c.exists || !Layers.InMask(c.layer, layerMask)) return false;
        if (c.isTrigger && !(hitTriggers ?? queriesHitTriggers)) return false;
        return true;
    }

    /// <summary>
    /// The nearest collider on the layers of the mask that the ray meets within the distance. The direction
    /// need not be unit length. With ignoreOriginCollider, colliders that hold the ray's origin are passed
    /// over; otherwise such a collider is hit at distance 0 (normal against the ray).
    /// </summary>
    public static bool Raycast(Vector2 origin, Vector2 direction, float distance, int layerMask, out RaycastHit2D hit,
        bool ignoreOriginCollider = false, bool? hitTriggers = null)
    {
        hit = default;
        if (!PrepareRay(ref direction, ref distance)) return false;
        bool found = false;
        var list = s_Active;
        for (int i = 0; i < list.Count; i++)
        {
            var c = list[i];
            if (!RayHits(c, origin, direction, distance, layerMask, ignoreOriginCollider, hitTriggers, out float d, out var normal)) continue;
            if (found && d >= hit.distance) continue;
            hit = new RaycastHit2D(c, origin + direction * d, normal, d);
            found = true;
        }
        return found;
    }

    /// <summary>Every collider the ray meets, nearest first, put in results (cleared first). Returns the count.</summary>
    public static int RaycastAll(Vector2 origin, Vector2 direction, float distance, int layerMask, List<RaycastHit2D> results,
        bool ignoreOriginCollider = false, bool? hitTriggers = null)
    {
        results.Clear();
        if (!PrepareRay(ref direction, ref distance)) return 0;
        var list = s_Active;
        for (int i = 0; i < list.Count; i++)
        {
            var c = list[i];
            if (!RayHits(c, origin, direction, distance, layerMask, ignoreOriginCollider, hitTriggers, out float d, out var normal)) continue;
            // Insert in order of distance (the lists are short).
            var h = new RaycastHit2D(c, origin + direction * d, normal, d);
            int at = results.Count;
            while (at > 0 && results[at - 1].distance > d) at--;
            results.Insert(at, h);
        }
        return results.Count;
    }

    static bool PrepareRay(ref Vector2 direction, ref float distance)
    {
        float len = direction.Length();
        if (!(len > 0f) || !float.IsFinite(len))
        {
            Log.Error("Physics2D ray needs a non-zero finite direction");
            return false;
        }
        direction /= len;
        if (float.IsNaN(distance) || distance < 0f) return false;
        return true;
    }

    /// <summary>Whether one collider is a ray's hit under the query's mask and options, and where (direction unit length).</summary>
    static bool RayHits(Collider2D c, Vector2 origin, Vector2 direction, float distance, int layerMask, bool ignoreOriginCollider,
        bool? hitTriggers, out float d, out Vector2 normal)
    {
        d = 0f;
        normal = default;
        if (!Accept(c, layerMask, hitTriggers)) return false;
        c.Refresh();
        if (!RayMeetsBounds(origin, direction, distance, c)) return false;
        if (ignoreOriginCollider && c.ContainsPoint(origin)) return false;
        return c.RayHit(origin, direction, distance, out d, out normal);
    }

    static bool RayMeetsBounds(Vector2 origin, Vector2 direction, float distance, Collider2D c)
    {
        var half = (c.m_Max - c.m_Min) * 0.5f;
        var center = (c.m_Max + c.m_Min) * 0.5f;
        return Shapes.RayBox(origin, direction, distance, center, Vector2.UnitX, Vector2.UnitY, half, out _, out _);
    }

    /// <summary>The first collider on the mask's layers holding the point, or null.</summary>
    public static Collider2D? OverlapPoint(Vector2 point, int layerMask = Layers.AllLayers, bool? hitTriggers = null)
    {
        var list = s_Active;
        for (int i = 0; i < list.Count; i++)
        {
            var c = list[i];
            if (HoldsPoint(c, point, layerMask, hitTriggers)) return c;
        }
        return null;
    }

    /// <summary>Every collider on the mask's layers holding the point, put in results (cleared first). Returns the count.</summary>
    public static int OverlapPoint(Vector2 point, int layerMask, List<Collider2D> results, bool? hitTriggers = null)
    {
        results.Clear();
        var list = s_Active;
        for (int i = 0; i < list.Count; i++)
        {
            var c = list[i];
            if (HoldsPoint(c, point, layerMask, hitTriggers)) results.Add(c);
        }
        return results.Count;
    }

    /// <summary>Every collider on the mask's layers touching the circle, put in results (cleared first). Returns the count.</summary>
    public static int OverlapCircle(Vector2 center, float radius, int layerMask, List<Collider2D> results, bool? hitTriggers = null)
    {
        results.Clear();
        radius = MathF.Max(0f, radius);
        var list = s_Active;
        for (int i = 0; i < list.Count; i++)
        {
            var c = list[i];
            if (TouchesCircle(c, center, radius, layerMask, hitTriggers)) results.Add(c);
        }
        return results.Count;
    }

    /// <summary>The first collider on the mask's layers touching the circle, or null.</summary>
    public static Collider2D? OverlapCircle(Vector2 center, float radius, int layerMask = Layers.AllLayers, bool? hitTriggers = null)
    {
        radius = MathF.Max(0f, radius);
        var list = s_Active;
        for (int i = 0; i < list.Count; i++)
        {
            var c = list[i];
            if (TouchesCircle(c, center, radius, layerMask, hitTriggers)) return c;
        }
        return null;
    }

    /// <summary>
    /// Every collider on the mask's layers touching the box (full size, turned by angle degrees about z),
    /// put in results (cleared first). Returns the count.
    /// </summary>
    public static int OverlapBox(Vector2 center, Vector2 size, float angle, int layerMask, List<Collider2D> results, bool? hitTriggers = null)
    {
        results.Clear();
        float rad = angle * MathF.PI / 180f;
        var ax = new Vector2(MathF.Cos(rad), MathF.Sin(rad));
        var ay = new Vector2(-ax.Y, ax.X);
        var half = Vector2.Max(Vector2.Zero, size * 0.5f);
        var extent = new Vector2(MathF.Abs(ax.X) * half.X + MathF.Abs(ay.X) * half.Y, MathF.Abs(ax.Y) * half.X + MathF.Abs(ay.Y) * half.Y);
        var list = s_Active;
        for (int i = 0; i < list.Count; i++)
        {
            var c = list[i];
            if (!Accept(c, layerMask, hitTriggers)) continue;
            c.Refresh();
            if (OutsideBounds(center - extent, center + extent, c)) continue;
            bool hit = c is CircleCollider2D
                ? Shapes.CircleBox(c.m_Center, c.m_Radius, center, ax, ay, half)
                : Shapes.BoxBox(center, ax, ay, half, c.m_Center, c.m_AxisX, c.m_AxisY, c.m_Half);
            if (hit) results.Add(c);
        }
        return results.Count;
    }

    static bool HoldsPoint(Collider2D c, Vector2 point, int layerMask, bool? hitTriggers)
    {
        if (!Accept(c, layerMask, hitTriggers)) return false;
        c.Refresh();
        return !OutsideBounds(point, point, c) && c.ContainsPoint(point);
    }

    /// <summary>Whether one collider touches a circle (radius at least 0) under the query's mask and options.</summary>
    static bool TouchesCircle(Collider2D c, Vector2 center, float radius, int layerMask, bool? hitTriggers)
    {
        if (!Accept(c, layerMask, hitTriggers)) return false;
        c.Refresh();
        var r = new Vector2(radius, radius);
        if (OutsideBounds(center - r, center + r, c)) return false;
        return c is CircleCollider2D
            ? Shapes.CircleCircle(center, radius, c.m_Center, c.m_Radius)
            : Shapes.CircleBox(center, radius, c.m_Center, c.m_AxisX, c.m_AxisY, c.m_Half);
    }

    static bool OutsideBounds(Vector2 min, Vector2 max, Collider2D c)
        => max.X < c.m_Min.X || min.X > c.m_Max.X || max.Y < c.m_Min.Y || min.Y > c.m_Max.Y;
}
