using System.Numerics;

namespace Wendhold.Engine.Rendering;

/// <summary>
/// A ribbon that follows its object, fading from <see cref="startColor"/> at the object to
/// <see cref="endColor"/> where the ribbon is <see cref="time"/> seconds old. Points live in a fixed ring.
/// </summary>
public sealed class TrailRenderer : Renderer
{
    Vector2[] m_Points = new Vector2[64];
    float[] m_Times = new float[64];
    int m_Head, m_Count;
    // The triangles a ribbon is drawn with, shared by every trail: the draw list copies them as each trail draws, so
    // a trail needs them only within its own draw (they grow to the longest ribbon drawn). Texture coordinates stay 0.
    static Vector2[] s_Pos = new Vector2[64 * 6];
    static Vector2[] s_Uv = new Vector2[64 * 6];
    static Color[] s_Col = new Color[64 * 6];

    /// <summary>Seconds a point of the ribbon lasts.</summary>
    public float time { get; set; } = 0.5f;
    public float startWidth { get; set; } = 0.3f;
    public float endWidth { get; set; }
    public Color startColor { get; set; } = Color.White;
    public Color endColor { get; set; } = Color.White.WithAlpha(0f);
    /// <summary>The object must move this far (world units) before a new point is laid.</summary>
    public float minVertexDistance { get; set; } = 0.05f;
    /// <summary>Lays new points while true; existing ones still fade.</summary>
    public bool emitting { get; set; } = true;
    public bool useUnscaledTime { get; set; }

    /// <summary>Most points kept; changing it clears the ribbon.</summary>
    public int maxPoints
    {
        get => m_Points.Length;
        set
        {
            int n = Math.Clamp(value, 2, 4096);
            if (n == m_Points.Length) return;
            m_Points = new Vector2[n];
            m_Times = new float[n];
            Clear();
        }
    }

    public int pointCount => m_Count;

    public void Clear() { m_Head = 0; m_Count = 0; }

    float now => useUnscaledTime ? Time.unscaledTime : Time.time;

    protected override void OnRendererEnabled() => Clear();

    protected override void OnLateUpdate()
    {
        float t = now;
        // Drop points older than the ribbon's time, oldest first.
        while (m_Count > 0 && t - m_Times[Index(0)] > time) m_Count--;
        if (!emitting) return;
        var pos3 = transform.position;
        var pos = new Vector2(pos3.X, pos3.Y);
        if (m_Count > 0 && Vector2.Distance(m_Points[m_Head], pos) < minVertexDistance) return;
        m_Head = (m_Head + 1) % m_Points.Length;
        m_Points[m_Head] = pos;
        m_Times[m_Head] = t;
        if (m_Count < m_Points.Length) m_Count++;
    }

    /// <summary>The ring slot of the i-th oldest point.</summary>
    int Index(int oldest) => ((m_Head - (m_Count - 1) + oldest) % m_Points.Length + m_Points.Length) % m_Points.Length;

    protected internal override void Render(Camera camera, DrawList list)
    {
        if (m_Count == 0) return;
        var m = camera.worldToReference;
        if (s_Pos.Length < m_Points.Length * 6)
        {
            s_Pos = new Vector2[m_Points.Length * 6];
            s_Uv = new Vector2[m_Points.Length * 6];
            s_Col = new Color[m_Points.Length * 6];
        }
        var pos = s_Pos;
        var col = s_Col;
        float scale = new Vector2(m.M11, m.M12).Length();
        float t = now;
        var head3 = transform.position;
        var head = new Vector2(head3.X, head3.Y);
        // Points from the newest (the object itself) back to the oldest.
        int total = m_Count + 1;
        int n = 0;
        Vector2 prevL = default, prevR = default;
        Color prevC = default;
        var tint = color;
        float life = MathF.Max(0.0001f, time);
        for (int i = 0; i < total; i++)
        {
            var p = Seq(i, head);
            float age = i == 0 ? 0f : t - m_Times[Index(m_Count - i)];
            var dirFrom = Seq(Math.Max(0, i - 1), head) - Seq(Math.Min(total - 1, i + 1), head);
            float f = Math.Clamp(age / life, 0f, 1f);
            float width = (startWidth + (endWidth - startWidth) * f) * scale;
            var c = Lerp(startColor, endColor, f) * tint;
            var rp = Vector2.Transform(p, m);
            var rd = Vector2.TransformNormal(dirFrom, m);
            var side = rd.LengthSquared() > 1e-12f ? Vector2.Normalize(new Vector2(-rd.Y, rd.X)) * (width * 0.5f) : Vector2.Zero;
            var l = rp + side; var r = rp - side;
            if (i > 0 && n + 6 <= m_Points.Length * 6)
            {
                pos[n] = prevL; col[n++] = prevC;
                pos[n] = prevR; col[n++] = prevC;
                pos[n] = r; col[n++] = c;
                pos[n] = prevL; col[n++] = prevC;
                pos[n] = r; col[n++] = c;
                pos[n] = l; col[n++] = c;
            }
            prevL = l; prevR = r; prevC = c;
        }
        list.Mesh(pos.AsSpan(0, n), s_Uv.AsSpan(0, n), col.AsSpan(0, n), 0);
    }

    /// <summary>The ribbon's points from the object (0) back to the oldest laid point (m_Count).</summary>
    Vector2 Seq(int i, Vector2 head) => i == 0 ? head : m_Points[Index(m_Count - i)];

    static Color Lerp(Color a, Color b, float t) => new(a.r + (b.r - a.r) * t, a.g + (b.g - a.g) * t, a.b + (b.b - a.b) * t, a.a + (b.a - a.a) * t);
}
