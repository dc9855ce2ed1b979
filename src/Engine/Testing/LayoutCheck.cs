using System.Globalization;
using System.Numerics;
using System.Text;
using Wendhold.Engine.Rendering;
using Wendhold.Engine.UI;

namespace Wendhold.Engine.Testing;

/// <summary>What is wrong with a text on the screen.</summary>
public enum LayoutProblem
{
    /// <summary>Its lines reach out of its rectangle (too many lines, or a line wider than the rectangle), or out of the window.</summary>
    Overflow,
    /// <summary>A word is wider than the rectangle, so the wrapping breaks it between two characters.</summary>
    BrokenWord,
    /// <summary>A picture or another text drawn after it lies over part of its letters.</summary>
    Covered,
}

/// <summary>One text the layout check found at fault: the problem, the object's path, the text and what was measured.</summary>
public sealed record LayoutFinding(LayoutProblem problem, string path, string text, string detail)
{
    public override string ToString() => $"{problem}: {path} \"{text.Replace("\n", "\\n", StringComparison.Ordinal)}\": {detail}";
}

/// <summary>
/// Reads one drawn frame back and reports the texts that do not fit or cannot be read. It works on what the UI
/// toolkit drew: the frame's drawing in order (<see cref="DrawList"/>), which graphic drew which commands
/// (<see cref="UIDrawTrace"/>), each graphic's laid-out rectangle, the clips in force and the text measure in use
/// (<see cref="TextMetrics.current"/>: measure with the window's font for an honest answer; the headless estimate
/// only guesses widths).
/// <para>
/// A text overflows when the boxes of its lines (each line's measured width by the font size) reach past its
/// rectangle by more than a small allowance (a few pixels across, an eighth of the font size up and down, where
/// the letters leave room), or past the window; it breaks a word when a word is wider than its rectangle.
/// </para>
/// <para>
/// A text is covered when, over the band where its letters lie (the middle of each line's box, from a fifth to
/// four fifths of the font size down), more than <see cref="c_CoveredShare"/> of the sampled points are under
/// something drawn after it that hides (nearly opaque, inside its own clip): a shape of a picture, or the letters of
/// another text. Not counted: a see-through shade (it dims the text, as a locked tile's shade does, and leaves it
/// readable), what the text's own object and its children draw (its background, a strike through an old price), the
/// same for the copy drawn right after it when it is that copy's shadow, a copy of the same text a step away (its
/// shadow), and what lies behind a layer by design: a picture that covers the whole window
/// (a popup's dimmed screen, a screen's backdrop) puts every text drawn before it behind it, and the rest of that
/// picture's screen (its canvas tree) drawn after it, the popup's card and its contents, may cover those texts.
/// Texts outside the window or wholly clipped away are not seen and not checked.
/// </para>
/// </summary>
public static class LayoutCheck
{
    /// <summary>The share of a text's letter band that may lie under later drawing before it counts as covered.</summary>
    public const float c_CoveredShare = 0.04f;
    /// <summary>What is drawn more see-through than this dims what is under it (a locked tile's shade) and hides nothing.</summary>
    const float c_HidingAlpha = 0.85f;

    struct Cmd
    {
        public int owner;          // entry index, -1 for drawing that is not a UI graphic's
        public UIRect clip;        // reference pixels
        public UIRect box;         // bounding box of what it draws
        public bool drawn;         // drawn onto the window (not into a texture), something visible
        public float alpha;
    }

    /// <summary>A drawn frame read back: each command's owner, clip, box and alpha, and the layers.</summary>
    sealed class Frame
    {
        public DrawList list = null!;
        public Cmd[] info = null!;
        public IReadOnlyList<UIDrawTrace.Entry> entries = null!;
        public object?[] screens = null!;
        public List<(int index, object? screen)> layers = new();
    }

    static Frame Read(DrawList list, UIDrawTrace trace)
    {
        var cmds = list.commands;
        var pts = list.points;
        var cols = list.colors;
        var info = new Cmd[cmds.Length];
        var metrics = TextMetrics.current;

        // Owners, clips and boxes, as the backend replays the list.
        for (int i = 0; i < info.Length; i++) info[i].owner = -1;
        var entries = trace.entries;
        for (int e = 0; e < entries.Count; e++)
            for (int i = entries[e].first; i < entries[e].end && i < info.Length; i++) info[i].owner = e;
        var clips = new Stack<UIRect>();
        var clip = UIRect.Screen;
        bool inTarget = false;
        int targetDepth = 0;
        for (int i = 0; i < cmds.Length; i++)
        {
            ref readonly var c = ref cmds[i];
            switch (c.Kind)
            {
                case DrawCommandKind.PushClip:
                    if (inTarget) { targetDepth++; break; }
                    clips.Push(clip);
                    clip = UIRect.Intersect(clip, new UIRect(c.A.X, c.A.Y, c.B.X - c.A.X, c.B.Y - c.A.Y));
                    break;
                case DrawCommandKind.PopClip:
                    if (inTarget) { if (targetDepth > 0) targetDepth--; break; }
                    if (clips.Count > 0) clip = clips.Pop();
                    break;
                case DrawCommandKind.BeginTarget: inTarget = true; targetDepth = 0; break;
                case DrawCommandKind.EndTarget: inTarget = false; break;
                default:
                    info[i].clip = clip;
                    info[i].drawn = !inTarget && clip.width > 0f && clip.height > 0f;
                    info[i].box = Box(c, pts, metrics);
                    info[i].alpha = c.Kind == DrawCommandKind.Mesh ? MeshAlpha(c, cols) : c.Color.a;
                    break;
            }
        }

        // The layers: pictures over the whole window, by the screen that drew them.
        var frame = new Frame { list = list, info = info, entries = entries, screens = new object?[entries.Count] };
        for (int e = 0; e < entries.Count; e++) frame.screens[e] = ScreenOf(entries[e].canvas);
        for (int i = 0; i < cmds.Length; i++)
            if (info[i].drawn && cmds[i].Kind == DrawCommandKind.Polygon && Contains(info[i].clip, UIRect.Screen) && CoversWindow(cmds[i], pts))
                frame.layers.Add((i, info[i].owner >= 0 ? frame.screens[info[i].owner] : null));
        return frame;
    }

    /// <summary>
    /// How much of what a graphic drew in the frame lies under later drawing that hides it, as for a text's letters
    /// (0 when it drew nothing that shows), and what covers most of it: a button hidden under a header's art.
    /// </summary>
    public static (float share, string by) CoveredShare(DrawList list, UIDrawTrace trace, Graphic graphic)
    {
        var frame = Read(list, trace);
        for (int e = 0; e < frame.entries.Count; e++)
            if (ReferenceEquals(frame.entries[e].graphic, graphic)) return Coverage(e, frame);
        return (0f, "");
    }

    /// <summary>The texts at fault in the frame last drawn into <paramref name="list"/>, traced by <paramref name="trace"/>.</summary>
    public static List<LayoutFinding> Inspect(DrawList list, UIDrawTrace trace)
    {
        var frame = Read(list, trace);
        var cmds = list.commands;
        var info = frame.info;
        var entries = frame.entries;
        var findings = new List<LayoutFinding>();
        for (int e = 0; e < entries.Count; e++)
        {
            if (entries[e].graphic is not Text text) continue;
            var entry = entries[e];
            bool seen = false;
            float x0 = float.MaxValue, y0 = float.MaxValue, x1 = float.MinValue, y1 = float.MinValue;
            for (int i = entry.first; i < entry.end; i++)
            {
                if (cmds[i].Kind != DrawCommandKind.Text || !info[i].drawn) continue;
                var b = info[i].box;
                x0 = MathF.Min(x0, b.x); y0 = MathF.Min(y0, b.y); x1 = MathF.Max(x1, b.xMax); y1 = MathF.Max(y1, b.yMax);
                var visible = UIRect.Intersect(UIRect.Intersect(b, info[i].clip), UIRect.Screen);
                if (visible.width > 1f && visible.height > 1f) seen = true;
            }
            if (!seen) continue;
            string path = PathOf(text.gameObject);
            float size = text.fontSize * Scale(entry.matrix);
            var rect = entry.bounds;
            float tolX = MathF.Max(3f, size * 0.05f), tolY = MathF.Max(3f, size * 0.125f);
            float left = rect.x - x0, right = x1 - rect.xMax, top = rect.y - y0, bottom = y1 - rect.yMax;
            if (left > tolX || right > tolX || top > tolY || bottom > tolY)
                findings.Add(new LayoutFinding(LayoutProblem.Overflow, path, text.text,
                    $"its lines take {F(x1 - x0)} x {F(y1 - y0)} in a rectangle of {F(rect.width)} x {F(rect.height)}" + Sides(left, right, top, bottom, tolX, tolY)));
            else if (x0 < -tolX || y0 < -tolY || x1 > UIRect.Screen.xMax + tolX || y1 > UIRect.Screen.yMax + tolY)
                findings.Add(new LayoutFinding(LayoutProblem.Overflow, path, text.text,
                    $"its lines reach out of the window ({F(x0)}, {F(y0)} to {F(x1)}, {F(y1)})"));
            if (text.wrap && text.BreaksWordAt(entry.rect.width))
                findings.Add(new LayoutFinding(LayoutProblem.BrokenWord, path, text.text,
                    $"a word is wider than its rectangle of {F(entry.rect.width)}"));
            var cover = Coverage(e, frame);
            if (cover.share > c_CoveredShare)
                findings.Add(new LayoutFinding(LayoutProblem.Covered, path, text.text,
                    $"{F(cover.share * 100f)}% of its letters lie under {cover.by}"));
        }
        return findings;
    }

    /// <summary>
    /// The share of what an entry shows that lies under later drawing that counts, and what covers most of it: for a
    /// text the letter band of each line, for a picture the points its own shapes cover.
    /// </summary>
    static (float share, string by) Coverage(int e, Frame frame)
    {
        var cmds = frame.list.commands;
        var pts = frame.list.points;
        var info = frame.info;
        var entries = frame.entries;
        var entry = entries[e];
        bool isText = entry.graphic is Text;
        var own = entry.graphic.gameObject;
        var copy = CopyOf(e, entries);
        int total = 0, covered = 0;
        var hitsBy = new Dictionary<int, int>();
        var candidates = new List<int>();
        for (int t = entry.first; t < entry.end; t++)
        {
            ref readonly var tc = ref cmds[t];
            if (!info[t].drawn || tc.Kind == DrawCommandKind.PushClip || tc.Kind == DrawCommandKind.PopClip) continue;
            if (isText != (tc.Kind == DrawCommandKind.Text)) continue;
            var region = isText ? LetterBand(info[t].box, tc.B.X) : info[t].box;
            region = UIRect.Intersect(UIRect.Intersect(region, info[t].clip), UIRect.Screen);
            if (region.width < 1f || region.height < 1f) continue;
            candidates.Clear();
            for (int j = entry.end; j < cmds.Length; j++)
            {
                if (!info[j].drawn || info[j].alpha < c_HidingAlpha) continue;
                if (!Overlaps(info[j].box, region) || !Overlaps(info[j].clip, region)) continue;
                int owner = info[j].owner;
                if (owner >= 0 && IsOwn(entries[owner].graphic.gameObject, own, copy)) continue;
                ref readonly var jc = ref cmds[j];
                if (isText && jc.Kind == DrawCommandKind.Text && IsCopy(tc, jc)) continue;
                if (BehindLayer(t, j, owner >= 0 ? frame.screens[owner] : null, frame.layers)) continue;
                candidates.Add(j);
            }
            float step = isText ? Math.Clamp(tc.B.X / 6f, 2f, 8f) : Math.Clamp(MathF.Min(region.width, region.height) / 8f, 2f, 8f);
            int nx = Math.Max(2, (int)MathF.Ceiling(region.width / step));
            int ny = Math.Max(2, (int)MathF.Ceiling(region.height / step));
            for (int sy = 0; sy < ny; sy++)
                for (int sx = 0; sx < nx; sx++)
                {
                    var p = new Vector2(region.x + (sx + 0.5f) * region.width / nx, region.y + (sy + 0.5f) * region.height / ny);
                    if (!isText && !Inside(tc, info[t].box, pts, p)) continue;
                    total++;
                    for (int k = 0; k < candidates.Count; k++)
                    {
                        int j = candidates[k];
                        if (!info[j].clip.Contains(p) || !Inside(cmds[j], info[j].box, pts, p)) continue;
                        covered++;
                        int key = info[j].owner;
                        hitsBy[key] = hitsBy.GetValueOrDefault(key) + 1;
                        break;
                    }
                }
        }
        if (total == 0 || covered == 0) return (0f, "");
        int best = -1, most = -1;
        foreach (var (key, hits) in hitsBy) if (hits > most) { most = hits; best = key; }
        string by = best < 0 ? "drawing of the world"
            : (entries[best].graphic is Text other ? "the text \"" + other.text.Replace("\n", "\\n", StringComparison.Ordinal) + "\" of " : "the picture of ")
              + PathOf(entries[best].graphic.gameObject);
        return ((float)covered / total, by);
    }

    /// <summary>The same text drawn just after this one (this is its shadow): what belongs to it belongs to this text too.</summary>
    static GameObject? CopyOf(int e, IReadOnlyList<UIDrawTrace.Entry> entries)
    {
        if (entries[e].graphic is not Text text) return null;
        for (int k = e + 1; k < entries.Count && k <= e + 2; k++)
            if (entries[k].graphic is Text other && string.Equals(other.text, text.text, StringComparison.Ordinal)
                && MathF.Abs(other.fontSize - text.fontSize) < 0.5f)
                return other.gameObject;
        return null;
    }

    /// <summary>Drawn by the text's own object (or its copy's) or by their children: the text's background, its strike.</summary>
    static bool IsOwn(GameObject drawer, GameObject own, GameObject? copy)
    {
        for (var t = drawer.transform; t is not null; t = t.parent)
            if (ReferenceEquals(t.gameObject, own) || ReferenceEquals(t.gameObject, copy)) return true;
        return false;
    }

    /// <summary>True when a layer of the covering drawing's own screen lies between the text and it.</summary>
    static bool BehindLayer(int text, int cover, object? screen, List<(int index, object? screen)> layers)
    {
        for (int i = 0; i < layers.Count; i++)
        {
            var (index, s) = layers[i];
            if (index <= text) continue;
            if (index > cover) break;
            if (ReferenceEquals(s, screen)) return true;
        }
        return false;
    }

    /// <summary>The same words at the same size a small step away: a shadow or an outline of the text.</summary>
    static bool IsCopy(in DrawCommand a, in DrawCommand b)
        => string.Equals(a.Text, b.Text, StringComparison.Ordinal) && MathF.Abs(a.B.X - b.B.X) < 0.5f
           && Vector2.Distance(a.A, b.A) < a.B.X * 0.25f;

    /// <summary>The middle of a line's box, where the letters are.</summary>
    static UIRect LetterBand(UIRect box, float size)
        => new(box.x + size * 0.03f, box.y + size * 0.2f, MathF.Max(0f, box.width - size * 0.06f), size * 0.6f);

    static UIRect Box(in DrawCommand c, ReadOnlySpan<Vector2> pts, ITextMetrics metrics)
    {
        switch (c.Kind)
        {
            case DrawCommandKind.Text:
            {
                float size = c.B.X;
                float w = c.Text is null ? 0f : metrics.Measure(c.Text, size).X;
                return new UIRect(c.A.X, c.A.Y, w, size);
            }
            case DrawCommandKind.Sector:
                return new UIRect(c.A.X - c.B.X, c.A.Y - c.B.X, c.B.X * 2f, c.B.X * 2f);
            case DrawCommandKind.Line:
            {
                float h = c.C.X * 0.5f;
                float x0 = MathF.Min(c.A.X, c.B.X) - h, y0 = MathF.Min(c.A.Y, c.B.Y) - h;
                return new UIRect(x0, y0, MathF.Abs(c.A.X - c.B.X) + 2f * h, MathF.Abs(c.A.Y - c.B.Y) + 2f * h);
            }
            case DrawCommandKind.Polygon:
            case DrawCommandKind.Mesh:
            {
                if (c.PointCount <= 0 || c.PointStart + c.PointCount > pts.Length) return default;
                float x0 = float.MaxValue, y0 = float.MaxValue, x1 = float.MinValue, y1 = float.MinValue;
                for (int k = c.PointStart; k < c.PointStart + c.PointCount; k++)
                {
                    x0 = MathF.Min(x0, pts[k].X); y0 = MathF.Min(y0, pts[k].Y);
                    x1 = MathF.Max(x1, pts[k].X); y1 = MathF.Max(y1, pts[k].Y);
                }
                return new UIRect(x0, y0, x1 - x0, y1 - y0);
            }
            default: return default;
        }
    }

    static float MeshAlpha(in DrawCommand c, ReadOnlySpan<Color> cols)
    {
        if (c.PointCount <= 0 || c.PointStart + c.PointCount > cols.Length) return 0f;
        float sum = 0f;
        for (int k = c.PointStart; k < c.PointStart + c.PointCount; k++) sum += cols[k].a;
        return sum / c.PointCount;
    }

    /// <summary>Whether a command's drawing covers a point.</summary>
    static bool Inside(in DrawCommand c, UIRect box, ReadOnlySpan<Vector2> pts, Vector2 p)
    {
        if (!box.Contains(p)) return false;
        switch (c.Kind)
        {
            case DrawCommandKind.Text:
                return LetterBand(box, c.B.X).Contains(p);
            case DrawCommandKind.Polygon:
                return InConvex(pts.Slice(c.PointStart, c.PointCount), p);
            case DrawCommandKind.Mesh:
                for (int k = c.PointStart; k + 2 < c.PointStart + c.PointCount; k += 3)
                    if (InConvex(pts.Slice(k, 3), p)) return true;
                return false;
            case DrawCommandKind.Sector:
            {
                var d = p - c.A;
                if (d.LengthSquared() > c.B.X * c.B.X) return false;
                float span = c.C.X - c.B.Y;
                if (span >= 360f) return true;
                // Counter-clockwise as seen: y grows downwards.
                float a = MathF.Atan2(-d.Y, d.X) * 180f / MathF.PI;
                float from = c.B.Y % 360f;
                float rel = ((a - from) % 360f + 360f) % 360f;
                return rel <= span;
            }
            case DrawCommandKind.Line:
            {
                var ab = c.B - c.A;
                float len2 = ab.LengthSquared();
                if (len2 <= 0f) return false;
                float t = Vector2.Dot(p - c.A, ab) / len2;
                if (t < 0f || t > 1f) return false;
                var closest = c.A + ab * t;
                return Vector2.Distance(p, closest) <= c.C.X * 0.5f;
            }
            default: return false;
        }
    }

    /// <summary>A point inside (or on) a convex polygon of either winding.</summary>
    static bool InConvex(ReadOnlySpan<Vector2> poly, Vector2 p)
    {
        if (poly.Length < 3) return false;
        int sign = 0;
        for (int i = 0; i < poly.Length; i++)
        {
            var a = poly[i];
            var b = poly[(i + 1) % poly.Length];
            float cross = (b.X - a.X) * (p.Y - a.Y) - (b.Y - a.Y) * (p.X - a.X);
            if (MathF.Abs(cross) < 1e-4f) continue;
            int s = cross > 0f ? 1 : -1;
            if (sign == 0) sign = s;
            else if (s != sign) return false;
        }
        return sign != 0;
    }

    static bool CoversWindow(in DrawCommand c, ReadOnlySpan<Vector2> pts)
    {
        var poly = pts.Slice(c.PointStart, c.PointCount);
        var s = UIRect.Screen;
        return InConvex(poly, new Vector2(s.x + 1f, s.y + 1f)) && InConvex(poly, new Vector2(s.xMax - 1f, s.y + 1f))
            && InConvex(poly, new Vector2(s.xMax - 1f, s.yMax - 1f)) && InConvex(poly, new Vector2(s.x + 1f, s.yMax - 1f));
    }

    static bool Contains(UIRect outer, UIRect inner)
        => outer.x <= inner.x + 1f && outer.y <= inner.y + 1f && outer.xMax >= inner.xMax - 1f && outer.yMax >= inner.yMax - 1f;

    static bool Overlaps(UIRect a, UIRect b) => a.x < b.xMax && b.x < a.xMax && a.y < b.yMax && b.y < a.yMax;

    static float Scale(Matrix3x2 m) => m.IsIdentity ? 1f : MathF.Sqrt(MathF.Abs(m.M11 * m.M22 - m.M12 * m.M21));

    /// <summary>The screen a canvas belongs to: the outermost canvas above it (nested canvases draw for their screen).</summary>
    static object ScreenOf(Canvas canvas)
    {
        GameObject screen = canvas.gameObject;
        for (var t = canvas.transform.parent; t is not null; t = t.parent)
            if (t.gameObject.GetComponent<Canvas>() is not null) screen = t.gameObject;
        return screen;
    }

    /// <summary>The object's names from its root down, "Root/Card/Title/Text".</summary>
    public static string PathOf(GameObject go)
    {
        var names = new List<string>();
        for (var t = go.transform; t is not null; t = t.parent) names.Add(t.gameObject.name);
        names.Reverse();
        return string.Join('/', names);
    }

    static string Sides(float left, float right, float top, float bottom, float tolX, float tolY)
    {
        var sb = new StringBuilder();
        void Side(string name, float by, float tol) { if (by > tol) sb.Append(sb.Length == 0 ? ", " : "; ").Append(F(by)).Append(" past its ").Append(name); }
        Side("left", left, tolX); Side("right", right, tolX); Side("top", top, tolY); Side("bottom", bottom, tolY);
        return sb.ToString();
    }

    static string F(float v) => v.ToString("0.#", CultureInfo.InvariantCulture);
}
