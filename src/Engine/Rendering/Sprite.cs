using System.Numerics;

namespace Wendhold.Engine.Rendering;

/// <summary>
/// A picture drawn in code or cut from a generated texture. A shape sprite paints itself in the box
/// -0.5..0.5 on both axes (y up); the renderer stretches that box to its size.
/// </summary>
public sealed class Sprite
{
    public Sprite(string name, Action<ShapePainter> paint, Vector2? size = null)
    {
        this.name = name;
        this.paint = paint;
        this.size = size ?? Vector2.One;
    }

    public Sprite(string name, Texture texture, Vector4? uvRect = null, Vector2? size = null)
    {
        this.name = name;
        this.texture = texture;
        uv = uvRect ?? new Vector4(0f, 0f, 1f, 1f);
        this.size = size ?? Vector2.One;
    }

    public string name { get; }
    /// <summary>The size it is drawn at by default, in world units.</summary>
    public Vector2 size { get; }
    public Action<ShapePainter>? paint { get; }
    public Texture? texture { get; }
    /// <summary>The part of the texture: x, y, width, height in 0..1, v from the top.</summary>
    public Vector4 uv { get; }

    /// <summary>Paints the sprite through a painter set up for its unit box.</summary>
    public void Draw(ShapePainter painter)
    {
        if (paint is not null)
        {
            try { paint(painter); }
            catch (Exception ex) { Log.Error($"Sprite '{name}' failed to draw: {ex.Message}"); }
        }
        else if (texture is not null && !texture.released)
            painter.Image(texture.id, new Vector2(-0.5f), new Vector2(0.5f), uv, Color.White);
    }

    /// <summary>Draws into a rectangle of reference pixels (top-left x, y; y down), tinted.</summary>
    public void DrawInRect(DrawList list, float x, float y, float width, float height, Color tint)
    {
        if (!(width > 0f) || !(height > 0f)) return;
        Draw(ShapePainter.shared.Begin(list, ShapePainter.BoxToRect(x, y, width, height), tint));
    }
}

/// <summary>Sprites by name. A name nobody registered draws <see cref="placeholder"/> (logged once).</summary>
public static class Sprites
{
    static readonly Dictionary<string, Sprite> s_Sprites = new(StringComparer.Ordinal);
    static readonly HashSet<string> s_Missing = new(StringComparer.Ordinal);

    public static readonly Color PlaceholderColor = new(1f, 0f, 1f);

    /// <summary>Magenta with a dark cross: impossible to miss on screen.</summary>
    public static readonly Sprite placeholder = new("missing", static p =>
    {
        p.Rect(new Vector2(-0.5f), new Vector2(0.5f), PlaceholderColor);
        var dark = new Color(0.15f, 0f, 0.15f);
        p.Line(new Vector2(-0.45f, -0.45f), new Vector2(0.45f, 0.45f), 0.08f, dark);
        p.Line(new Vector2(-0.45f, 0.45f), new Vector2(0.45f, -0.45f), 0.08f, dark);
    });

    public static Sprite Register(Sprite sprite)
    {
        s_Sprites[sprite.name] = sprite;
        s_Missing.Remove(sprite.name);
        return sprite;
    }

    public static Sprite Register(string name, Action<ShapePainter> paint, Vector2? size = null) => Register(new Sprite(name, paint, size));

    public static bool Has(string name) => name is not null && s_Sprites.ContainsKey(name);

    public static Sprite? Find(string? name) => name is not null && s_Sprites.TryGetValue(name, out var s) ? s : null;

    /// <summary>The sprite of that name, or the placeholder (the first miss of a name is logged).</summary>
    public static Sprite GetOrPlaceholder(string? name)
    {
        if (name is not null && s_Sprites.TryGetValue(name, out var s)) return s;
        if (s_Missing.Add(name ?? "")) Log.Warning($"Sprite not found: '{name}'");
        return placeholder;
    }
}
