using System.Numerics;
using Wendhold.Engine;
using Wendhold.Engine.Rendering;
using Wendhold.Engine.UI;

namespace Wendhold.Publisher;

/// <summary>
/// The SDK's first scene: the main camera, the SDK core's object, the studio logo on a world-space canvas with
/// the publisher's logo under it, the loader ("loader": a turning ring, shown once the loader starts) and the
/// loader component. The program registers it as build index 0, in front of the game's scene.
/// </summary>
public static class VantabelLoaderScene
{
    public const string SceneName = "VantabelLoader";
    /// <summary>Half the camera's height in world units: the logo canvas (scaled by 0.1) is laid out in units of 2.4 reference pixels.</summary>
    public const float CameraSize = 40f;

    public static void Register()
    {
        StudioLogoArt.Register();
        VantabelPopups.RegisterTemplates();
        Scenes.Register(SceneName, Build);
    }

    static void Build()
    {
        BuildBackdrop();
        VantabelStartup.CreateCore();
        BuildLoader();
        new GameObject("VantabelUI").AddComponent<VantabelUI>();
    }

    /// <summary>What the loader looks like without its workings: the camera and the studio logo (showcases use it).</summary>
    public static void BuildBackdrop()
    {
        StudioLogoArt.Register();
        var cam = new GameObject("Main Camera") { tag = Camera.MainCameraTag };
        cam.AddComponent<Camera>().orthographicSize = CameraSize;
        BuildLogo();
    }

    // Built as one piece, so the helper's hooks run once its references are set (also outside a scene build).
    static void BuildLogo() => Objects.Create("StudioLogo", null, BuildLogo);

    static void BuildLogo(GameObject root)
    {
        var canvasGo = new GameObject("LogoCanvas", root.transform);
        canvasGo.AddComponent<RectTransform>();
        var canvas = canvasGo.AddComponent<Canvas>();
        canvas.renderMode = Canvas.RenderMode.WorldSpace;

        var logoRt = Rect("Logo", canvasGo.transform).Anchor(new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(230f, 230f));
        var logo = logoRt.gameObject.AddComponent<Image>();
        logo.color = Color.White;
        logoRt.gameObject.SetActive(false);
        Label(logoRt, "Name", new Vector2(0f, 152f), new Vector2(400f, 40f), StudioLogoArt.StudioName, 34f, StudioLogoArt.Cream);
        Label(logoRt, "Studio", new Vector2(0f, 186f), new Vector2(400f, 24f), "S T U D I O", 17f, StudioLogoArt.Gold);

        var presented = Rect("PelmoraLogo", canvasGo.transform).Anchor(new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(0f, 205f), new Vector2(300f, 60f));
        Label(presented, "PresentedBy", new Vector2(0f, -14f), new Vector2(300f, 18f), "presented by", 13f, new Color(0.78f, 0.72f, 0.95f));
        var mark = Rect("Mark", presented.transform).Anchor(new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(-58f, 12f), new Vector2(20f, 20f));
        Picture(mark, "diamond", new Color(0.72f, 0.55f, 1f));
        Label(presented, "Name", new Vector2(14f, 12f), new Vector2(200f, 30f), "PELMORA", 24f, Color.White);

        var helper = root.AddComponent<VantabelStudioLogoHelper>();
        helper.canvas = canvas;
        helper.logoImage = logo;
        helper.pelmoraLogo.Add(presented.gameObject);
    }

    static void BuildLoader()
    {
        var loader = new GameObject("loader");
        loader.AddComponent<RectTransform>().Stretch();
        loader.AddComponent<Canvas>().sortingOrder = 10;
        var ring = Rect("Ring", loader.transform).Anchor(new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), new Vector2(0f, -230f), new Vector2(84f, 84f));
        Picture(ring, "ring", new Color(1f, 1f, 1f, 0.35f));
        var dot = Rect("Dot", ring.transform).Anchor(new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(22f, 22f));
        Picture(dot, "circle", Color.White);
        dot.gameObject.AddComponent<Spinner>().radius = 34f;
        loader.SetActive(false);
    }

    static RectTransform Rect(string name, Transform parent) => new GameObject(name, parent).AddComponent<RectTransform>();

    static void Picture(RectTransform rt, string sprite, Color color) => Wendhold.Game.UIParts.Picture(rt, sprite, color);

    static void Label(RectTransform parent, string name, Vector2 offset, Vector2 size, string text, float fontSize, Color color)
    {
        var rt = Rect(name, parent.transform).Anchor(new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), offset, size);
        VantabelUIKit.Label(rt, text, fontSize, color);
    }
}

/// <summary>The studio's logo picture ("VantabelResources/StudioLogo"): a keep with a pennant inside a gold ring.</summary>
public static class StudioLogoArt
{
    public const string StudioName = "WENDHOLD";
    public static readonly Color Gold = new(1f, 0.78f, 0.32f);
    public static readonly Color Cream = new(1f, 0.96f, 0.86f);
    static readonly Color Night = new(0.11f, 0.05f, 0.24f);

    public static void Register() => UISprites.Register(VantabelStudioLogoHelper.LogoResourcePath, Draw);

    static void Draw(ref UIPainter p, UIRect r, Color tint)
    {
        float s = MathF.Min(r.width, r.height);
        var o = new Vector2(r.x + (r.width - s) * 0.5f, r.y + (r.height - s) * 0.5f);
        Color gold = Gold.WithAlpha(tint.a), cream = Cream.WithAlpha(tint.a), night = Night.WithAlpha(tint.a);
        Vector2 P(float x, float y) => o + new Vector2(x, y) * s;
        UIRect R(float x, float y, float w, float h) => new(o.X + x * s, o.Y + y * s, w * s, h * s);

        p.Circle(P(0.5f, 0.5f), 0.5f * s, gold);
        p.Circle(P(0.5f, 0.5f), 0.445f * s, night);
        // Ground.
        p.Rect(R(0.17f, 0.76f, 0.66f, 0.035f), gold);
        // Side towers with their battlements.
        p.Rect(R(0.22f, 0.5f, 0.13f, 0.26f), cream);
        p.Rect(R(0.65f, 0.5f, 0.13f, 0.26f), cream);
        for (int i = 0; i < 2; i++)
        {
            p.Rect(R(0.22f + i * 0.085f, 0.455f, 0.045f, 0.05f), cream);
            p.Rect(R(0.65f + i * 0.085f, 0.455f, 0.045f, 0.05f), cream);
        }
        // The keep.
        p.Rect(R(0.35f, 0.36f, 0.3f, 0.4f), cream);
        for (int i = 0; i < 3; i++) p.Rect(R(0.35f + i * 0.125f, 0.31f, 0.05f, 0.055f), cream);
        // Gate and window.
        p.Rect(R(0.45f, 0.62f, 0.1f, 0.14f), night);
        p.Circle(P(0.5f, 0.62f), 0.05f * s, night);
        p.Rect(R(0.475f, 0.44f, 0.05f, 0.08f), gold);
        // Pennant.
        p.Line(P(0.5f, 0.31f), P(0.5f, 0.17f), 0.018f * s, cream);
        p.Triangle(P(0.51f, 0.17f), P(0.64f, 0.205f), P(0.51f, 0.24f), gold);
    }
}
