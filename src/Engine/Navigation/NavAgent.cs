using System.Runtime.CompilerServices;
using System.Numerics;

namespace Wendhold.Engine.Navigation;

/// <summary>
/// Moves its object over the open field in the x-y plane: straight towards a destination at up to
/// <see cref="maxSpeed"/>, pushed apart from other agents it overlaps by their avoidance priorities.
/// The agent reads its object's position every frame, so anything that moves the object directly (a knockback)
/// is simply where the agent continues from. A negative maximum speed moves at its absolute value towards the
/// destination: callers that want an agent to go away send it to a point away from them.
/// </summary>
public sealed class NavAgent : Behaviour
{
    // Room for as many agents as the crowd's arrays below hold, so the first few joining mid-level do not grow it.
    static readonly List<NavAgent> s_Agents = new(16);

    // Each agent's place and radius in the order of s_Agents, for the crowd's first sort: an agent's push looks closely
    // only at the agents these say may overlap it. A place is read again once its transform has moved (the transform
    // tells its agents when its world place goes stale), so the copies are the agents' places whenever a push reads them.
    static float[] s_X = new float[16], s_Y = new float[16], s_R = new float[16];
    static readonly List<NavAgent> s_Moved = new();
    int m_Index = -1;
    bool m_Moved;
    /// <summary>The next agent on the same object, told with this one when the object moves.</summary>
    internal NavAgent? m_NextOnTransform;
    float m_Radius = 0.35f;

    float m_MaxSpeed = 3.5f;
    Vector3 m_Destination;
    bool m_HasPath;
    Vector3 m_Velocity;

    /// <summary>Most units a second the agent moves; a negative value moves at its absolute value.</summary>
    public float maxSpeed
    {
        get => m_MaxSpeed;
        set => m_MaxSpeed = float.IsNaN(value) || float.IsInfinity(value) ? 0f : value;
    }

    /// <summary>Distance from the destination at which the agent counts as arrived and stops.</summary>
    public float stoppingDistance = 0.05f;
    /// <summary>Radius of the agent's body for avoidance.</summary>
    public float radius
    {
        get => m_Radius;
        set
        {
            m_Radius = value;
            if (m_Index >= 0)
            {
                s_R[m_Index] = value;
                s_GridStale = true;
            }
        }
    }
    /// <summary>Whether the agent keeps clear of other agents (and pushes them: one without avoidance is walked through).</summary>
    public bool avoidance
    {
        get => m_Avoidance;
        set
        {
            m_Avoidance = value;
            SyncPushes();
        }
    }
    bool m_Avoidance = true;
    /// <summary>
    /// Avoidance priority in 0..1: of two overlapping agents the one with the lower priority gives way more
    /// (equal priorities share the push).
    /// </summary>
    public float priority
    {
        get => m_Priority;
        set
        {
            m_Priority = value;
            if (m_Index >= 0) s_Nodes[m_Index].priority = Math.Clamp(value, 0f, 1f);
        }
    }
    float m_Priority = 0.5f;

    /// <summary>Whether this agent pushes the others, as the grid's node keeps it for their pushes.</summary>
    bool Pushes() => m_Avoidance && exists;

    // Destroyed while still listed (its hooks run at the end of the frame): it pushes no one from now on.
    private protected override void ExistsChanged() => SyncPushes();

    void SyncPushes()
    {
        if (m_Index >= 0) s_Nodes[m_Index].pushes = Pushes();
    }

    public static IReadOnlyList<NavAgent> agents => s_Agents;

    /// <summary>The point the agent walks to (its own position once stopped or teleported).</summary>
    public Vector3 destination
    {
        get => m_HasPath ? m_Destination : transform.position;
        set
        {
            if (float.IsNaN(value.X) || float.IsNaN(value.Y)) { Log.Error($"Agent '{name}': destination is not a point"); return; }
            m_Destination = new Vector3(value.X, value.Y, transform.position.Z);
            m_HasPath = true;
        }
    }

    public bool hasPath => m_HasPath;
    /// <summary>Displacement per second of the last frame's steering (before avoidance).</summary>
    public Vector3 velocity => m_Velocity;
    public Vector3 position => transform.position;

    /// <summary>True when there is no path or the agent is within the stopping distance of its destination.</summary>
    public bool reachedDestination
    {
        get
        {
            if (!m_HasPath) return true;
            var d = m_Destination - transform.position;
            return new Vector2(d.X, d.Y).Length() <= stoppingDistance;
        }
    }

    /// <summary>Sends the agent to a point.</summary>
    public void SetDestination(Vector3 point) => destination = point;

    /// <summary>Stops the agent where it stands.</summary>
    public void Stop()
    {
        m_HasPath = false;
        m_Velocity = Vector3.Zero;
    }

    /// <summary>Puts the agent at a point at once and clears its path.</summary>
    public void Teleport(Vector3 point)
    {
        transform.position = point;
        Stop();
    }

    /// <summary>Moves the agent by an offset at once, keeping its destination.</summary>
    public void Move(Vector3 offset) => transform.position += new Vector3(offset.X, offset.Y, 0f);

    protected override void OnEnabled()
    {
        if (m_Index >= 0) return;
        m_Index = s_Agents.Count;
        s_Agents.Add(this);
        if (s_X.Length < s_Agents.Count)
        {
            int size = s_X.Length * 2;
            Array.Resize(ref s_X, size);
            Array.Resize(ref s_Y, size);
            Array.Resize(ref s_R, size);
            Array.Resize(ref s_Nodes, size);
            Array.Resize(ref s_Prev, size);
            Array.Resize(ref s_Bucket, size);
        }
        s_GridStale = true;
        s_R[m_Index] = m_Radius;
        var t = transform;
        m_NextOnTransform = t.m_Agents;
        t.m_Agents = this;
        // Its place is read before the next push looks at it.
        OnTransformMoved();
    }

    protected override void OnDisabled() => Leave();
    protected override void OnDestroyed() => Leave();

    void Leave()
    {
        if (m_Index < 0) return;
        int at = m_Index;
        s_Agents.RemoveAt(at);
        int after = s_Agents.Count - at;
        Array.Copy(s_X, at + 1, s_X, at, after);
        Array.Copy(s_Y, at + 1, s_Y, at, after);
        Array.Copy(s_R, at + 1, s_R, at, after);
        for (int i = at; i < s_Agents.Count; i++) s_Agents[i].m_Index = i;
        m_Index = -1;
        s_GridStale = true;
        if (m_GameObject is { } go)
        {
            var t = go.transform;
            if (t.m_Agents == this) t.m_Agents = m_NextOnTransform;
            else
                for (var a = t.m_Agents; a is not null; a = a.m_NextOnTransform)
                    if (a.m_NextOnTransform == this) { a.m_NextOnTransform = m_NextOnTransform; break; }
        }
        m_NextOnTransform = null;
    }

    /// <summary>The transform's world place went stale: the copy of this agent's place is read again before the next push.</summary>
    internal void OnTransformMoved()
    {
        for (var a = this; a is not null; a = a.m_NextOnTransform)
        {
            if (a.m_Moved || a.m_Index < 0) continue;
            a.m_Moved = true;
            s_Moved.Add(a);
        }
    }

    static void ReadMoved()
    {
        for (int i = 0; i < s_Moved.Count; i++)
        {
            var a = s_Moved[i];
            a.m_Moved = false;
            if (a.m_Index < 0) continue;
            var p = a.transform.position;
            int i2 = a.m_Index;
            s_X[i2] = p.X;
            s_Y[i2] = p.Y;
            if (!s_GridStale) Relink(i2);
        }
        s_Moved.Clear();
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    protected override void OnUpdate()
    {
        float dt = Time.deltaTime;
        m_Velocity = Vector3.Zero;
        if (dt <= 0f) return;
        if (m_HasPath)
        {
            var pos = transform.position;
            var to = new Vector2(m_Destination.X - pos.X, m_Destination.Y - pos.Y);
            float dist = to.Length();
            float speed = MathF.Abs(m_MaxSpeed);
            if (dist > stoppingDistance && speed > 0f)
            {
                float step = MathF.Min(speed * dt, dist);
                var dir = to / dist;
                var delta = new Vector3(dir.X * step, dir.Y * step, 0f);
                transform.position = pos + delta;
                m_Velocity = delta / dt;
            }
        }
        if (m_Avoidance) Separate();
    }

    /// <summary>
    /// Pushes the agent out of the agents it overlaps, in the order they joined. The copies of their places rule out
    /// at once the agents too far to overlap (with a margin, so no rounding can rule out one that does); the others are
    /// looked at closely, so the push is the one a look at every agent would give.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    void Separate()
    {
        ReadMoved();
        if (s_GridStale) RebuildGrid();
        var pos = transform.position;
        var push = Vector2.Zero;
        if (s_Wild > 0 || !Tame(pos.X, pos.Y, m_Radius) || !SeparateByGrid(pos, ref push)) SeparateByScan(pos, ref push);
        if (push != Vector2.Zero) transform.position = pos + new Vector3(push, 0f);
    }

    /// <summary>The push from a look at the copies of every agent's place.</summary>
    void SeparateByScan(Vector3 pos, ref Vector2 push)
    {
        int count = s_Agents.Count;
        float mine = Math.Clamp(m_Priority, 0f, 1f);
        int i = 0;
        if (Vector.IsHardwareAccelerated)
        {
            int width = Vector<float>.Count;
            var x = new Vector<float>(pos.X);
            var y = new Vector<float>(pos.Y);
            var r = new Vector<float>(m_Radius);
            var margin = new Vector<float>(c_Margin);
            var floor = new Vector<float>(c_Floor);
            for (; i + width <= count; i += width)
            {
                var dx = x - new Vector<float>(s_X, i);
                var dy = y - new Vector<float>(s_Y, i);
                var min = r + new Vector<float>(s_R, i);
                // Far is true only where the distance is surely no less than the sum of the radii: a place or a radius
                // that is not a number is never far, and is looked at.
                var far = Vector.GreaterThanOrEqual(dx * dx + dy * dy, min * min * margin + floor);
                if (Vector.EqualsAll(far, Vector<int>.AllBitsSet)) continue;
                for (int k = 0; k < width; k++)
                    if (far[k] == 0) PushFrom(i + k, pos.X, pos.Y, m_Radius, mine, ref push);
            }
        }
        for (; i < count; i++)
        {
            if (IsFar(i, pos)) continue;
            PushFrom(i, pos.X, pos.Y, m_Radius, mine, ref push);
        }
    }

    bool IsFar(int _Index, Vector3 _Pos)
    {
        float dx = _Pos.X - s_X[_Index], dy = _Pos.Y - s_Y[_Index], min = m_Radius + s_R[_Index];
        return dx * dx + dy * dy >= min * min * c_Margin + c_Floor;
    }

    /// <summary>
    /// The same push from the agents in the grid's cells round this one: those the copies do not rule out are looked
    /// at in the order they joined, so the push adds up the same floats in the same order as a look at every agent.
    /// A crowd of up to <see cref="c_BitWords"/> times 64 agents is found from its buckets' rows of bits, which come out
    /// in the order of joining once each; a larger one from the buckets' lists, sorted back into it.
    /// False when the cells to look at are too many for the grid to be worth it.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    bool SeparateByGrid(Vector3 pos, ref Vector2 push)
    {
        // Every agent that may overlap this one is nearer than the sum of the radii on each axis (the copies' margin
        // and a little more for rounding).
        float reach = (m_Radius + s_MaxRadius) * 1.001f + 1e-3f;
        int cx0 = CellOf(pos.X - reach), cx1 = CellOf(pos.X + reach);
        int cy0 = CellOf(pos.Y - reach), cy1 = CellOf(pos.Y + reach);
        long cells = (long)(cx1 - cx0 + 1) * (cy1 - cy0 + 1);
        if (cells > c_Buckets / 4 || cells > s_Agents.Count) return false;
        float px = pos.X, py = pos.Y, r = m_Radius;
        int words = s_Words;
        if (words > 0)
        {
            // The rows of the cells' buckets joined into one set of agents, held in locals.
            var bits = s_Bits;
            ulong m0 = 0, m1 = 0, m2 = 0, m3 = 0;
            for (int cy = cy0; cy <= cy1; cy++)
                for (int cx = cx0; cx <= cx1; cx++)
                {
                    int row = BucketOf(cx, cy) * words;
                    m0 |= bits[row];
                    if (words > 1)
                    {
                        m1 |= bits[row + 1];
                        if (words > 2)
                        {
                            m2 |= bits[row + 2];
                            if (words > 3) m3 |= bits[row + 3];
                        }
                    }
                }
            float own = s_Nodes[m_Index].priority;
            PushFromSet(m0, 0, px, py, r, own, ref push);
            PushFromSet(m1, 64, px, py, r, own, ref push);
            PushFromSet(m2, 128, px, py, r, own, ref push);
            PushFromSet(m3, 192, px, py, r, own, ref push);
            return true;
        }
        // The arrays in locals: the loop stores into the list of near agents, which would otherwise have every field
        // read again for each agent it looks at.
        var nodes = s_Nodes;
        var heads = s_Head;
        var nearAt = s_Near;
        int found = 0;
        for (int cy = cy0; cy <= cy1; cy++)
            for (int cx = cx0; cx <= cx1; cx++)
                for (int j = heads[BucketOf(cx, cy)]; j >= 0;)
                {
                    ref var node = ref nodes[j];
                    int at = j;
                    j = node.next;
                    float dx = px - node.x, dy = py - node.y, min = r + node.r;
                    if (dx * dx + dy * dy >= min * min * c_Margin + c_Floor) continue;
                    if (found == nearAt.Length)
                    {
                        Array.Resize(ref s_Near, found * 2);
                        nearAt = s_Near;
                    }
                    nearAt[found++] = at;
                }
        if (found == 0) return true;
        // Cells that share a bucket list its agents twice: the order of joining, once each.
        var near = nearAt.AsSpan(0, found);
        if (found > 16) near.Sort();
        else
            // A few agents, most often already in order: sorted in place.
            for (int k = 1; k < found; k++)
            {
                int v = near[k], m = k - 1;
                while (m >= 0 && near[m] > v) { near[m + 1] = near[m]; m--; }
                near[m + 1] = v;
            }
        float mine = s_Nodes[m_Index].priority;
        for (int k = 0; k < found; k++)
        {
            if (k > 0 && near[k] == near[k - 1]) continue;
            PushFrom(near[k], px, py, r, mine, ref push);
        }
        return true;
    }

    // ---- the grid: the agents' copied places by cell, for a push to look only at the agents round it ----

    const float c_CellSize = 1f;
    const int c_Buckets = 1024;
    /// <summary>Beyond this a coordinate is left to the look at every agent (a cell number would overflow).</summary>
    const float c_TameLimit = 1e6f;
    static readonly int[] s_Head = new int[c_Buckets];
    /// <summary>
    /// Each agent's copied place and radius with the next agent of its bucket, side by side for the look round an agent,
    /// and what a push reads of it besides: its clamped priority and whether it pushes at all (avoidance on and not
    /// destroyed), kept by their setters, so a push does not reach into the other agent.
    /// </summary>
    struct Node
    {
        public float x, y, r;
        public int next;
        public float priority;
        public bool pushes;
    }
    static Node[] s_Nodes = new Node[16];
    static int[] s_Prev = new int[16], s_Bucket = new int[16];
    static int[] s_Near = new int[64];
    /// <summary>
    /// Most words of 64 agents in a bucket's row of bits: a larger crowd is found from the buckets' lists alone. The push
    /// joins the rows in four locals, one for each word: they change with it.
    /// </summary>
    const int c_BitWords = 4;
    /// <summary>
    /// Each bucket's agents as a row of bits numbered by their place in the order of joining, <see cref="s_Words"/>
    /// words a row, kept with the lists.
    /// </summary>
    static readonly ulong[] s_Bits = new ulong[c_Buckets * c_BitWords];
    /// <summary>Words in a bucket's row: enough for the agents when they are few enough, else none (no rows kept).</summary>
    static int s_Words;
    /// <summary>The grid is built again before the next push (an agent joined or left, a radius changed).</summary>
    static bool s_GridStale = true;
    /// <summary>Agents whose copied place or radius the grid cannot hold (not a number, negative, too far): while there are any, pushes look at every agent.</summary>
    static int s_Wild;
    /// <summary>The largest radius in the grid.</summary>
    static float s_MaxRadius;

    static bool Tame(float _X, float _Y, float _R) =>
        _R >= 0f && _R <= c_TameLimit && MathF.Abs(_X) <= c_TameLimit && MathF.Abs(_Y) <= c_TameLimit;

    static int CellOf(float _V) => (int)MathF.Floor(_V * (1f / c_CellSize));

    static int BucketOf(int _Cx, int _Cy) => unchecked((_Cx * 73856093) ^ (_Cy * 19349663)) & (c_Buckets - 1);

    static void RebuildGrid()
    {
        Array.Fill(s_Head, -1);
        s_Wild = 0;
        s_MaxRadius = 0f;
        int count = s_Agents.Count;
        int words = count <= c_BitWords * 64 ? (count + 63) >> 6 : 0;
        Array.Clear(s_Bits, 0, c_Buckets * Math.Max(words, s_Words));
        s_Words = words;
        for (int i = 0; i < count; i++)
        {
            s_Bucket[i] = -1;
            var a = s_Agents[i];
            s_Nodes[i] = new Node
            {
                x = s_X[i], y = s_Y[i], r = s_R[i], next = -1,
                priority = Math.Clamp(a.m_Priority, 0f, 1f), pushes = a.Pushes(),
            };
            if (!Tame(s_X[i], s_Y[i], s_R[i])) { s_Wild++; continue; }
            if (s_R[i] > s_MaxRadius) s_MaxRadius = s_R[i];
            Link(i, BucketOf(CellOf(s_X[i]), CellOf(s_Y[i])));
        }
        s_GridStale = false;
    }

    static void Link(int _Index, int _Bucket)
    {
        int head = s_Head[_Bucket];
        s_Nodes[_Index].next = head;
        s_Prev[_Index] = -1;
        if (head >= 0) s_Prev[head] = _Index;
        s_Head[_Bucket] = _Index;
        s_Bucket[_Index] = _Bucket;
        if (s_Words > 0) s_Bits[_Bucket * s_Words + (_Index >> 6)] |= 1UL << _Index;
    }

    static void Unlink(int _Index)
    {
        int bucket = s_Bucket[_Index];
        int next = s_Nodes[_Index].next, prev = s_Prev[_Index];
        if (prev >= 0) s_Nodes[prev].next = next;
        else s_Head[bucket] = next;
        if (next >= 0) s_Prev[next] = prev;
        s_Bucket[_Index] = -1;
        if (s_Words > 0) s_Bits[bucket * s_Words + (_Index >> 6)] &= ~(1UL << _Index);
    }

    /// <summary>Moves an agent whose copied place changed to its new cell (the grid is built again when it turns wild or tame).</summary>
    static void Relink(int _Index)
    {
        bool wasWild = s_Bucket[_Index] < 0;
        if (wasWild || !Tame(s_X[_Index], s_Y[_Index], s_R[_Index])) { s_GridStale = true; return; }
        s_Nodes[_Index].x = s_X[_Index];
        s_Nodes[_Index].y = s_Y[_Index];
        int bucket = BucketOf(CellOf(s_X[_Index]), CellOf(s_Y[_Index]));
        if (bucket == s_Bucket[_Index]) return;
        Unlink(_Index);
        Link(_Index, bucket);
    }

    /// <summary>
    /// How much farther than the sum of their radii two copied places are still looked at closely: a thousandth more
    /// squared, and a little more for radii too small for a thousandth to count.
    /// </summary>
    const float c_Margin = 1.001f, c_Floor = 1e-30f;

    /// <summary>The pushes of the agents of one word of a set (the first numbered <paramref name="_First"/>) the copies do not rule out, in the order they joined.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    void PushFromSet(ulong _Set, int _First, float _X, float _Y, float _Radius, float _Mine, ref Vector2 _Push)
    {
        var nodes = s_Nodes;
        for (; _Set != 0; _Set &= _Set - 1)
        {
            int at = _First + BitOperations.TrailingZeroCount(_Set);
            ref var node = ref nodes[at];
            float dx = _X - node.x, dy = _Y - node.y, min = _Radius + node.r;
            if (dx * dx + dy * dy >= min * min * c_Margin + c_Floor) continue;
            PushFrom(at, _X, _Y, _Radius, _Mine, ref _Push);
        }
    }

    /// <summary>
    /// The push of one agent that may overlap this one, as a look at every agent gives it, from this agent's place,
    /// radius and clamped priority.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    void PushFrom(int _Index, float _X, float _Y, float _Radius, float _Mine, ref Vector2 _Push)
    {
        ref var node = ref s_Nodes[_Index];
        if (_Index == m_Index || !node.pushes) return;
        // The copy of its place is its transform's place: every move since the last read has been read (ReadMoved),
        // and the grid's node holds the same copy as the arrays (it is built again whenever they part, and whenever a
        // radius changes).
        var d = new Vector2(_X - node.x, _Y - node.y);
        float min = _Radius + node.r;
        float distSq = d.LengthSquared();
        if (distSq >= min * min) return;
        float dist = MathF.Sqrt(distSq);
        // Two agents on the same point part along a direction given by their ids, so they don't stay stuck.
        var n = dist > 1e-5f ? d / dist : (instanceId < s_Agents[_Index].instanceId ? Vector2.UnitX : -Vector2.UnitX);
        float theirs = node.priority;
        float share = _Mine + theirs <= 0f ? 0.5f : theirs / (_Mine + theirs);
        // Each frame moves half of this agent's share of the overlap, so crowds settle without jitter.
        _Push += n * ((min - dist) * share * 0.5f);
    }
}
