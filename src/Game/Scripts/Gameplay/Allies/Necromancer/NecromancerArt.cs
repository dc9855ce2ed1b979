/*
 * Registers painter callbacks under sprite names, then draws each picture from simple shapes when
 * its callback runs. Register is the only entry point, and a static flag makes repeated calls
 * harmless. The painters keep no state: each depends only on its ShapePainter and a shape or level
 * number. Drawing order matters throughout, since later shapes cover earlier ones. BoneAt and
 * Skull are shared building blocks, and the block icons finish with their level stars.
 */
using System.Numerics;
using Wendhold.Engine.Rendering;

namespace Wendhold.Game;

/// <summary>
/// The Necromancer's pictures drawn in code: the bone stack, the bone spikes (three shapes), and the icons of its four
/// blocks ("icon.block.necromancer.bonespikes.1" to ".4" and the others), richer with each merge level.
/// </summary>
public static class NecromancerArt
{
    public const string c_BoneStack = "fx.necro.bonestack";
    /// <summary>
    /// The index follows directly, giving names that end in 0, 1 and 2, whereas icon levels count
    /// from 1.
    /// </summary>
    public const string c_SpikePrefix = "fx.necro.spike.";
    public const int c_SpikeCount = 3;

    static readonly Color Bone = new(0.93f, 0.9f, 0.8f);
    static readonly Color BoneShade = new(0.7f, 0.66f, 0.56f);
    static readonly Color Dark = new(0.16f, 0.12f, 0.2f);
    static readonly Color Ghost = new(0.55f, 0.95f, 0.85f);
    static readonly Color Violet = new(0.55f, 0.3f, 0.8f);
    static readonly Color Stone = new(0.55f, 0.56f, 0.6f);
    static readonly Color StoneDark = new(0.36f, 0.37f, 0.42f);
    static readonly Color Bronze = new(0.78f, 0.56f, 0.25f);

    static bool s_Registered;

    public static void Register()
    {
        if (s_Registered) return;
        s_Registered = true;
        Sprites.Register(c_BoneStack, BonePile, new Vector2(1.1f, 0.8f));
        for (int i = 0; i < c_SpikeCount; i++)
        {
            // A for loop shares one variable among its lambdas, so without this copy a painter run
            // after the loop would see 3 instead of its own index. The level loop copies for the
            // same reason.
            int k = i;
            Sprites.Register(c_SpikePrefix + k.ToString(System.Globalization.CultureInfo.InvariantCulture), p => Spike(p, k), new Vector2(0.7f, 1.1f));
        }
        for (int level = 1; level <= BlockIcons.c_Levels; level++)
        {
            int l = level;
            Sprites.Register(BlockIcons.Name("necromancer.bonespikes", l), p => SpikesIcon(p, l));
            Sprites.Register(BlockIcons.Name("necromancer.bell", l), p => Bell(p, l));
            Sprites.Register(BlockIcons.Name("necromancer.tombstone", l), p => Tombstone(p, l));
            Sprites.Register(BlockIcons.Name("necromancer.reincarnation", l), p => Reincarnation(p, l));
        }
    }

    /// <summary>
    /// Draws a shaft with two knobs at each end, set to either side along the normal n. For a width
    /// of 0.08 the knobs sit 0.044 off the axis with radius 0.048, so each pair overlaps slightly.
    /// The two ends must differ, because normalising a zero vector gives NaN.
    /// </summary>
    static void BoneAt(ShapePainter _P, Vector2 _A, Vector2 _B, float _W)
    {
        _P.Line(_A, _B, _W, Bone);
        var d = Vector2.Normalize(_B - _A);
        var n = new Vector2(-d.Y, d.X) * _W * 0.55f;
        _P.Circle(_A + n, _W * 0.6f, Bone);
        _P.Circle(_A - n, _W * 0.6f, Bone);
        _P.Circle(_B + n, _W * 0.6f, Bone);
        _P.Circle(_B - n, _W * 0.6f, Bone);
    }

    /// <summary>
    /// Every offset and radius is multiplied by _S around _C, so the skull keeps its proportions:
    /// at 1.15 the cranium radius is 0.23, at 0.55 it is 0.11. Eyes and nose come after the bone or
    /// they would be hidden.
    /// </summary>
    static void Skull(ShapePainter _P, Vector2 _C, float _S)
    {
        _P.Circle(_C + new Vector2(0f, 0.04f) * _S, 0.2f * _S, Bone);
        _P.Rect(_C + new Vector2(-0.1f, -0.18f) * _S, _C + new Vector2(0.1f, -0.06f) * _S, Bone);
        _P.Circle(_C + new Vector2(-0.08f, 0.03f) * _S, 0.055f * _S, Dark);
        _P.Circle(_C + new Vector2(0.08f, 0.03f) * _S, 0.055f * _S, Dark);
        _P.Triangle(_C + new Vector2(-0.025f, -0.07f) * _S, _C + new Vector2(0.025f, -0.07f) * _S, _C + new Vector2(0f, -0.02f) * _S, Dark);
    }

    static void BonePile(ShapePainter _P)
    {
        // The translucent shadow goes first so that the bones lie on top of it.
        _P.Ellipse(new Vector2(0f, -0.28f), new Vector2(0.46f, 0.14f), new Color(0f, 0f, 0f, 0.35f));
        BoneAt(_P, new Vector2(-0.36f, -0.22f), new Vector2(0.3f, -0.08f), 0.08f);
        BoneAt(_P, new Vector2(-0.3f, 0.02f), new Vector2(0.34f, -0.26f), 0.08f);
        Skull(_P, new Vector2(0.02f, 0.12f), 1.15f);
    }

    static void Spike(ShapePainter _P, int _Kind)
    {
        // A jagged bone thrusting up from a crack in the ground.
        _P.Ellipse(new Vector2(0f, -0.42f), new Vector2(0.34f, 0.08f), Dark.WithAlpha(0.8f));
        // Kinds 0, 1 and 2 shift the tip by -0.08, 0 and 0.08; the base stays put.
        float lean = (_Kind - 1) * 0.08f;
        _P.Triangle(new Vector2(-0.2f, -0.42f), new Vector2(0.2f, -0.42f), new Vector2(lean, 0.5f), BoneShade);
        _P.Triangle(new Vector2(-0.13f, -0.42f), new Vector2(0.12f, -0.42f), new Vector2(lean - 0.02f, 0.42f), Bone);
        // Kind 2 gets a side shard on the right and kind 0 one on the left, each on the side it
        // leans to; kind 1 has none.
        if (_Kind == 2) _P.Triangle(new Vector2(0.1f, -0.42f), new Vector2(0.32f, -0.42f), new Vector2(0.3f, 0.05f), BoneShade);
        if (_Kind == 0) _P.Triangle(new Vector2(-0.32f, -0.42f), new Vector2(-0.1f, -0.42f), new Vector2(-0.28f, -0.02f), BoneShade);
    }

    static void SpikesIcon(ShapePainter _P, int _Level)
    {
        int n = 1 + _Level;
        for (int i = 0; i < n; i++)
        {
            // Spreads the spikes evenly from -0.3 to 0.3: level 1 puts two at the ends, level 3
            // puts four 0.2 apart. The Max guards against dividing by zero with a single spike.
            float x = -0.3f + i * (0.6f / Math.Max(1, n - 1));
            // Heights cycle through 0.25, 0.35 and 0.45, with the level shifting the start; level
            // 1 begins at 0.35, which puts the outer tip at 0.29.
            float h = 0.25f + 0.1f * ((i + _Level) % 3);
            _P.Triangle(new Vector2(x - 0.1f, -0.26f), new Vector2(x + 0.1f, -0.26f), new Vector2(x, -0.26f + h + 0.2f), BoneShade);
            _P.Triangle(new Vector2(x - 0.06f, -0.26f), new Vector2(x + 0.05f, -0.26f), new Vector2(x - 0.01f, -0.28f + h + 0.16f), Bone);
        }
        // Drawn after the spikes so that the ground strip hides their flat feet at -0.26.
        _P.Rect(new Vector2(-0.42f, -0.32f), new Vector2(0.42f, -0.24f), Dark);
        BlockIcons.LevelStars(_P, _Level);
    }

    static void Bell(ShapePainter _P, int _Level)
    {
        var ghostly = Ghost.WithAlpha(0.8f);
        // The half disc has the same width as the top edge of the quad below, so dome and body
        // join without a step.
        _P.Sector(new Vector2(0f, 0.1f), 0.2f, 0f, 180f, Bronze);
        _P.Quad(new Vector2(-0.2f, 0.1f), new Vector2(0.2f, 0.1f), new Vector2(0.27f, -0.18f), new Vector2(-0.27f, -0.18f), Bronze);
        _P.Rect(new Vector2(-0.3f, -0.24f), new Vector2(0.3f, -0.16f), new Color(0.55f, 0.38f, 0.15f));
        _P.Circle(new Vector2(0f, -0.27f), 0.055f, Dark);
        Skull(_P, new Vector2(0f, -0.01f), 0.55f);
        // Ghostly rings of the toll, one more per level.
        for (int i = 0; i < _Level; i++)
        {
            // Each pass adds a mirrored pair of slanted strokes 0.05 further out, so level 3 has
            // them at 0.33, 0.38 and 0.43.
            float r = 0.33f + i * 0.05f;
            _P.Line(new Vector2(r, -0.05f + i * 0.03f), new Vector2(r - 0.02f, 0.2f + i * 0.04f), 0.035f, ghostly);
            _P.Line(new Vector2(-r, -0.05f + i * 0.03f), new Vector2(-r + 0.02f, 0.2f + i * 0.04f), 0.035f, ghostly);
        }
        BlockIcons.LevelStars(_P, _Level);
    }

    static void Tombstone(ShapePainter _P, int _Level)
    {
        // The dark slab is 0.04 wider on each side than the lighter one painted over it, which
        // leaves a rim.
        _P.Sector(new Vector2(0f, 0.06f), 0.24f, 0f, 180f, StoneDark);
        _P.Rect(new Vector2(-0.24f, -0.28f), new Vector2(0.24f, 0.06f), StoneDark);
        _P.Sector(new Vector2(0f, 0.06f), 0.2f, 0f, 180f, Stone);
        _P.Rect(new Vector2(-0.2f, -0.26f), new Vector2(0.2f, 0.06f), Stone);
        _P.Rect(new Vector2(-0.03f, -0.12f), new Vector2(0.03f, 0.18f), StoneDark);
        _P.Rect(new Vector2(-0.1f, 0.06f), new Vector2(0.1f, 0.11f), StoneDark);
        _P.Rect(new Vector2(-0.36f, -0.34f), new Vector2(0.36f, -0.26f), new Color(0.35f, 0.25f, 0.16f));
        // A bony hand reaching out of the grave; greener with the level.
        var hand = _Level >= 3 ? new Color(0.75f, 1f, 0.7f) : Bone;
        _P.Line(new Vector2(0.28f, -0.28f), new Vector2(0.32f, -0.06f), 0.05f, hand);
        // Three fingers fan out from the wrist, ending at x 0.26, 0.31 and 0.36.
        for (int i = 0; i < 3; i++) _P.Line(new Vector2(0.32f, -0.06f), new Vector2(0.26f + i * 0.05f, 0.04f), 0.03f, hand);
        BlockIcons.LevelStars(_P, _Level);
    }

    static void Reincarnation(ShapePainter _P, int _Level)
    {
        BoneAt(_P, new Vector2(-0.3f, -0.26f), new Vector2(0.28f, -0.18f), 0.06f);
        // A soul rising from the bones in a violet swirl.
        _P.Circle(new Vector2(0f, 0.12f), 0.26f, Violet.WithAlpha(0.45f));
        _P.Circle(new Vector2(0f, 0.14f), 0.15f, Ghost);
        _P.Triangle(new Vector2(-0.13f, 0.1f), new Vector2(0.13f, 0.1f), new Vector2(0.04f, -0.16f), Ghost);
        _P.Circle(new Vector2(-0.05f, 0.17f), 0.03f, Dark);
        _P.Circle(new Vector2(0.05f, 0.17f), 0.03f, Dark);
        // Starting at 1 leaves level 1 without extra stars. Odd steps go right and even ones left,
        // each 0.06 higher: level 3 has one at (0.36, 0.26) and one at (-0.36, 0.32).
        for (int i = 1; i < _Level; i++)
            BlockIcons.Star(_P, new Vector2(-0.36f + (i % 2) * 0.72f, 0.2f + i * 0.06f), 0.06f, Ghost);
        BlockIcons.LevelStars(_P, _Level);
    }
}
