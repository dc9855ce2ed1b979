using System.Numerics;

namespace Wendhold.Engine.Rendering;

/// <summary>An RGBA colour with float channels in [0, 1].</summary>
public readonly record struct Color(float r, float g, float b, float a = 1f)
{
    public static readonly Color White = new(1, 1, 1);
    public static readonly Color Black = new(0, 0, 0);
    public static readonly Color Clear = new(0, 0, 0, 0);

    public Color WithAlpha(float alpha) => new(r, g, b, alpha);
    public static Color operator *(Color x, Color y) => new(x.r * y.r, x.g * y.g, x.b * y.b, x.a * y.a);

    /// <summary>
    /// Parses "#RRGGBB" or "#RRGGBBAA" (the "#" may be left out unless <paramref name="requireHash"/>); false on
    /// anything else, spaces and signs inside included.
    /// </summary>
    public static bool TryParseHex(ReadOnlySpan<char> text, out Color color, bool requireHash = false)
    {
        color = White;
        if (text.Length > 0 && text[0] == '#') text = text[1..];
        else if (requireHash) return false;
        if (text.Length != 6 && text.Length != 8) return false;
        Span<float> v = stackalloc float[4];
        v[3] = 1f;
        for (int i = 0; i < text.Length / 2; i++)
        {
            int hi = HexDigit(text[i * 2]), lo = HexDigit(text[i * 2 + 1]);
            if (hi < 0 || lo < 0) return false;
            v[i] = (hi * 16 + lo) / 255f;
        }
        color = new Color(v[0], v[1], v[2], v[3]);
        return true;
    }

    static int HexDigit(char c) => c switch
    {
        >= '0' and <= '9' => c - '0',
        >= 'a' and <= 'f' => c - 'a' + 10,
        >= 'A' and <= 'F' => c - 'A' + 10,
        _ => -1,
    };
}

public enum DrawCommandKind : byte
{
    /// <summary>Filled convex polygon over Points[PointStart .. PointStart + PointCount).</summary>
    Polygon,
    /// <summary>Filled circle sector at A with radius B.X from angle B.Y to C.X (degrees, counter-clockwise); full when the span is 360.</summary>
    Sector,
    /// <summary>Line from A to B with thickness C.X.</summary>
    Line,
    /// <summary>Text (Text) with its top-left corner at A, font size B.X.</summary>
    Text,
    /// <summary>Textured triangles: vertices Points / Uvs / Colors from PointStart, PointCount, three per triangle.</summary>
    Mesh,
    /// <summary>Restricts drawing to the rectangle A (top-left) .. B (bottom-right) until the matching PopClip.</summary>
    PushClip,
    PopClip,
    /// <summary>Starts drawing into the render texture Texture, of size A; until EndTarget.</summary>
    BeginTarget,
    EndTarget,
}

/// <summary>One drawing step. Coordinates are in reference pixels (1080 x 1920, origin top-left, y down).</summary>
public struct DrawCommand
{
    public DrawCommandKind Kind;
    public Color Color;
    public Vector2 A, B, C;
    public int PointStart, PointCount;
    public string? Text;
    public int Texture;
}

/// <summary>
/// The frame's drawing, in order, in reference pixel space. Renderers and the UI append to it; a backend draws
/// it into the window's letterboxed 9:16 viewport. Reused each frame, so steady frames allocate nothing.
/// </summary>
public sealed class DrawList
{
    public const float ReferenceWidth = 1080f;
    public const float ReferenceHeight = 1920f;

    DrawCommand[] m_Commands = new DrawCommand[1024];
    Vector2[] m_Points = new Vector2[4096];
    Vector2[] m_Uvs = new Vector2[4096];
    Color[] m_Colors = new Color[4096];
    int m_Count, m_PointCount, m_ClipDepth;
    bool m_InTarget;
    int m_TargetClipDepth;

    public int count => m_Count;
    public ReadOnlySpan<DrawCommand> commands => m_Commands.AsSpan(0, m_Count);
    public ReadOnlySpan<Vector2> points => m_Points.AsSpan(0, m_PointCount);
    public ReadOnlySpan<Vector2> uvs => m_Uvs.AsSpan(0, m_PointCount);
    public ReadOnlySpan<Color> colors => m_Colors.AsSpan(0, m_PointCount);

    public void Clear()
    {
        m_Count = 0;
        m_PointCount = 0;
        m_ClipDepth = 0;
        m_InTarget = false;
    }

    /// <summary>Clips pushed and not yet popped.</summary>
    public int clipDepth => m_ClipDepth;

    /// <summary>
    /// Closes what a drawer opened and left open (it failed halfway): clips above a depth and a render target,
    /// so that what is drawn after it is neither clipped nor drawn into the texture.
    /// </summary>
    public void Unwind(int toClipDepth, bool wasInTarget)
    {
        if (m_InTarget && !wasInTarget)
        {
            // The target's own clips first: the backend keeps the clips from before the target until it ends.
            while (m_ClipDepth > Math.Max(toClipDepth, m_TargetClipDepth)) PopClip();
            EndTarget();
        }
        while (m_ClipDepth > Math.Max(0, toClipDepth)) PopClip();
    }

    /// <summary>True between BeginTarget and EndTarget.</summary>
    public bool inTarget => m_InTarget;

    ref DrawCommand Add(DrawCommandKind kind)
    {
        if (m_Count == m_Commands.Length) Array.Resize(ref m_Commands, m_Commands.Length * 2);
        ref var c = ref m_Commands[m_Count++];
        c = default;
        c.Kind = kind;
        return ref c;
    }

    int ReservePoints(int n)
    {
        if (m_PointCount + n > m_Points.Length)
        {
            int size = Math.Max(m_Points.Length * 2, m_PointCount + n);
            Array.Resize(ref m_Points, size);
            Array.Resize(ref m_Uvs, size);
            Array.Resize(ref m_Colors, size);
        }
        int start = m_PointCount;
        m_PointCount += n;
        return start;
    }

    public void Rect(float x, float y, float w, float h, Color color)
    {
        if (!(w > 0f) || !(h > 0f) || color.a <= 0f || !Finite(x) || !Finite(y)) return;
        Quad(new Vector2(x, y), new Vector2(x + w, y), new Vector2(x + w, y + h), new Vector2(x, y + h), color);
    }

    public void Quad(Vector2 p0, Vector2 p1, Vector2 p2, Vector2 p3, Color color)
    {
        if (!(color.a > 0f) || !Finite(p0) || !Finite(p1) || !Finite(p2) || !Finite(p3)) return;
        int s = ReservePoints(4);
        m_Points[s] = p0; m_Points[s + 1] = p1; m_Points[s + 2] = p2; m_Points[s + 3] = p3;
        ref var c = ref Add(DrawCommandKind.Polygon);
        c.Color = color; c.PointStart = s; c.PointCount = 4;
    }

    public void Triangle(Vector2 p0, Vector2 p1, Vector2 p2, Color color)
    {
        if (!(color.a > 0f) || !Finite(p0) || !Finite(p1) || !Finite(p2)) return;
        int s = ReservePoints(3);
        m_Points[s] = p0; m_Points[s + 1] = p1; m_Points[s + 2] = p2;
        ref var c = ref Add(DrawCommandKind.Polygon);
        c.Color = color; c.PointStart = s; c.PointCount = 3;
    }

    /// <summary>A convex polygon; the points are copied.</summary>
    public void Polygon(ReadOnlySpan<Vector2> pts, Color color)
    {
        if (pts.Length < 3 || !(color.a > 0f)) return;
        for (int i = 0; i < pts.Length; i++) if (!Finite(pts[i])) return;
        int s = ReservePoints(pts.Length);
        pts.CopyTo(m_Points.AsSpan(s));
        ref var c = ref Add(DrawCommandKind.Polygon);
        c.Color = color; c.PointStart = s; c.PointCount = pts.Length;
    }

    public void Circle(Vector2 center, float radius, Color color) => Sector(center, radius, 0f, 360f, color);

    /// <summary>A pie slice from one angle to another, in degrees counter-clockwise from +x (screen y down).</summary>
    public void Sector(Vector2 center, float radius, float startDeg, float endDeg, Color color)
    {
        if (!(radius > 0f) || !(color.a > 0f) || !(endDeg > startDeg) || !Finite(center) || !Finite(radius) || !Finite(startDeg) || !Finite(endDeg)) return;
        if (endDeg - startDeg > 360f) endDeg = startDeg + 360f;
        ref var c = ref Add(DrawCommandKind.Sector);
        c.Color = color; c.A = center; c.B = new Vector2(radius, startDeg); c.C = new Vector2(endDeg, 0f);
    }

    public void Line(Vector2 from, Vector2 to, float thickness, Color color)
    {
        if (!(thickness > 0f) || !(color.a > 0f) || !Finite(from) || !Finite(to) || !Finite(thickness)) return;
        ref var c = ref Add(DrawCommandKind.Line);
        c.Color = color; c.A = from; c.B = to; c.C = new Vector2(thickness, 0f);
    }

    /// <summary>One run of text in one colour, top-left at a point. Layout (wrapping, alignment, tags) is the caller's.</summary>
    public void Text(string text, Vector2 topLeft, float size, Color color)
    {
        if (string.IsNullOrEmpty(text) || !(size > 0f) || !(color.a > 0f) || !Finite(topLeft) || !Finite(size)) return;
        ref var c = ref Add(DrawCommandKind.Text);
        c.Color = color; c.A = topLeft; c.B = new Vector2(size, 0f); c.Text = text;
    }

    /// <summary>One line of text centred on a point, measured with the text metrics in use (the window's font, or the estimate).</summary>
    public void TextCentered(string text, Vector2 center, float size, Color color)
    {
        if (string.IsNullOrEmpty(text) || !(size > 0f)) return;
        var measured = TextMetrics.current.Measure(text, size);
        Text(text, new Vector2(center.X - measured.X * 0.5f, center.Y - measured.Y * 0.5f), size, color);
    }

    /// <summary>Textured triangles (three vertices each); texture 0 means untextured.</summary>
    public void Mesh(ReadOnlySpan<Vector2> positions, ReadOnlySpan<Vector2> texCoords, ReadOnlySpan<Color> vertexColors, int texture)
    {
        int n = positions.Length - positions.Length % 3;
        if (n == 0) return;
        int s = ReservePoints(n);
        int kept = 0;
        for (int t = 0; t < n; t += 3)
        {
            // A triangle with a corner that is not a number is dropped whole.
            if (!Finite(positions[t]) || !Finite(positions[t + 1]) || !Finite(positions[t + 2])) continue;
            for (int k = t; k < t + 3; k++)
            {
                m_Points[s + kept] = positions[k];
                var uv = k < texCoords.Length ? texCoords[k] : Vector2.Zero;
                m_Uvs[s + kept] = Finite(uv) ? uv : Vector2.Zero;
                m_Colors[s + kept] = k < vertexColors.Length ? vertexColors[k] : Color.White;
                kept++;
            }
        }
        m_PointCount = s + kept;
        if (kept == 0) return;
        n = kept;
        ref var c = ref Add(DrawCommandKind.Mesh);
        c.Color = Color.White; c.PointStart = s; c.PointCount = n; c.Texture = texture;
    }

    public void PushClip(float x, float y, float w, float h)
    {
        ref var c = ref Add(DrawCommandKind.PushClip);
        // A clip that is not a number clips everything away, and still pairs with its PopClip.
        if (!Finite(x) || !Finite(y) || !Finite(w) || !Finite(h)) { x = y = w = h = 0f; }
        c.A = new Vector2(x, y); c.B = new Vector2(x + Math.Max(0f, w), y + Math.Max(0f, h));
        m_ClipDepth++;
    }

    public void PopClip()
    {
        if (m_ClipDepth == 0) return;
        m_ClipDepth--;
        Add(DrawCommandKind.PopClip);
    }

    public void BeginTarget(int texture, int width, int height)
    {
        width = Math.Max(1, width);
        height = Math.Max(1, height);
        ref var c = ref Add(DrawCommandKind.BeginTarget);
        c.Texture = texture; c.A = new Vector2(width, height);
        m_InTarget = true;
        m_TargetClipDepth = m_ClipDepth;
    }

    public void EndTarget()
    {
        Add(DrawCommandKind.EndTarget);
        m_InTarget = false;
    }

    static bool Finite(float v) => float.IsFinite(v);
    static bool Finite(Vector2 v) => float.IsFinite(v.X) && float.IsFinite(v.Y);
}

/// <summary>Text measurement, provided by the drawing backend; the default estimates for headless runs.</summary>
public interface ITextMetrics
{
    /// <summary>Width and height, in reference pixels, of one line of text at a font size.</summary>
    Vector2 Measure(ReadOnlySpan<char> text, float size);
}

/// <summary>Headless estimate: every character is 0.55 of the size wide, a line is the size tall.</summary>
public sealed class EstimatedTextMetrics : ITextMetrics
{
    public Vector2 Measure(ReadOnlySpan<char> text, float size) => new(text.Length * size * 0.55f, size);
}
