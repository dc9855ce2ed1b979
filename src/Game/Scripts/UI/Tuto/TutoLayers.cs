using System.Numerics;
using Wendhold.Engine;
using Wendhold.Engine.Rendering;
using Wendhold.Engine.UI;

namespace Wendhold.Game;

/// <summary>
/// The tutorial's darkening: its colour over the whole layer except inside the holes of the view's masks. The area
/// is cut into horizontal bands at the holes' edges (and, down a round hole, at small steps), and each band is filled
/// between the holes it crosses, so any number of rectangular and round holes can be open at once.
/// </summary>
public sealed class TutoMaskLayer : Graphic
{
    /// <summary>Bands down a round hole; its rim is drawn with this many straight pieces a side.</summary>
    const int c_CircleBands = 32;

    /// <summary>The view whose masks cut the holes.</summary>
    public TutoView? m_View;

    readonly List<Hole> m_Holes = new();
    readonly List<float> m_Cuts = new();
    readonly List<Span> m_Spans = new();

    public TutoMaskLayer()
    {
        color = new Color(0f, 0f, 0f, 0f);
        raycastTarget = false;
    }

    readonly record struct Hole(bool Circle, UIRect Rect);

    struct Span
    {
        public float m_Top0, m_Top1, m_Bottom0, m_Bottom1;
        public float Middle => (m_Top0 + m_Top1 + m_Bottom0 + m_Bottom1) * 0.25f;
    }

    protected override void Draw(ref UIPainter p, UIRect r)
    {
        var c = drawColor;
        if (!(c.a > 0f) || !(r.width > 0f) || !(r.height > 0f)) return;
        CollectHoles(p);
        if (m_Holes.Count == 0) { p.Rect(r, c); return; }

        m_Cuts.Clear();
        m_Cuts.Add(r.y);
        m_Cuts.Add(r.yMax);
        for (int i = 0; i < m_Holes.Count; i++)
        {
            var h = m_Holes[i].Rect;
            if (!m_Holes[i].Circle) { AddCut(h.y, r); AddCut(h.yMax, r); continue; }
            // Cut more finely near the top and bottom, where a circle's edge turns fastest.
            for (int k = 0; k <= c_CircleBands; k++)
                AddCut(h.center.Y - h.height * 0.5f * MathF.Cos(MathF.PI * k / c_CircleBands), r);
        }
        m_Cuts.Sort();

        for (int b = 0; b + 1 < m_Cuts.Count; b++)
        {
            float y0 = m_Cuts[b], y1 = m_Cuts[b + 1];
            if (!(y1 - y0 > 0.01f)) continue;
            FillBand(ref p, r, y0, y1, c);
        }
    }

    void AddCut(float _Y, UIRect _R)
    {
        if (_Y > _R.y && _Y < _R.yMax) m_Cuts.Add(_Y);
    }

    /// <summary>One band: the holes' spans at its top and bottom edges, merged where they meet, and the gaps filled.</summary>
    void FillBand(ref UIPainter p, UIRect r, float y0, float y1, Color c)
    {
        m_Spans.Clear();
        float mid = (y0 + y1) * 0.5f;
        for (int i = 0; i < m_Holes.Count; i++)
        {
            var h = m_Holes[i];
            if (mid < h.Rect.y || mid > h.Rect.yMax) continue;
            if (!h.Circle)
            {
                m_Spans.Add(new Span { m_Top0 = h.Rect.x, m_Top1 = h.Rect.xMax, m_Bottom0 = h.Rect.x, m_Bottom1 = h.Rect.xMax });
                continue;
            }
            float cx = h.Rect.center.X;
            float w0 = HalfChord(h.Rect, y0), w1 = HalfChord(h.Rect, y1);
            m_Spans.Add(new Span { m_Top0 = cx - w0, m_Top1 = cx + w0, m_Bottom0 = cx - w1, m_Bottom1 = cx + w1 });
        }
        if (m_Spans.Count == 0) { p.Rect(new UIRect(r.x, y0, r.width, y1 - y0), c); return; }
        m_Spans.Sort(static (a, b) => a.Middle.CompareTo(b.Middle));

        // Merge spans that touch: a hole inside or across another leaves one opening.
        int n = 0;
        for (int i = 0; i < m_Spans.Count; i++)
        {
            var s = m_Spans[i];
            if (n > 0)
            {
                var last = m_Spans[n - 1];
                if (s.m_Top0 <= last.m_Top1 || s.m_Bottom0 <= last.m_Bottom1)
                {
                    last.m_Top0 = MathF.Min(last.m_Top0, s.m_Top0); last.m_Bottom0 = MathF.Min(last.m_Bottom0, s.m_Bottom0);
                    last.m_Top1 = MathF.Max(last.m_Top1, s.m_Top1); last.m_Bottom1 = MathF.Max(last.m_Bottom1, s.m_Bottom1);
                    m_Spans[n - 1] = last;
                    continue;
                }
            }
            m_Spans[n++] = s;
        }

        float left0 = r.x, left1 = r.x;
        for (int i = 0; i < n; i++)
        {
            var s = m_Spans[i];
            Gap(ref p, left0, left1, Math.Clamp(s.m_Top0, r.x, r.xMax), Math.Clamp(s.m_Bottom0, r.x, r.xMax), y0, y1, c);
            left0 = Math.Clamp(s.m_Top1, r.x, r.xMax);
            left1 = Math.Clamp(s.m_Bottom1, r.x, r.xMax);
        }
        Gap(ref p, left0, left1, r.xMax, r.xMax, y0, y1, c);
    }

    /// <summary>The trapezoid between two edges, each given at the band's top and at its bottom.</summary>
    static void Gap(ref UIPainter p, float l0, float l1, float r0, float r1, float y0, float y1, Color c)
    {
        if (r0 - l0 <= 0.01f && r1 - l1 <= 0.01f) return;
        p.Quad(new Vector2(l0, y0), new Vector2(MathF.Max(l0, r0), y0), new Vector2(MathF.Max(l1, r1), y1), new Vector2(l1, y1), c);
    }

    static float HalfChord(UIRect _Circle, float _Y)
    {
        float radius = _Circle.width * 0.5f;
        float dy = _Y - _Circle.center.Y;
        float sq = radius * radius - dy * dy;
        return sq > 0f ? MathF.Sqrt(sq) : 0f;
    }

    /// <summary>The masks' holes, brought from the canvas into this layer's space.</summary>
    void CollectHoles(in UIPainter p)
    {
        m_Holes.Clear();
        var masks = m_View?.m_Masks;
        if (masks is null) return;
        bool identity = p.matrix.IsIdentity;
        Matrix3x2 inv = Matrix3x2.Identity;
        if (!identity && !Matrix3x2.Invert(p.matrix, out inv)) identity = true;
        for (int i = 0; i < masks.Count; i++)
        {
            var mask = masks[i];
            if (mask is null || !mask.exists || !mask.gameObject.activeInHierarchy) continue;
            var h = mask.GetHoleRect();
            if (!float.IsFinite(h.x) || !float.IsFinite(h.y) || !(h.width > 0f) || !(h.height > 0f)) continue;
            if (!identity)
            {
                var a = Vector2.Transform(h.position, inv);
                var b = Vector2.Transform(new Vector2(h.xMax, h.yMax), inv);
                h = new UIRect(MathF.Min(a.X, b.X), MathF.Min(a.Y, b.Y), MathF.Abs(b.X - a.X), MathF.Abs(b.Y - a.Y));
            }
            m_Holes.Add(new Hole(mask.m_Shape == TutoMaskShape.CIRCLE, h));
        }
    }
}

/// <summary>
/// The tutorial's input filter: it draws nothing and keeps the screens under the overlay from being pressed, except
/// through the holes of the view's masks. Presses that no widget would take (the board and the track) reach the world
/// as ever; there the step's block and slot rules say what may move.
/// </summary>
public sealed class TutoInputFilter : Graphic
{
    public TutoView? m_View;

    protected override void Draw(ref UIPainter p, UIRect r) { }

    protected override bool HitTest(UIRect rect, Vector2 point)
    {
        if (!rect.Contains(point)) return false;
        var masks = m_View?.m_Masks;
        if (masks is not null)
            for (int i = 0; i < masks.Count; i++)
                if (masks[i] is { } mask && mask.exists && mask.gameObject.activeInHierarchy && mask.Contains(point)) return false;
        var canvas = GetComponentInParent<Canvas>();
        return canvas is not null && UISystem.RaycastBelow(point, canvas) is not null;
    }
}
