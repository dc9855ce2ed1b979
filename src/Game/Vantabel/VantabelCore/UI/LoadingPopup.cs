/*
 * Builds the waiting card and animates its ring. Fill lays out the text, then adds the ring, whose
 * dot a Spinner moves on each update. No back action is named, so the back key is held.
 */
using System.Numerics;
using Wendhold.Engine;
using Wendhold.Engine.Rendering;
using Wendhold.Engine.UI;

namespace Wendhold.Publisher;

/// <summary>A small card with a turning ring and a text, while the SDK waits for its server.</summary>
public sealed class LoadingPopup : VantabelPopup
{
    public const string Resource = "VantabelUI/Loading/LoadingPopup";
    public override PopupType kind => PopupType.Loading;

    public Text? m_Text;

    public void Fill(string text)
    {
        var b = Layout();
        // Keeps room for the ring: with the publisher style's padding of 64, the text starts 214
        // units down.
        b.Space(150f);
        m_Text = b.Body(text);
        b.Finish();
        // Added after Layout, which destroys the card's children, so a second Fill replaces the
        // ring.
        var ring = new GameObject("Spinner", card!.transform).AddComponent<RectTransform>()
            .Anchor(new Vector2(0.5f, 0f), new Vector2(0.5f, 0f), new Vector2(0f, 56f), new Vector2(110f, 110f));
        Wendhold.Game.UIParts.Picture(ring, "ring", new Color(0.74f, 0.62f, 1f));
        var dot = new GameObject("Dot", ring.transform).AddComponent<RectTransform>()
            .Anchor(new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(30f, 30f));
        Wendhold.Game.UIParts.Picture(dot, "circle", Color.White);
        dot.gameObject.AddComponent<Spinner>().radius = 45f;
    }

    public static void Build(GameObject go) => Frame<LoadingPopup>(go);
}

/// <summary>Moves its rectangle round a circle on unscaled time (the dot of a loading ring).</summary>
public sealed class Spinner : Behaviour
{
    public float degreesPerSecond = 300f;
    public float radius = 40f;
    float m_Angle = -90f;

    protected override void OnUpdate()
    {
        var rt = GetComponent<RectTransform>();
        if (rt is null) return;
        // The remainder keeps the angle bounded. At 300 degrees per second, 0.1 s turns -90 into
        // -60, about (22.5, -39) at radius 45.
        m_Angle = (m_Angle + degreesPerSecond * Time.unscaledDeltaTime) % 360f;
        float a = m_Angle * MathF.PI / 180f;
        rt.anchoredPosition = new Vector2(MathF.Cos(a), MathF.Sin(a)) * radius;
    }
}
