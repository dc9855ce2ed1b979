/*
 * Replays a draw list command by command as raylib quads, text and scissor changes. Draw resets
 * the transform and the clip stack, then sends each command to a method that maps its points to
 * pixels and queues them in raylib's batch. BeginTarget and EndTarget swap the transform and the
 * clip base around a render texture's pass, so the shape methods need not know which surface they
 * draw on. Because quads are queued, the batch must be flushed before the scissor or the target
 * changes. GPU textures are cached by texture id, filled on demand and emptied by FreeReleased or
 * Dispose.
 */
using System.Numerics;
using Raylib_cs;
using Wendhold.Engine.Rendering;
using RColor = Raylib_cs.Color;
using EColor = Wendhold.Engine.Rendering.Color;

namespace Wendhold.Engine.Desktop;

/// <summary>
/// Draws a <see cref="DrawList"/> with raylib into the window's viewport (reference pixels scaled to it),
/// or into render textures between BeginTarget and EndTarget (their own pixels). Textures made in code are
/// uploaded the first time they are drawn and again when their pixels change.
/// </summary>
internal sealed unsafe class RaylibBackend : IDisposable
{
    // Everything goes through raylib's quad batches (a triangle repeats its last corner): raylib keys its
    // batches' textures to the quad mode, and mixing modes can lose a texture between draws.
    const int RlQuads = 0x0007;

    /// <summary>
    /// The version is that of the pixels last sent to the GPU; Upload compares it with the
    /// texture's own to see whether they are stale.
    /// </summary>
    struct Uploaded { public Texture2D texture; public int version; }
    /// <summary>
    /// A rectangle in pixels of the current surface. It is stored already cut to its parent, so the
    /// top entry alone gives the scissor.
    /// </summary>
    struct Clip { public int x, y, w, h; }

    readonly RaylibFont m_Font;
    readonly Dictionary<int, Uploaded> m_Textures = new();
    readonly Dictionary<int, RenderTexture2D> m_Targets = new();
    readonly Clip[] m_Clips = new Clip[64];
    readonly int[] m_Released = new int[64];
    /// <summary>
    /// The depth counts the clips pushed; the base is the index of the current surface's first one.
    /// Entries below the base belong to the screen and neither cut nor pop while a render texture
    /// is open.
    /// </summary>
    int m_ClipDepth, m_ClipBase;
    /// <summary>The screen's clip base while a render texture is drawn into.</summary>
    int m_ScreenClipBase;
    bool m_InTarget;
    Vector2 m_Offset, m_Scale;
    Viewport m_Viewport;
    /// <summary>
    /// raylib's default white texture: untextured shapes use it so that the vertex colour comes out
    /// unchanged. It belongs to raylib, so Dispose leaves it alone.
    /// </summary>
    uint m_White;
    /// <summary>
    /// Ids already warned about, so a missing texture logs once and not on each draw.
    /// </summary>
    readonly HashSet<int> m_WarnedMissing = new();
    byte[] m_TextBytes = new byte[256];

    /// <summary>
    /// The window must be open first, since raylib creates its default texture with the graphics
    /// context. The font is borrowed: Dispose does not unload it.
    /// </summary>
    public RaylibBackend(RaylibFont font)
    {
        m_Font = font;
        m_White = Rlgl.GetTextureIdDefault();
    }

    public void Draw(DrawList list, Viewport viewport)
    {
        FreeReleased();
        m_Viewport = viewport;
        Rlgl.DisableBackfaceCulling();
        ScreenSpace();
        m_ClipDepth = 0;
        m_ClipBase = 0;
        // The root clip, which keeps drawing inside the viewport; PopClip refuses to remove it.
        PushClipPixels(viewport.x, viewport.y, viewport.width, viewport.height);

        var cmds = list.commands;
        var pts = list.points;
        var uvs = list.uvs;
        var cols = list.colors;
        for (int i = 0; i < cmds.Length; i++)
        {
            ref readonly var c = ref cmds[i];
            switch (c.Kind)
            {
                case DrawCommandKind.Polygon: Polygon(pts.Slice(c.PointStart, c.PointCount), c.Color); break;
                case DrawCommandKind.Sector: Sector(c.A, c.B.X, c.B.Y, c.C.X, c.Color); break;
                case DrawCommandKind.Line: Line(c.A, c.B, c.C.X, c.Color); break;
                case DrawCommandKind.Text: Text(c.Text, c.A, c.B.X, c.Color); break;
                case DrawCommandKind.Mesh: Mesh(pts.Slice(c.PointStart, c.PointCount), uvs.Slice(c.PointStart, c.PointCount), cols.Slice(c.PointStart, c.PointCount), c.Texture); break;
                case DrawCommandKind.PushClip:
                {
                    // B is the opposite corner, not a size, so the size is taken after both
                    // corners are mapped.
                    var a = Map(c.A); var b = Map(c.B);
                    PushClipPixels((int)MathF.Floor(a.X), (int)MathF.Floor(a.Y), (int)MathF.Ceiling(b.X - a.X), (int)MathF.Ceiling(b.Y - a.Y));
                    break;
                }
                case DrawCommandKind.PopClip: PopClip(); break;
                case DrawCommandKind.BeginTarget: BeginTarget(c.Texture, (int)c.A.X, (int)c.A.Y); break;
                case DrawCommandKind.EndTarget: EndTarget(); break;
            }
        }
        // A list that ends inside a target still has to hand drawing back to the screen, or the
        // following frame would land in the texture.
        if (m_InTarget) EndTarget();
        // Flushed while the scissor is still on; otherwise the last queued shapes would be drawn
        // unclipped.
        Rlgl.DrawRenderBatchActive();
        Raylib.EndScissorMode();
    }

    void ScreenSpace()
    {
        m_Offset = new Vector2(m_Viewport.x, m_Viewport.y);
        m_Scale = new Vector2(m_Viewport.width / DrawList.ReferenceWidth, m_Viewport.height / DrawList.ReferenceHeight);
    }

    Vector2 Map(Vector2 p) => m_Offset + p * m_Scale;

    static RColor ToRl(EColor c) => new(B(c.r), B(c.g), B(c.b), B(c.a));
    /// <summary>
    /// Rounds to the nearest step and clamps: 0.5 gives 127.5 + 0.5 = 128, and 1 gives 255.5, cut
    /// to 255. NaN is caught first because its cast to int has no dependable value.
    /// </summary>
    static byte B(float v) => float.IsNaN(v) ? (byte)0 : (byte)Math.Clamp((int)(v * 255f + 0.5f), 0, 255);

    void Vertex(Vector2 p) => Rlgl.Vertex2f(p.X, p.Y);

    /// <summary>
    /// Draws a fan around the first point, so the outline must be convex or at least wholly visible
    /// from that point. Five points give three triangles, sent as 12 vertices.
    /// </summary>
    void Polygon(ReadOnlySpan<Vector2> pts, EColor color)
    {
        if (pts.Length < 3) return;
        var c = ToRl(color);
        Rlgl.CheckRenderBatchLimit((pts.Length - 2) * 4);
        Rlgl.SetTexture(m_White);
        Rlgl.Begin(RlQuads);
        Rlgl.Color4ub(c.R, c.G, c.B, c.A);
        var p0 = Map(pts[0]);
        for (int i = 1; i + 1 < pts.Length; i++)
        {
            var p2 = Map(pts[i + 1]);
            Rlgl.TexCoord2f(0f, 0f); Vertex(p0);
            Rlgl.TexCoord2f(0f, 0f); Vertex(Map(pts[i]));
            Rlgl.TexCoord2f(0f, 0f); Vertex(p2);
            Rlgl.TexCoord2f(0f, 0f); Vertex(p2);
        }
        Rlgl.End();
    }

    void Sector(Vector2 center, float radius, float startDeg, float endDeg, EColor color)
    {
        // Capped at one turn so that a translucent sector does not blend over itself.
        float span = MathF.Min(endDeg - startDeg, 360f);
        // Written as a negation so that NaN angles are dropped along with empty and reversed
        // spans.
        if (!(span > 0f)) return;
        var c = ToRl(color);
        var center2 = Map(center);
        var r = radius * m_Scale;
        // Segments for a full circle grow with the radius in pixels, and the sector takes its
        // share. A radius of 100 gives 60, so 90 degrees uses 15.
        int full = Math.Clamp((int)(MathF.Max(r.X, r.Y) * 0.6f), 16, 160);
        int n = Math.Max(3, (int)MathF.Ceiling(full * span / 360f));
        float step = span / n * MathF.PI / 180f;
        float a0 = startDeg * MathF.PI / 180f;
        Rlgl.CheckRenderBatchLimit(n * 4);
        Rlgl.SetTexture(m_White);
        Rlgl.Begin(RlQuads);
        Rlgl.Color4ub(c.R, c.G, c.B, c.A);
        // Counter-clockwise as seen on screen: y grows downwards, so the sine is subtracted.
        var prev = center2 + new Vector2(MathF.Cos(a0) * r.X, -MathF.Sin(a0) * r.Y);
        for (int i = 1; i <= n; i++)
        {
            float a = a0 + i * step;
            var p = center2 + new Vector2(MathF.Cos(a) * r.X, -MathF.Sin(a) * r.Y);
            Rlgl.TexCoord2f(0f, 0f); Vertex(center2);
            Rlgl.TexCoord2f(0f, 0f); Vertex(prev);
            Rlgl.TexCoord2f(0f, 0f); Vertex(p);
            Rlgl.TexCoord2f(0f, 0f); Vertex(p);
            prev = p;
        }
        Rlgl.End();
    }

    void Line(Vector2 from, Vector2 to, float thickness, EColor color)
    {
        var a = Map(from); var b = Map(to);
        var d = b - a;
        float len = d.Length();
        if (!(len > 0f)) return;
        // Thickness scales by the mean of both axes: 4 at scales 1 and 2 becomes 6 pixels, 3 on
        // each side of the line.
        float w = thickness * 0.5f * (m_Scale.X + m_Scale.Y);
        var side = new Vector2(-d.Y, d.X) / len * (w * 0.5f);
        var c = ToRl(color);
        Rlgl.CheckRenderBatchLimit(4);
        Rlgl.SetTexture(m_White);
        Rlgl.Begin(RlQuads);
        Rlgl.Color4ub(c.R, c.G, c.B, c.A);
        Rlgl.TexCoord2f(0f, 0f); Vertex(a + side);
        Rlgl.TexCoord2f(0f, 0f); Vertex(a - side);
        Rlgl.TexCoord2f(0f, 0f); Vertex(b - side);
        Rlgl.TexCoord2f(0f, 0f); Vertex(b + side);
        Rlgl.End();
    }

    void Text(string? text, Vector2 topLeft, float size, EColor color)
    {
        if (string.IsNullOrEmpty(text)) return;
        var p = Map(topLeft);
        float px = size * m_Scale.Y;
        if (!(px >= 1f)) return;
        // The text goes to raylib through one reused UTF-8 buffer rather than a native copy made per call.
        int needed = System.Text.Encoding.UTF8.GetMaxByteCount(text.Length) + 1;
        if (m_TextBytes.Length < needed) m_TextBytes = new byte[Math.Max(needed, m_TextBytes.Length * 2)];
        int n = System.Text.Encoding.UTF8.GetBytes(text, m_TextBytes);
        // The buffer may still hold a longer earlier text; the zero keeps its tail from being
        // drawn.
        m_TextBytes[n] = 0;
        fixed (byte* utf8 = m_TextBytes)
        {
            // Whole pixels keep the glyphs sharp.
            Raylib.DrawTextEx(m_Font.font, (sbyte*)utf8, new Vector2(MathF.Round(p.X), MathF.Round(p.Y)), px, 0f, ToRl(color));
        }
    }

    /// <summary>
    /// Each three points form a triangle, and one or two left over are ignored. The three spans run
    /// in parallel, and texture id 0 means plain vertex colours.
    /// </summary>
    void Mesh(ReadOnlySpan<Vector2> pts, ReadOnlySpan<Vector2> uvs, ReadOnlySpan<EColor> cols, int textureId)
    {
        uint tex = m_White;
        bool flipV = false;
        if (textureId != 0)
        {
            var t = Textures.Get(textureId);
            if (t is null)
            {
                if (m_WarnedMissing.Add(textureId)) Log.Warning($"Texture {textureId} is not known; drawn untextured");
            }
            else if (t is Rendering.RenderTexture)
            {
                tex = Target(t).Texture.Id;
                flipV = true; // render textures are stored bottom-up
            }
            else tex = Upload(t).Id;
        }
        for (int start = 0; start + 2 < pts.Length; start += 3)
        {
            // Room is reserved per triangle, so a mesh larger than one batch can be split between
            // triangles.
            Rlgl.CheckRenderBatchLimit(4);
            Rlgl.SetTexture(tex);
            Rlgl.Begin(RlQuads);
            for (int j = 0; j < 4; j++)
            {
                // Corners run 0, 1, 2, 2, which closes the triangle as a quad.
                int k = start + Math.Min(j, 2);
                var c = ToRl(cols[k]);
                Rlgl.Color4ub(c.R, c.G, c.B, c.A);
                var uv = uvs[k];
                Rlgl.TexCoord2f(uv.X, flipV ? 1f - uv.Y : uv.Y);
                Vertex(Map(pts[k]));
            }
            Rlgl.End();
        }
        Rlgl.SetTexture(m_White);
    }

    Texture2D Upload(Rendering.Texture t)
    {
        if (m_Textures.TryGetValue(t.id, out var up))
        {
            if (up.version != t.version)
            {
                // Overwrites the existing GPU texture at its original size, so the pixel array
                // must still cover that width and height.
                fixed (byte* p = t.pixels) Raylib.UpdateTexture(up.texture, p);
                up.version = t.version;
                // The entry is a struct copy; without writing it back, the old version would
                // remain and the pixels would be sent again on each draw.
                m_Textures[t.id] = up;
            }
            return up.texture;
        }
        Texture2D tex;
        // The pixels stay pinned only while raylib copies them to the GPU. The image merely
        // borrows managed memory, so it must not be unloaded through raylib.
        fixed (byte* p = t.pixels)
        {
            var img = new Image { Data = p, Width = t.width, Height = t.height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
            tex = Raylib.LoadTextureFromImage(img);
        }
        Raylib.SetTextureFilter(tex, t.filter == Rendering.TextureFilter.Point ? Raylib_cs.TextureFilter.Point : Raylib_cs.TextureFilter.Bilinear);
        Raylib.SetTextureWrap(tex, TextureWrap.Repeat);
        m_Textures[t.id] = new Uploaded { texture = tex, version = t.version };
        return tex;
    }

    RenderTexture2D Target(Rendering.Texture t)
    {
        if (m_Targets.TryGetValue(t.id, out var rt)) return rt;
        rt = Raylib.LoadRenderTexture(t.width, t.height);
        Raylib.SetTextureFilter(rt.Texture, Raylib_cs.TextureFilter.Bilinear);
        Raylib.SetTextureWrap(rt.Texture, TextureWrap.Clamp);
        // Start transparent so a texture drawn before its first frame shows nothing.
        Raylib.BeginTextureMode(rt);
        Raylib.ClearBackground(new RColor(0, 0, 0, 0));
        Raylib.EndTextureMode();
        m_Targets[t.id] = rt;
        return rt;
    }

    void BeginTarget(int id, int width, int height)
    {
        if (m_InTarget) { Log.Warning("Render textures do not nest; the inner one is drawn into the outer"); return; }
        if (Textures.Get(id) is not Rendering.RenderTexture t) return;
        var rt = Target(t);
        // Sends the queued screen shapes out while the screen and its scissor are still in force.
        Rlgl.DrawRenderBatchActive();
        Raylib.EndScissorMode();
        Raylib.BeginTextureMode(rt);
        Raylib.ClearBackground(new RColor(0, 0, 0, 0));
        Rlgl.DisableBackfaceCulling();
        m_InTarget = true;
        m_Offset = Vector2.Zero;
        m_Scale = Vector2.One;
        m_ScreenClipBase = m_ClipBase;
        // Raising the base to the current depth hides the screen's clips. With three on the stack
        // the base becomes 3 and the texture's own clip is the fourth; EndTarget returns to depth
        // 3 and the old base.
        m_ClipBase = m_ClipDepth;
        PushClipPixels(0, 0, t.width, t.height);
    }

    void EndTarget()
    {
        if (!m_InTarget) return;
        // Must come before the target is left, or the last shapes meant for the texture would go
        // to the screen.
        Rlgl.DrawRenderBatchActive();
        Raylib.EndScissorMode();
        Raylib.EndTextureMode();
        m_InTarget = false;
        // The screen's clips come back as they were, its base too, so they pop again after the texture's pass.
        m_ClipDepth = m_ClipBase;
        m_ClipBase = m_ScreenClipBase;
        ScreenSpace();
        ApplyClip();
    }

    /// <summary>
    /// Cuts the new clip to its parent on the same surface: a parent spanning 0 to 100 and a child
    /// at 80 with width 50 leave 80 to 100. Without overlap the size becomes 0 and nothing shows.
    /// </summary>
    void PushClipPixels(int x, int y, int w, int h)
    {
        var clip = new Clip { x = x, y = y, w = Math.Max(0, w), h = Math.Max(0, h) };
        if (m_ClipDepth > m_ClipBase)
        {
            var p = m_Clips[m_ClipDepth - 1];
            int x0 = Math.Max(clip.x, p.x), y0 = Math.Max(clip.y, p.y);
            int x1 = Math.Min(clip.x + clip.w, p.x + p.w), y1 = Math.Min(clip.y + clip.h, p.y + p.h);
            clip = new Clip { x = x0, y = y0, w = Math.Max(0, x1 - x0), h = Math.Max(0, y1 - y0) };
        }
        if (m_ClipDepth < m_Clips.Length) m_Clips[m_ClipDepth] = clip;
        m_ClipDepth++;
        ApplyClip();
    }

    /// <summary>
    /// The entry underneath is already cut to its own parents, so going back needs no
    /// recalculation.
    /// </summary>
    void PopClip()
    {
        // The viewport's (or the target's) own clip stays.
        if (m_ClipDepth <= m_ClipBase + 1) return;
        m_ClipDepth--;
        ApplyClip();
    }

    void ApplyClip()
    {
        // The scissor acts when a batch is drawn, not when it is queued, so shapes queued under
        // the old clip must go out first.
        Rlgl.DrawRenderBatchActive();
        if (m_ClipDepth == 0) { Raylib.EndScissorMode(); return; }
        var c = m_Clips[Math.Min(m_ClipDepth, m_Clips.Length) - 1];
        Raylib.BeginScissorMode(c.x, c.y, c.w, c.h);
    }

    void FreeReleased()
    {
        int n;
        // One drain hands over at most 64 ids, so it repeats until none are left; 150 ids need at
        // least three passes.
        while ((n = Textures.DrainReleased(m_Released)) > 0)
        {
            for (int i = 0; i < n; i++)
            {
                int id = m_Released[i];
                // An id that was not drawn yet is in neither cache, and both removals then do
                // nothing.
                if (m_Textures.Remove(id, out var up)) Raylib.UnloadTexture(up.texture);
                if (m_Targets.Remove(id, out var rt)) Raylib.UnloadRenderTexture(rt);
            }
        }
    }

    /// <summary>
    /// Call it while the window is still open, since unloading needs the graphics context. Clearing
    /// the caches lets a second call find nothing to unload.
    /// </summary>
    public void Dispose()
    {
        foreach (var up in m_Textures.Values) Raylib.UnloadTexture(up.texture);
        foreach (var rt in m_Targets.Values) Raylib.UnloadRenderTexture(rt);
        m_Textures.Clear();
        m_Targets.Clear();
    }
}
