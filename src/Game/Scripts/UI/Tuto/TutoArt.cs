using System.Numerics;
using Wendhold.Engine.Rendering;
using Wendhold.Engine.UI;

namespace Wendhold.Game;

/// <summary>
/// The tutorial's pictures: the pointing hand (open and pressing) reaching in from the upper right so that it never
/// hides below the screen's edge over the buttons at the bottom, and the guide in three moods.
/// </summary>
public static class TutoArt
{
    public const string HandNormal = "tuto_hand";
    public const string HandHold = "tuto_hand_hold";
    public const string GuideExplain = "tuto_guide_explain";
    public const string GuideAction = "tuto_guide_action";
    public const string GuideCongrats = "tuto_guide_congrats";

    /// <summary>Where the fingertip is in the hand's picture, as fractions of its rectangle (y down).</summary>
    public static readonly Vector2 HandTip = new(0.25f, 0.95f);

    /// <summary>The guide's pictures by <see cref="TutoCharacterStance"/>.</summary>
    public static readonly string[] Guides = { GuideExplain, GuideAction, GuideCongrats };

    static bool s_Registered;

    public static void Register()
    {
        if (s_Registered) return;
        s_Registered = true;
        UISprites.Register(HandNormal, static (ref UIPainter p, UIRect r, Color t) => DrawHand(ref p, r, t, false));
        UISprites.Register(HandHold, static (ref UIPainter p, UIRect r, Color t) => DrawHand(ref p, r, t, true));
        UISprites.Register(GuideExplain, static (ref UIPainter p, UIRect r, Color t) => DrawGuide(ref p, GameIcons.Square(r), t, TutoCharacterStance.EXPLAIN));
        UISprites.Register(GuideAction, static (ref UIPainter p, UIRect r, Color t) => DrawGuide(ref p, GameIcons.Square(r), t, TutoCharacterStance.ACTION));
        UISprites.Register(GuideCongrats, static (ref UIPainter p, UIRect r, Color t) => DrawGuide(ref p, GameIcons.Square(r), t, TutoCharacterStance.CONGRATS));
    }

    /// <summary>
    /// The hand in its own frame: u runs from the fingertip up the finger to the wrist, v across it (the curled
    /// fingers on +v, the thumb on -v). Pressing, the finger bends in and a ring shows where it touches.
    /// </summary>
    static void DrawHand(ref UIPainter p, UIRect r, Color t, bool pressed)
    {
        float s = MathF.Min(r.width, r.height);
        var tip = new Vector2(r.x + r.width * HandTip.X, r.y + r.height * HandTip.Y);
        var u = Vector2.Normalize(new Vector2(0.55f, -0.84f)) * s;
        var f = new HandFrame(tip, u, new Vector2(-u.Y, u.X));

        var skin = GameIcons.C(0xFFD2A6, t);
        var shade = GameIcons.C(0xE9A877, t);
        var line = GameIcons.C(0x5B3420, t);
        var sleeve = GameIcons.C(0x3D8BFF, t);
        var sleeveDark = GameIcons.C(0x1F56B8, t);
        float reach = pressed ? 0.08f : 0f;
        float finger = 0.07f;

        if (pressed)
        {
            UISprites.Ring(ref p, new UIRect(tip.X - s * 0.16f, tip.Y - s * 0.16f, s * 0.32f, s * 0.32f), 0.22f, new Color(1f, 1f, 1f, 0.85f * t.a));
            UISprites.Ring(ref p, new UIRect(tip.X - s * 0.1f, tip.Y - s * 0.1f, s * 0.2f, s * 0.2f), 0.3f, GameIcons.C(0xFFE08A, t));
        }

        // The outline: every piece a little larger in the dark colour first.
        float o = s * 0.022f;
        Capsule(ref p, f.P(reach + 0.03f, 0f), f.P(0.44f, 0f), s * finger + o, line);
        Palm(ref p, f, o / s, line);
        Capsule(ref p, f.P(0.55f, -0.06f), f.P(0.42f, -0.2f), s * 0.06f + o, line);
        p.Quad(f.P(0.8f, -0.14f), f.P(0.8f, 0.34f), f.P(1.02f, 0.34f), f.P(1.02f, -0.14f), line);

        // The sleeve, the palm with the curled fingers, the thumb, then the pointing finger.
        p.Quad(f.P(0.82f, -0.12f), f.P(0.82f, 0.32f), f.P(1f, 0.32f), f.P(1f, -0.12f), sleeve);
        p.Quad(f.P(0.82f, -0.12f), f.P(0.82f, 0.32f), f.P(0.87f, 0.32f), f.P(0.87f, -0.12f), sleeveDark);
        Palm(ref p, f, 0f, skin);
        for (int i = 0; i < 3; i++)
        {
            float b = 0.1f + i * 0.085f;
            p.Circle(f.P(0.43f, b), s * 0.052f, line);
            p.Circle(f.P(0.43f, b), s * 0.04f, shade);
        }
        Capsule(ref p, f.P(0.55f, -0.06f), f.P(0.42f, -0.2f), s * 0.06f, skin);
        Capsule(ref p, f.P(reach + 0.03f, 0f), f.P(0.46f, 0f), s * finger, skin);
        p.Circle(f.P(reach + 0.06f, 0.015f), s * 0.028f, GameIcons.C(0xFFF1E0, t));
    }

    /// <summary>The hand's frame: a point at (a, b) lies a along the finger from the tip and b across it.</summary>
    readonly record struct HandFrame(Vector2 Tip, Vector2 U, Vector2 V)
    {
        public Vector2 P(float a, float b) => Tip + U * a + V * b;
    }

    /// <summary>The palm, a rounded block behind the curled fingers, grown by <paramref name="_Grow"/> of the picture's size.</summary>
    static void Palm(ref UIPainter p, HandFrame f, float _Grow, Color c)
    {
        float g = _Grow;
        p.Quad(f.P(0.4f - g, -0.1f - g), f.P(0.4f - g, 0.3f + g), f.P(0.84f + g, 0.3f + g), f.P(0.84f + g, -0.1f - g), c);
        float side = f.U.Length();
        float radius = side * (0.05f + g);
        p.Circle(f.P(0.44f, -0.06f), radius, c);
        p.Circle(f.P(0.44f, 0.26f), radius, c);
        p.Circle(f.P(0.8f, -0.06f), radius, c);
        p.Circle(f.P(0.8f, 0.26f), radius, c);
    }

    static void Capsule(ref UIPainter p, Vector2 a, Vector2 b, float radius, Color c)
    {
        p.Line(a, b, radius * 2f, c);
        p.Circle(a, radius, c);
        p.Circle(b, radius, c);
    }

    /// <summary>The guide: a young squire with a feathered cap, whose face and hand say the mood.</summary>
    static void DrawGuide(ref UIPainter p, UIRect r, Color t, TutoCharacterStance stance)
    {
        Vector2 P(float fx, float fy) => GameIcons.P(r, fx, fy);
        float w = r.width;
        var skin = GameIcons.C(0xFFD2A6, t);
        var dark = GameIcons.C(0x3B2A20, t);
        var tunic = GameIcons.C(0x3D8BFF, t);

        // Shoulders and tunic.
        p.Circle(P(0.5f, 1.02f), w * 0.4f, GameIcons.C(0x1F56B8, t));
        p.Circle(P(0.5f, 1.04f), w * 0.36f, tunic);
        p.Rect(new UIRect(r.x + w * 0.44f, r.y + w * 0.7f, w * 0.12f, w * 0.1f), skin);
        // Head, ears, hair.
        p.Circle(P(0.5f, 0.5f), w * 0.27f, GameIcons.C(0x8D5A3B, t));
        p.Circle(P(0.5f, 0.5f), w * 0.255f, skin);
        p.Circle(P(0.25f, 0.52f), w * 0.05f, skin);
        p.Circle(P(0.75f, 0.52f), w * 0.05f, skin);
        p.Quad(P(0.25f, 0.42f), P(0.75f, 0.42f), P(0.7f, 0.32f), P(0.3f, 0.32f), GameIcons.C(0x7A4A2A, t));
        // The cap with its feather.
        p.Quad(P(0.22f, 0.36f), P(0.78f, 0.36f), P(0.68f, 0.18f), P(0.3f, 0.2f), GameIcons.C(0x2E7D32, t));
        p.Rect(new UIRect(r.x + w * 0.2f, r.y + w * 0.34f, w * 0.6f, w * 0.05f), GameIcons.C(0x1B5E20, t));
        p.Triangle(P(0.62f, 0.22f), P(0.92f, 0.04f), P(0.7f, 0.28f), GameIcons.C(0xE53935, t));

        // Eyes and brows.
        const float eyeY = 0.5f;
        if (stance == TutoCharacterStance.CONGRATS)
        {
            // Happy, closed eyes.
            p.Line(P(0.35f, 0.5f), P(0.4f, 0.46f), w * 0.025f, dark);
            p.Line(P(0.4f, 0.46f), P(0.45f, 0.5f), w * 0.025f, dark);
            p.Line(P(0.55f, 0.5f), P(0.6f, 0.46f), w * 0.025f, dark);
            p.Line(P(0.6f, 0.46f), P(0.65f, 0.5f), w * 0.025f, dark);
        }
        else
        {
            p.Circle(P(0.4f, eyeY), w * 0.035f, dark);
            p.Circle(P(0.6f, eyeY), w * 0.035f, dark);
            p.Circle(P(0.41f, eyeY - 0.012f), w * 0.012f, GameIcons.C(0xFFFFFF, t));
            p.Circle(P(0.61f, eyeY - 0.012f), w * 0.012f, GameIcons.C(0xFFFFFF, t));
        }
        if (stance == TutoCharacterStance.ACTION)
        {
            p.Line(P(0.33f, 0.41f), P(0.45f, 0.44f), w * 0.025f, dark);
            p.Line(P(0.67f, 0.41f), P(0.55f, 0.44f), w * 0.025f, dark);
        }
        else
        {
            p.Line(P(0.34f, 0.42f), P(0.45f, 0.41f), w * 0.022f, dark);
            p.Line(P(0.55f, 0.41f), P(0.66f, 0.42f), w * 0.022f, dark);
        }
        // Cheeks and mouth.
        p.Circle(P(0.33f, 0.6f), w * 0.035f, GameIcons.C(0xF8A5A0, t));
        p.Circle(P(0.67f, 0.6f), w * 0.035f, GameIcons.C(0xF8A5A0, t));
        switch (stance)
        {
            case TutoCharacterStance.EXPLAIN:
                p.Line(P(0.43f, 0.62f), P(0.5f, 0.65f), w * 0.022f, dark);
                p.Line(P(0.5f, 0.65f), P(0.57f, 0.62f), w * 0.022f, dark);
                break;
            case TutoCharacterStance.ACTION:
                UISprites.Ellipse(ref p, new UIRect(r.x + w * 0.45f, r.y + w * 0.6f, w * 0.1f, w * 0.07f), dark);
                // A raised fist at the side.
                p.Circle(P(0.86f, 0.78f), w * 0.08f, GameIcons.C(0x8D5A3B, t));
                p.Circle(P(0.86f, 0.78f), w * 0.068f, skin);
                break;
            default:
                p.Quad(P(0.4f, 0.6f), P(0.6f, 0.6f), P(0.56f, 0.68f), P(0.44f, 0.68f), dark);
                p.Rect(new UIRect(r.x + w * 0.43f, r.y + w * 0.6f, w * 0.14f, w * 0.02f), GameIcons.C(0xFFFFFF, t));
                GameIcons.DrawStar(ref p, P(0.12f, 0.22f), w * 0.08f, GameIcons.C(0xFFC93C, t));
                GameIcons.DrawStar(ref p, P(0.88f, 0.4f), w * 0.06f, GameIcons.C(0xFFC93C, t));
                break;
        }
    }
}
