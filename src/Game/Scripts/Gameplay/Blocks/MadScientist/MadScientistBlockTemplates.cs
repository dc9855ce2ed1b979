/*
 * Gives the Mad Scientist's blocks their painted sprites and the templates of the vials, darts and
 * wave they fire. Register calls RegisterArt, sets up the block kinds, then leaves Templates a
 * builder callback for each of the three shots. Shots refer to their looks by name only, a prefix
 * plus an index from 0, and those names have to agree with the ones RegisterArt paints. Icons are
 * numbered from merge level 1 instead, and their painters turn the level into a colour index or a
 * capped count of shapes. Small helpers such as Flask, Drop and Head draw one figure at a given
 * place and size, with later shapes covering earlier ones.
 */
using System.Globalization;
using System.Numerics;
using Wendhold.Engine;
using Wendhold.Engine.Rendering;

namespace Wendhold.Game;

/// <summary>
/// The Mad Scientist's five blocks (vial rack, confusing dart, poison wave, poison burst, cloning vat) with their
/// icons ("icon.block.madscientist.KIND.L", one per merge level), and what they fire: the rack's vials and the darts,
/// whose looks deepen with the block's merge level, and the wave's ring.
/// </summary>
public static class MadScientistBlockTemplates
{
    /// <summary>
    /// The wave has a single look, so this is a whole sprite name, unlike the two prefixes below,
    /// which need an index.
    /// </summary>
    public const string c_WaveSprite = "fx/madscientist-wave";
    const string c_BlockVialSprite = "fx/madscientist-blockvial.";
    const string c_DartSprite = "fx/madscientist-dart.";
    const int c_ShotOrder = ShotLooks.c_Order;

    static readonly Color s_Toxic = MadScientistEffects.s_Toxic;
    static readonly Color s_Purple = new(0.72f, 0.4f, 1f);
    /// <summary>By merge level: the rack's poison from lime to a glowing cyan, the darts' feathers from pink to gold.</summary>
    static readonly Color[] s_VialLevels = { new(0.5f, 0.95f, 0.25f), new(0.3f, 0.95f, 0.45f), new(0.25f, 0.9f, 0.75f), new(0.7f, 1f, 0.3f) };
    /// <summary>
    /// Must have as many entries as s_VialLevels: RegisterArt walks both arrays with the vials'
    /// length, so a shorter one would be read past its end and a longer one would have looks that
    /// are named but never painted.
    /// </summary>
    static readonly Color[] s_DartLevels = { new(1f, 0.5f, 0.8f), new(0.8f, 0.45f, 1f), new(0.55f, 0.5f, 1f), new(1f, 0.82f, 0.3f) };

    public static string Icon(string _Kind, int _Level) => BlockIcons.Name("madscientist." + _Kind, _Level);

    public static void Register()
    {
        RegisterArt();
        // The burst and the cloning vat get only a kind here and no shot template: the burst
        // damages enemies directly and spawns a hit effect, and the vat spawns clone allies.
        GenericBlockTemplates.Kind<Block_MadScientist_PoisonVial>("Block_MadScientist_PoisonVial", s_Toxic);
        GenericBlockTemplates.Kind<Block_MadScientist_ConfusingDart>("Block_MadScientist_ConfusingDart", s_Purple);
        GenericBlockTemplates.Kind<Block_MadScientist_PoisonWave>("Block_MadScientist_PoisonWave", s_Toxic);
        GenericBlockTemplates.Kind<Block_MadScientist_PoisonBurst>("Block_MadScientist_PoisonBurst", new Color(0.75f, 1f, 0.3f));
        GenericBlockTemplates.Kind<Block_MadScientist_MadClone>("Block_MadScientist_MadClone", new Color(0.6f, 0.95f, 0.6f));

        Templates.Register(CombatDamager_BlockPoisonVial.c_Template, go =>
        {
            var vial = go.AddComponent<CombatDamager_BlockPoisonVial>();
            vial.m_Renderer = MadScientistEffects.Vial(go, s_VialLevels[0]);
            // The poison's colour is painted into the level sprites themselves, so the renderer is
            // set to white to lay no tint of its own over them.
            vial.m_Renderer.color = Color.White;
            vial.m_Icons.AddRange(Looks(c_BlockVialSprite, s_VialLevels.Length));
            vial.m_HitFX = MadScientistEffects.c_VialBreakFX;
        });
        Templates.Register(CombatDamager_ConfusingDart.c_Template, go =>
        {
            var dart = go.AddComponent<CombatDamager_ConfusingDart>();
            dart.m_Renderer = ShotLooks.Sprite(go, c_DartSprite + "0", new Vector2(0.8f, 0.3f), "Dart");
            dart.m_Icons.AddRange(Looks(c_DartSprite, s_DartLevels.Length));
            // One sorting step below c_ShotOrder, so that the trail is drawn under what is sorted
            // at that order.
            ShotLooks.Trail(go, s_Purple, 0.12f, 0.15f, 0.7f, c_ShotOrder - 1);
            dart.m_HitFX = EnemyEffects.c_BlockHitFX;
        });
        Templates.Register(CombatDamager_PoisonWave.c_Template, go =>
        {
            var wave = go.AddComponent<CombatDamager_PoisonWave>();
            wave.m_Renderer = ShotLooks.Wave(go, c_WaveSprite);
            wave.m_HitFX = MadScientistEffects.c_VialBreakFX;
        });
    }

    /// <summary>
    /// Has to give the prefix followed by 0 up to _Count - 1, in that order, to match the names
    /// registered in RegisterArt.
    /// </summary>
    static IEnumerable<string> Looks(string _Prefix, int _Count) => ShotLooks.Names(_Prefix, _Count);

    static void RegisterArt()
    {
        Sprites.Register(c_WaveSprite, PaintWave);
        for (int i = 0; i < s_VialLevels.Length; i++)
        {
            // These locals are new in each round, so each painter keeps its own colours; capturing
            // i would let them all see its final value.
            var liquid = s_VialLevels[i];
            var feather = s_DartLevels[i];
            string n = i.ToString(CultureInfo.InvariantCulture);
            Sprites.Register(c_BlockVialSprite + n, p => MadScientistEffects.PaintVial(p, liquid));
            Sprites.Register(c_DartSprite + n, p => PaintDart(p, feather));
        }
        for (int level = 1; level <= BlockIcons.c_Levels; level++)
        {
            // Copied for the same reason: the icon painters would otherwise share the one loop
            // variable and its last value.
            int l = level;
            Sprites.Register(Icon("poisonvial", l), p => PoisonVialIcon(p, l));
            Sprites.Register(Icon("confusingdart", l), p => ConfusingDartIcon(p, l));
            Sprites.Register(Icon("poisonwave", l), p => PoisonWaveIcon(p, l));
            Sprites.Register(Icon("poisonburst", l), p => PoisonBurstIcon(p, l));
            Sprites.Register(Icon("madclone", l), p => MadCloneIcon(p, l));
        }
    }

    /// <summary>The wave's ring in the unit box: a bright green rim over a faint toxic disc.</summary>
    static void PaintWave(ShapePainter _P)
    {
        var rim = new Color(0.85f, 1f, 0.6f);
        _P.Circle(Vector2.Zero, 0.5f, s_Toxic.WithAlpha(0.1f));
        // Each of the 48 steps spans 7.5 degrees and ends at the angle where the next begins, so
        // the ring closes without gaps. Keep it a multiple of 6 for evenly spaced drips: 48 / 6
        // gives eight, 45 degrees apart.
        const int n = 48;
        for (int i = 0; i < n; i++)
        {
            float a0 = i * MathF.Tau / n, a1 = (i + 1) * MathF.Tau / n;
            var d0 = new Vector2(MathF.Cos(a0), MathF.Sin(a0));
            var d1 = new Vector2(MathF.Cos(a1), MathF.Sin(a1));
            _P.Quad(d0 * 0.41f, d0 * 0.5f, d1 * 0.5f, d1 * 0.41f, s_Toxic.WithAlpha(0.85f));
            // The bright line from 0.45 to 0.48 lies inside the green band of 0.41 to 0.5 and is
            // painted after it, which leaves green on both sides.
            _P.Quad(d0 * 0.45f, d0 * 0.48f, d1 * 0.48f, d1 * 0.45f, rim);
            // Drips hanging inside the rim every few steps.
            if (i % 6 == 0) _P.Circle(d0 * 0.37f, 0.03f, s_Toxic.WithAlpha(0.7f));
        }
    }

    /// <summary>A dart pointing +x: a steel tip, a body, and feathers of the level's colour.</summary>
    static void PaintDart(ShapePainter _P, Color _Feather)
    {
        var steel = new Color(0.85f, 0.88f, 0.95f);
        var body = new Color(0.3f, 0.28f, 0.36f);
        _P.Triangle(new Vector2(0.2f, 0.12f), new Vector2(0.5f, 0f), new Vector2(0.2f, -0.12f), steel);
        // Reaches 0.02 into the steel tip so that no gap shows between them. The feathers are
        // mirrored above and below the axis and painted over the body's tail.
        _P.Rect(new Vector2(-0.25f, -0.06f), new Vector2(0.22f, 0.06f), body);
        _P.Triangle(new Vector2(-0.5f, 0.32f), new Vector2(-0.15f, 0.04f), new Vector2(-0.35f, 0f), _Feather);
        _P.Triangle(new Vector2(-0.5f, -0.32f), new Vector2(-0.15f, -0.04f), new Vector2(-0.35f, 0f), _Feather);
    }

    // ---- icons, in the unit box -----------------------------------------------------------------------

    static void PoisonVialIcon(ShapePainter _P, int _Level)
    {
        // A rack of flasks: one more with each level, the front one largest.
        var liquid = s_VialLevels[Math.Clamp(_Level - 1, 0, s_VialLevels.Length - 1)];
        // Stops at three flasks; level 4 is told apart by the last colour of s_VialLevels and by
        // the star added after the loop.
        int n = Math.Min(_Level, 3);
        // Counts down so that flask 0, the largest, is painted last and in front. With three
        // flasks, number 2 is at x 0.2 with size 0.43 and number 0 at x -0.2 with size 0.55.
        for (int i = n - 1; i >= 0; i--)
        {
            float x = (i - (n - 1) * 0.5f) * 0.2f;
            float s = 0.55f - 0.06f * i;
            Flask(_P, new Vector2(x, 0.05f + 0.04f * i), s, liquid);
        }
        if (_Level >= 4) BlockIcons.Star(_P, new Vector2(0.3f, 0.32f), 0.1f, new Color(1f, 0.85f, 0.3f));
        BlockIcons.LevelStars(_P, _Level);
    }

    static void Flask(ShapePainter _P, Vector2 _At, float _S, Color _Liquid)
    {
        // Offsets are written for a flask of size 1, then scaled by _S and moved to _At. The dark
        // shapes come first and slightly larger, so the glass painted over them leaves an outline,
        // 0.06 x _S wide round the belly.
        var outline = new Color(0.1f, 0.12f, 0.14f);
        _P.Circle(_At + new Vector2(0f, -0.1f) * _S, 0.33f * _S, outline);
        _P.Rect(_At + new Vector2(-0.12f, 0.1f) * _S, _At + new Vector2(0.12f, 0.42f) * _S, outline);
        _P.Circle(_At + new Vector2(0f, -0.1f) * _S, 0.27f * _S, MadScientistEffects.s_Glass);
        _P.Rect(_At + new Vector2(-0.07f, 0.12f) * _S, _At + new Vector2(0.07f, 0.38f) * _S, MadScientistEffects.s_Glass);
        // From 190 to 350 degrees is a span of 160 centred on 270, straight down, so the liquid
        // lies in the lower part of the belly.
        _P.Sector(_At + new Vector2(0f, -0.1f) * _S, 0.25f * _S, 190f, 350f, _Liquid);
        _P.Rect(_At + new Vector2(-0.1f, 0.38f) * _S, _At + new Vector2(0.1f, 0.5f) * _S, new Color(0.65f, 0.45f, 0.25f));
        _P.Circle(_At + new Vector2(-0.1f, 0f) * _S, 0.05f * _S, Color.White);
    }

    static void ConfusingDartIcon(ShapePainter _P, int _Level)
    {
        // A dart flying up-right with the stars of confusion turning round its tip.
        var feather = s_DartLevels[Math.Clamp(_Level - 1, 0, s_DartLevels.Length - 1)];
        float c = MathF.Cos(0.6f), s = MathF.Sin(0.6f);
        // Turns a point of the level dart by 0.6 radians, about 34 degrees, shrinks it to 0.75 and
        // shifts it left. The tip (0.5, 0) lands at about (0.26, 0.21), close to the centre the
        // stars are placed around.
        Vector2 R(float x, float y) => new Vector2(x * c - y * s, x * s + y * c) * 0.75f + new Vector2(-0.05f, 0f);
        _P.Triangle(R(0.2f, 0.12f), R(0.5f, 0f), R(0.2f, -0.12f), new Color(0.85f, 0.88f, 0.95f));
        // A quad rather than a rectangle, because the turned corners no longer line up with the
        // axes.
        _P.Quad(R(-0.25f, -0.06f), R(0.22f, -0.06f), R(0.22f, 0.06f), R(-0.25f, 0.06f), new Color(0.3f, 0.28f, 0.36f));
        _P.Triangle(R(-0.5f, 0.3f), R(-0.15f, 0.04f), R(-0.35f, 0f), feather);
        _P.Triangle(R(-0.5f, -0.3f), R(-0.15f, -0.04f), R(-0.35f, 0f), feather);
        // Gives 2, 3, 4 and 4 stars for levels 1 to 4. They share a full turn evenly, on an
        // ellipse wider than it is high.
        int stars = 1 + Math.Min(_Level, 3);
        for (int i = 0; i < stars; i++)
        {
            float a = i * MathF.Tau / stars + 0.5f;
            BlockIcons.Star(_P, new Vector2(0.22f, 0.26f) + new Vector2(MathF.Cos(a) * 0.16f, MathF.Sin(a) * 0.07f), 0.06f, new Color(1f, 0.92f, 0.3f));
        }
        BlockIcons.LevelStars(_P, _Level);
    }

    static void PoisonWaveIcon(ShapePainter _P, int _Level)
    {
        // A drop of poison with rings running out from it, one more ring with each level.
        var c = new Vector2(0f, 0.04f);
        int rings = 1 + Math.Min(_Level, 3);
        // Goes from the outermost ring inwards. With four rings the radius falls from 0.38 to 0.17
        // while alpha rises from 0.4 to 1, so the wave fades as it spreads.
        for (int r = rings - 1; r >= 0; r--)
        {
            float radius = 0.17f + r * 0.07f;
            const int n = 28;
            for (int i = 0; i < n; i++)
            {
                float a0 = i * MathF.Tau / n, a1 = (i + 1) * MathF.Tau / n;
                _P.Line(c + new Vector2(MathF.Cos(a0), MathF.Sin(a0) * 0.8f) * radius, c + new Vector2(MathF.Cos(a1), MathF.Sin(a1) * 0.8f) * radius,
                    0.035f, s_Toxic.WithAlpha(1f - r * 0.2f));
            }
        }
        Drop(_P, c, 0.13f, s_Toxic);
        BlockIcons.LevelStars(_P, _Level);
    }

    static void Drop(ShapePainter _P, Vector2 _C, float _R, Color _Color)
    {
        // The drop is a circle set a little low with a triangle as its point, painted first larger
        // in the dark colour and then in _Color, which leaves a dark edge. With _R = 0.13 the
        // coloured point is 0.195 above _C and the dark one 0.221.
        var dark = MadScientistEffects.s_ToxicDark;
        _P.Circle(_C + new Vector2(0f, -_R * 0.2f), _R * 1.15f, dark);
        _P.Triangle(_C + new Vector2(-_R * 1f, -_R * 0.05f), _C + new Vector2(_R * 1f, -_R * 0.05f), _C + new Vector2(0f, _R * 1.7f), dark);
        _P.Circle(_C + new Vector2(0f, -_R * 0.2f), _R, _Color);
        _P.Triangle(_C + new Vector2(-_R * 0.85f, -_R * 0.1f), _C + new Vector2(_R * 0.85f, -_R * 0.1f), _C + new Vector2(0f, _R * 1.5f), _Color);
        _P.Circle(_C + new Vector2(-_R * 0.35f, _R * 0.05f), _R * 0.28f, Color.White.WithAlpha(0.85f));
    }

    static void PoisonBurstIcon(ShapePainter _P, int _Level)
    {
        // A bursting drop: spikes of light round it, longer with the level.
        var c = new Vector2(0f, 0.05f);
        int spikes = 8;
        // Measured from the centre: 0.33 at level 1 and 0.42 at level 4.
        float len = 0.3f + 0.03f * _Level;
        for (int i = 0; i < spikes; i++)
        {
            float a = i * MathF.Tau / spikes;
            var d = new Vector2(MathF.Cos(a), MathF.Sin(a));
            // The direction turned by a quarter, giving each spike a base 0.12 wide. The base
            // corners are about 0.13 from the centre, so the dark circle of 0.17 painted
            // afterwards hides them.
            var n = new Vector2(-d.Y, d.X) * 0.06f;
            _P.Triangle(c + d * 0.12f + n, c + d * 0.12f - n, c + d * len, i % 2 == 0 ? new Color(0.85f, 1f, 0.35f) : s_Toxic);
        }
        _P.Circle(c, 0.17f, MadScientistEffects.s_ToxicDark);
        _P.Circle(c, 0.13f, new Color(0.75f, 1f, 0.35f));
        // A little skull: the burst hurts.
        _P.Circle(c + new Vector2(-0.045f, 0.02f), 0.03f, MadScientistEffects.s_ToxicDark);
        _P.Circle(c + new Vector2(0.045f, 0.02f), 0.03f, MadScientistEffects.s_ToxicDark);
        _P.Rect(c + new Vector2(-0.04f, -0.08f), c + new Vector2(0.04f, -0.05f), MadScientistEffects.s_ToxicDark);
        BlockIcons.LevelStars(_P, _Level);
    }

    static void MadCloneIcon(ShapePainter _P, int _Level)
    {
        // Heads of the scientist with their wild white hair and goggles: one more clone with each level.
        int n = Math.Min(1 + _Level, 4);
        // Levels 1 to 4 give 2, 3, 4 and 4 heads, painted from right to left, so a head further
        // left overlaps its neighbour.
        for (int i = n - 1; i >= 0; i--)
        {
            // Four heads are set closer together to fit: they span x -0.255 to 0.255, against
            // -0.22 to 0.22 for three.
            float x = (i - (n - 1) * 0.5f) * (n > 3 ? 0.17f : 0.22f);
            // Whole-number division picks the main head, number 0 of two and number 1 of three or
            // four. It keeps full size and sits 0.05 higher than the others.
            float s = i == (n - 1) / 2 ? 1f : 0.82f;
            Head(_P, new Vector2(x, 0.05f - (i == (n - 1) / 2 ? 0f : 0.05f)), 0.5f * s);
        }
        BlockIcons.LevelStars(_P, _Level);
    }

    static void Head(ShapePainter _P, Vector2 _C, float _S)
    {
        var outline = new Color(0.1f, 0.1f, 0.15f);
        var skin = new Color(0.8f, 0.68f, 0.58f);
        var hair = new Color(0.93f, 0.93f, 0.97f);
        _P.Circle(_C + new Vector2(0f, 0.12f) * _S, 0.42f * _S, outline);
        for (int i = 0; i < 5; i++)
        {
            // Five tufts at 18, 54, 90, 126 and 162 degrees, even on both sides of the crown. They
            // are painted before the face, which covers their inner parts.
            float a = MathF.PI * (0.1f + 0.2f * i);
            _P.Circle(_C + new Vector2(MathF.Cos(a) * 0.34f, 0.22f + MathF.Sin(a) * 0.28f) * _S, 0.16f * _S, hair);
        }
        _P.Circle(_C, 0.3f * _S, outline);
        _P.Circle(_C, 0.26f * _S, skin);
        // The goggles' strap, as wide as the skin circle. The lenses go over it, each a dark
        // circle of 0.09 with a green one of 0.065 on top, leaving a thin frame.
        _P.Rect(_C + new Vector2(-0.26f, 0.02f) * _S, _C + new Vector2(0.26f, 0.08f) * _S, outline);
        _P.Circle(_C + new Vector2(-0.11f, 0.05f) * _S, 0.09f * _S, outline);
        _P.Circle(_C + new Vector2(0.11f, 0.05f) * _S, 0.09f * _S, outline);
        _P.Circle(_C + new Vector2(-0.11f, 0.05f) * _S, 0.065f * _S, new Color(0.6f, 1f, 0.5f));
        _P.Circle(_C + new Vector2(0.11f, 0.05f) * _S, 0.065f * _S, new Color(0.6f, 1f, 0.5f));
        _P.Rect(_C + new Vector2(-0.08f, -0.15f) * _S, _C + new Vector2(0.08f, -0.11f) * _S, outline);
    }
}
