using System.Numerics;
using Wendhold.Engine.Rendering;
using Wendhold.Engine.UI;
using static Wendhold.Game.GameIcons;

namespace Wendhold.Game;

/// <summary>
/// The pictures of the dungeon cards: each dungeon's emblem (an anvil for the gear vault, the golem's head for the
/// quarry), the patterns behind them, the soft gradient their colour tints and the clock of the refill line.
/// </summary>
public static class DungeonArt
{
    public const string GearIcon = "dungeon_gear_icon";
    public const string GolemIcon = "dungeon_golem_icon";
    public const string BrickMotif = "dungeon_motif_bricks";
    public const string RockMotif = "dungeon_motif_rocks";
    public const string Gradient = "dungeon_gradient";
    public const string Clock = "dungeon_clock";

    static bool s_Registered;
    // The quarry's boulders: x, y (fractions of the card) and size (of its height), three numbers each.
    static readonly float[] s_Rocks = { 0.08f, 0.2f, 0.1f, 0.3f, 0.7f, 0.14f, 0.55f, 0.3f, 0.09f, 0.82f, 0.28f, 0.12f,
        0.72f, 0.82f, 0.11f, 0.9f, 0.5f, 0.08f, 0.18f, 0.62f, 0.06f, 0.44f, 0.78f, 0.07f, 0.62f, 0.58f, 0.05f };

    public static void Register()
    {
        if (s_Registered) return;
        s_Registered = true;

        UISprites.Register(GearIcon, static (ref UIPainter p, UIRect r, Color t) =>
        {
            r = Square(r);
            // An anvil on its block, a hammer leaning over it, sparks above.
            p.Quad(P(r, 0.08f, 0.42f), P(r, 0.9f, 0.42f), P(r, 0.76f, 0.58f), P(r, 0.24f, 0.58f), C(0x546E7A, t));
            p.Triangle(P(r, 0.08f, 0.42f), P(r, 0.24f, 0.42f), P(r, 0.24f, 0.52f), C(0x37474F, t));
            p.Rect(new UIRect(r.x + r.width * 0.36f, r.y + r.height * 0.58f, r.width * 0.28f, r.height * 0.14f), C(0x455A64, t));
            p.Quad(P(r, 0.22f, 0.72f), P(r, 0.78f, 0.72f), P(r, 0.84f, 0.88f), P(r, 0.16f, 0.88f), C(0x37474F, t));
            p.Rect(new UIRect(r.x + r.width * 0.14f, r.y + r.height * 0.4f, r.width * 0.7f, r.height * 0.04f), C(0x90A4AE, t));
            p.Line(P(r, 0.46f, 0.36f), P(r, 0.82f, 0.06f), r.width * 0.06f, C(0x8D6E63, t));
            p.Quad(P(r, 0.32f, 0.2f), P(r, 0.46f, 0.08f), P(r, 0.62f, 0.28f), P(r, 0.48f, 0.4f), C(0xB0BEC5, t));
            p.Circle(P(r, 0.2f, 0.2f), r.width * 0.035f, C(0xFFD54F, t));
            p.Circle(P(r, 0.12f, 0.3f), r.width * 0.025f, C(0xFFB300, t));
            p.Circle(P(r, 0.26f, 0.08f), r.width * 0.025f, C(0xFFE082, t));
        });
        UISprites.Register(GolemIcon, static (ref UIPainter p, UIRect r, Color t) =>
        {
            r = Square(r);
            // A blocky stone head with glowing eyes and a cracked brow.
            Span<Vector2> head = stackalloc Vector2[6];
            head[0] = P(r, 0.2f, 0.14f); head[1] = P(r, 0.8f, 0.1f); head[2] = P(r, 0.92f, 0.46f);
            head[3] = P(r, 0.78f, 0.9f); head[4] = P(r, 0.24f, 0.92f); head[5] = P(r, 0.08f, 0.5f);
            p.Polygon(head, C(0x6D6152, t));
            p.Quad(P(r, 0.22f, 0.18f), P(r, 0.78f, 0.14f), P(r, 0.82f, 0.36f), P(r, 0.18f, 0.38f), C(0x8A7B68, t));
            p.Quad(P(r, 0.18f, 0.4f), P(r, 0.82f, 0.38f), P(r, 0.8f, 0.46f), P(r, 0.2f, 0.48f), C(0x4E443A, t));
            p.Circle(P(r, 0.35f, 0.5f), r.width * 0.07f, C(0xFFB74D, t));
            p.Circle(P(r, 0.65f, 0.5f), r.width * 0.07f, C(0xFFB74D, t));
            p.Circle(P(r, 0.35f, 0.5f), r.width * 0.035f, C(0xFFF3E0, t));
            p.Circle(P(r, 0.65f, 0.5f), r.width * 0.035f, C(0xFFF3E0, t));
            p.Rect(new UIRect(r.x + r.width * 0.32f, r.y + r.height * 0.7f, r.width * 0.36f, r.height * 0.07f), C(0x3E362E, t));
            p.Line(P(r, 0.5f, 0.14f), P(r, 0.44f, 0.28f), r.width * 0.025f, C(0x3E362E, t));
            p.Line(P(r, 0.44f, 0.28f), P(r, 0.52f, 0.36f), r.width * 0.025f, C(0x3E362E, t));
        });
        UISprites.Register(BrickMotif, static (ref UIPainter p, UIRect r, Color t) =>
        {
            // Rows of staggered bricks, drawn in the tint (its alpha keeps them faint).
            const int rows = 6;
            float h = r.height / rows;
            float w = h * 2.2f;
            for (int row = 0; row < rows; row++)
            {
                float offset = row % 2 == 0 ? 0f : -w * 0.5f;
                for (float x = r.x + offset; x < r.x + r.width; x += w)
                {
                    float x0 = MathF.Max(x + 3f, r.x), x1 = MathF.Min(x + w - 3f, r.x + r.width);
                    if (x1 > x0) p.Rect(new UIRect(x0, r.y + row * h + 3f, x1 - x0, h - 6f), t);
                }
            }
        });
        UISprites.Register(RockMotif, static (ref UIPainter p, UIRect r, Color t) =>
        {
            // Scattered boulders of a quarry floor, at fixed places across the card.
            var spots = s_Rocks;
            for (int i = 0; i + 2 < spots.Length; i += 3)
            {
                var c = P(r, spots[i], spots[i + 1]);
                float s = r.height * spots[i + 2] * 1.6f;
                p.Quad(c + new Vector2(-s, 0f), c + new Vector2(-s * 0.4f, -s * 0.8f), c + new Vector2(s * 0.7f, -s * 0.6f), c + new Vector2(s, s * 0.3f), t);
                p.Triangle(c + new Vector2(-s, 0f), c + new Vector2(s, s * 0.3f), c + new Vector2(-s * 0.2f, s * 0.6f), t);
            }
        });
        UISprites.Register(Gradient, static (ref UIPainter p, UIRect r, Color t) =>
        {
            // The tint, strong on the left and fading to the right.
            const int bands = 16;
            float w = r.width / bands;
            for (int i = 0; i < bands; i++)
            {
                float a = 1f - 0.85f * i / (bands - 1);
                p.Rect(new UIRect(r.x + i * w, r.y, w + 1f, r.height), new Color(t.r, t.g, t.b, t.a * a));
            }
        });
        UISprites.Register(Clock, static (ref UIPainter p, UIRect r, Color t) =>
        {
            r = Square(r);
            p.Circle(r.center, r.width * 0.48f, C(0x37474F, t));
            p.Circle(r.center, r.width * 0.4f, C(0xECEFF1, t));
            p.Line(r.center, P(r, 0.5f, 0.2f), r.width * 0.08f, C(0x263238, t));
            p.Line(r.center, P(r, 0.72f, 0.58f), r.width * 0.07f, C(0x263238, t));
            p.Circle(r.center, r.width * 0.06f, C(0xE53935, t));
        });
    }
}
