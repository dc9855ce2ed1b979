namespace Wendhold.Engine.Rendering;

public enum TextureFilter : byte { Bilinear, Point }

/// <summary>
/// A texture made in code: RGBA pixels (4 bytes a pixel, rows top to bottom) that the drawing backend uploads
/// the first time it is drawn and again after <see cref="Apply"/>. Drawn through <see cref="DrawList.Mesh"/>
/// by its <see cref="id"/>; texture coordinates repeat outside 0..1, so an offset scrolls it.
/// </summary>
public class Texture
{
    internal Texture(int id, string name, int width, int height, bool withPixels)
    {
        this.id = id;
        this.name = name;
        this.width = width;
        this.height = height;
        pixels = withPixels ? new byte[width * height * 4] : Array.Empty<byte>();
    }

    /// <summary>The handle draw commands use; never 0.</summary>
    public int id { get; }
    public string name { get; }
    public int width { get; }
    public int height { get; }
    public TextureFilter filter { get; set; } = TextureFilter.Bilinear;
    /// <summary>RGBA bytes, row by row from the top.</summary>
    public byte[] pixels { get; }
    /// <summary>Grows on every <see cref="Apply"/>; the backend re-uploads when it changes.</summary>
    public int version { get; private set; } = 1;
    public bool released { get; internal set; }

    public void SetPixel(int x, int y, Color color)
    {
        if ((uint)x >= (uint)width || (uint)y >= (uint)height || pixels.Length == 0) return;
        int i = (y * width + x) * 4;
        pixels[i] = ToByte(color.r);
        pixels[i + 1] = ToByte(color.g);
        pixels[i + 2] = ToByte(color.b);
        pixels[i + 3] = ToByte(color.a);
    }

    public Color GetPixel(int x, int y)
    {
        if ((uint)x >= (uint)width || (uint)y >= (uint)height || pixels.Length == 0) return Color.Clear;
        int i = (y * width + x) * 4;
        return new Color(pixels[i] / 255f, pixels[i + 1] / 255f, pixels[i + 2] / 255f, pixels[i + 3] / 255f);
    }

    /// <summary>Marks the pixels changed so the backend uploads them again.</summary>
    public void Apply() => version++;

    static byte ToByte(float v) => (byte)Math.Clamp((int)MathF.Round(Math.Clamp(float.IsNaN(v) ? 0f : v, 0f, 1f) * 255f), 0, 255);
}

/// <summary>A texture a camera renders into; UI images and sprites draw it like any texture.</summary>
public sealed class RenderTexture : Texture
{
    internal RenderTexture(int id, string name, int width, int height) : base(id, name, width, height, withPixels: false) { }
}

/// <summary>Every texture made in code, by handle and by name. Textures live until released.</summary>
public static class Textures
{
    public const int MaxSize = 4096;

    static readonly List<Texture?> s_ById = new() { null };
    static readonly Dictionary<string, Texture> s_ByName = new(StringComparer.Ordinal);
    static readonly List<int> s_Released = new();

    /// <summary>Fills one pixel; x and y count from the top-left.</summary>
    public delegate Color PixelFill(int x, int y);

    /// <summary>A texture of the given size with every pixel from a function. A name in use is replaced.</summary>
    public static Texture Generate(string name, int width, int height, PixelFill fill)
    {
        var t = CreateBlank(name, width, height);
        for (int y = 0; y < t.height; y++)
            for (int x = 0; x < t.width; x++)
                t.SetPixel(x, y, fill(x, y));
        return t;
    }

    /// <summary>A transparent texture to fill with <see cref="Texture.SetPixel"/> and <see cref="Texture.Apply"/>.</summary>
    public static Texture CreateBlank(string name, int width, int height)
    {
        CheckSize(name, ref width, ref height);
        Release(Find(name));
        var t = new Texture(s_ById.Count, name, width, height, withPixels: true);
        Add(t);
        return t;
    }

    public static RenderTexture CreateRenderTexture(string name, int width, int height)
    {
        CheckSize(name, ref width, ref height);
        Release(Find(name));
        var t = new RenderTexture(s_ById.Count, name, width, height);
        Add(t);
        return t;
    }

    /// <summary>The render texture of that name, made at that size when missing.</summary>
    public static RenderTexture GetOrCreateRenderTexture(string name, int width, int height)
        => Find(name) is RenderTexture rt && rt.width == width && rt.height == height ? rt : CreateRenderTexture(name, width, height);

    public static Texture? Find(string name) => name is not null && s_ByName.TryGetValue(name, out var t) ? t : null;

    public static Texture? Get(int id) => id > 0 && id < s_ById.Count ? s_ById[id] : null;

    /// <summary>Frees a texture; its handle draws nothing from now on.</summary>
    public static void Release(Texture? texture)
    {
        if (texture is null || texture.released) return;
        texture.released = true;
        s_ById[texture.id] = null;
        if (s_ByName.TryGetValue(texture.name, out var t) && t == texture) s_ByName.Remove(texture.name);
        s_Released.Add(texture.id);
    }

    /// <summary>Handles released since the last call, for the backend to free; cleared by the call.</summary>
    public static int DrainReleased(Span<int> into)
    {
        int n = Math.Min(into.Length, s_Released.Count);
        for (int i = 0; i < n; i++) into[i] = s_Released[i];
        s_Released.RemoveRange(0, n);
        return n;
    }

    static void Add(Texture t)
    {
        s_ById.Add(t);
        s_ByName[t.name] = t;
    }

    static void CheckSize(string name, ref int width, ref int height)
    {
        if (string.IsNullOrEmpty(name)) throw new ArgumentException("A texture needs a name.");
        if (width < 1 || height < 1 || width > MaxSize || height > MaxSize)
        {
            Log.Error($"Texture '{name}' has a bad size {width}x{height}; made 1x1");
            width = height = 1;
        }
    }
}
