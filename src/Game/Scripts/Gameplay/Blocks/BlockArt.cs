/*
 * Builds the look and hit area of a block out of pictures drawn in code. Register files a painter
 * under a string name for the backgrounds, badge, spikes, crown, merge hint and burst frames, and
 * a static flag lets that happen once per run. Dress then hangs a stack of child objects on a
 * block, looks some of those names up, and stores the resulting parts in the block's fields, where
 * other code can switch them on and fill them in. The painters work in coordinates centred on
 * zero, with shapes reaching about 0.5 either way, while Dress lays parts out in world units
 * around the block's centre. BackgroundSprites hands out the names for a type and registers first,
 * so it can be called before a block has been dressed.
 */
using System.Numerics;
using Wendhold.Engine;
using Wendhold.Engine.Physics;
using Wendhold.Engine.Rendering;

namespace Wendhold.Game;

/// <summary>
/// The look every block shares, whatever its kind: a square tile with the background of its type and merge
/// level, the kind's icon, the frame of its merge level, the "Lv" tag, the trigger gauge, the glow, the spikes,
/// the merge hint, the video badge, and the collider on the "Block" layer that the pointer and the drops find.
/// A kind's template adds its own component and then calls <see cref="Dress"/>.
/// </summary>
public static class BlockArt
{
    /// <summary>The physics layer of blocks.</summary>
    public const string c_Layer = "Block";
    /// <summary>Side of a block's tile in world units.</summary>
    public const float c_Size = 1.1f;
    /// <summary>Where blocks sort in the world, and where the held block sorts.</summary>
    public const int c_Order = 10;
    public const int c_HeldOrder = 30000;
    /// <summary>Where the "Lv" tag sits on the tile and its size, in world units; its top is the tile's highest point.</summary>
    static readonly Vector2 s_TagAt = new(0.34f, 0.5f), s_TagSize = new(0.68f, 0.4f);
    /// <summary>
    /// 0.5 + 0.4 / 2 = 0.7 above the block's centre, which is 0.15 above the tile's own top edge at
    /// 0.55.
    /// </summary>
    public static float TagTop => s_TagAt.Y + s_TagSize.Y / 2f;
    public const string c_HeldLayer = "Overlay";

    /// <summary>
    /// Start of a name completed by the type in lower case, a dash and the level, as in
    /// "block/bg-offensive-0". Registration and lookup both build it through BackgroundSprite, so
    /// the two stay in step.
    /// </summary>
    public const string c_BackgroundPrefix = "block/bg-";
    public const string c_RVBadge = "block/rv-badge";
    public const string c_Spikes = "block/spikes";
    public const string c_Crown = "block/crown";
    public const string c_MergeHint = "block/merge-hint";
    public const string c_RVBurstPrefix = "block/rv-burst-";
    /// <summary>
    /// Shared by Register, which paints this many frames, and Dress, which lists as many names for
    /// the animation.
    /// </summary>
    public const int c_RVBurstFrames = 4;
    /// <summary>
    /// Must not exceed the length of s_LevelFrames: Dress indexes that array with every level below
    /// this count and would throw on a missing colour.
    /// </summary>
    public const int c_LevelCount = 4;

    /// <summary>Frame colours of merge levels 0 to 3: wood, silver, gold, violet.</summary>
    static readonly Color[] s_LevelFrames =
    {
        new(0.55f, 0.42f, 0.28f), new(0.78f, 0.82f, 0.88f), new(1f, 0.78f, 0.2f), new(0.72f, 0.4f, 1f),
    };

    static bool s_Registered;

    /// <summary>The background picture of a block type at a merge level.</summary>
    public static string BackgroundSprite(BlockType type, int level)
        => c_BackgroundPrefix + type.ToString().ToLowerInvariant() + "-" + level.ToString(System.Globalization.CultureInfo.InvariantCulture);

    /// <summary>The backgrounds of a block type, one per merge level.</summary>
    public static List<string> BackgroundSprites(BlockType type)
    {
        Register();
        var list = new List<string>(c_LevelCount);
        for (int i = 0; i < c_LevelCount; i++) list.Add(BackgroundSprite(type, i));
        return list;
    }

    /// <summary>Registers the pictures (once).</summary>
    public static void Register()
    {
        // The flag is set before the work starts, so later calls, including the one in every
        // Dress, return here at once.
        if (s_Registered) return;
        s_Registered = true;
        foreach (var type in Enum.GetValues<BlockType>())
            for (int level = 0; level < c_LevelCount; level++)
            {
                // The shades are declared inside the loop, so each painter lambda captures its own
                // pair and can run later without seeing another level's colours. The same holds
                // for k below.
                var (dark, light) = TypeColors(type, level);
                Sprites.Register(BackgroundSprite(type, level), p => PaintBackground(p, dark, light));
            }
        Sprites.Register(c_RVBadge, PaintRVBadge);
        Sprites.Register(c_Spikes, PaintSpikes);
        Sprites.Register(c_Crown, PaintCrown);
        Sprites.Register(c_MergeHint, PaintMergeHint);
        for (int i = 0; i < c_RVBurstFrames; i++)
        {
            // Progress of the burst, running 0.25, 0.5, 0.75, 1, so the first frame already has
            // some spread.
            float k = (i + 1f) / c_RVBurstFrames;
            Sprites.Register(c_RVBurstPrefix + i.ToString(System.Globalization.CultureInfo.InvariantCulture), p => PaintBurst(p, k));
        }
    }

    /// <summary>Dark and light shades of a type, brighter with each merge level.</summary>
    static (Color dark, Color light) TypeColors(BlockType type, int level)
    {
        // Any type other than the two named gets the green, so a new BlockType still receives a
        // background without a change here.
        Color baseColor = type switch
        {
            BlockType.OFFENSIVE => new Color(0.72f, 0.22f, 0.2f),
            BlockType.DEFENSIVE => new Color(0.2f, 0.42f, 0.75f),
            _ => new Color(0.25f, 0.58f, 0.3f),
        };
        // Ranges from 0 to 0.24 at level 3. The light shade gains all of it and the dark one half:
        // OFFENSIVE red at level 3 is 0.72 + 0.24 = 0.96 light and 0.504 + 0.12 = 0.624 dark.
        float lift = 0.08f * level;
        var dark = new Color(baseColor.r * 0.7f + lift * 0.5f, baseColor.g * 0.7f + lift * 0.5f, baseColor.b * 0.7f + lift * 0.5f);
        var light = new Color(MathF.Min(1f, baseColor.r + lift), MathF.Min(1f, baseColor.g + lift), MathF.Min(1f, baseColor.b + lift));
        return (dark, light);
    }

    static void PaintBackground(ShapePainter p, Color dark, Color light)
    {
        RoundedBox(p, Vector2.Zero, new Vector2(1f), 0.16f, dark);
        // The light face spans -0.36 to 0.44 vertically over a dark box of ±0.5, leaving a rim of
        // 0.06 above and 0.14 below, which reads as a raised tile.
        RoundedBox(p, new Vector2(0f, 0.04f), new Vector2(0.86f, 0.8f), 0.12f, light);
    }

    static void PaintRVBadge(ShapePainter p)
    {
        RoundedBox(p, Vector2.Zero, new Vector2(1f, 0.74f), 0.18f, new Color(0.12f, 0.1f, 0.16f));
        RoundedBox(p, Vector2.Zero, new Vector2(0.86f, 0.6f), 0.14f, new Color(0.98f, 0.72f, 0.1f));
        p.Triangle(new Vector2(-0.14f, -0.2f), new Vector2(-0.14f, 0.2f), new Vector2(0.22f, 0f), new Color(0.12f, 0.1f, 0.16f));
    }

    /// <summary>
    /// Eight rays, 45 degrees apart, move outward and fade as k grows. At k = 0.25 they run from
    /// 0.17 to 0.275 with alpha 0.8; at k = 1 from 0.32 to 0.5 with alpha 0.2.
    /// </summary>
    static void PaintBurst(ShapePainter p, float k)
    {
        var c = new Color(1f, 0.86f, 0.3f, 1f - k * 0.8f);
        for (int i = 0; i < 8; i++)
        {
            float a = i * MathF.Tau / 8f;
            var d = new Vector2(MathF.Cos(a), MathF.Sin(a));
            p.Line(d * (0.12f + 0.2f * k), d * (0.2f + 0.3f * k), 0.08f, c);
        }
    }

    /// <summary>
    /// Two crossed rectangles leave the four corners open and a circle of radius r fills each. r
    /// must be at most half the shorter side, or a rectangle turns inside out. The pieces overlap,
    /// so a translucent colour would be laid down more than once in places.
    /// </summary>
    static void RoundedBox(ShapePainter p, Vector2 center, Vector2 size, float r, Color c)
    {
        var h = size * 0.5f;
        p.Rect(center + new Vector2(-h.X + r, -h.Y), center + new Vector2(h.X - r, h.Y), c);
        p.Rect(center + new Vector2(-h.X, -h.Y + r), center + new Vector2(h.X, h.Y - r), c);
        p.Circle(center + new Vector2(h.X - r, h.Y - r), r, c);
        p.Circle(center + new Vector2(-h.X + r, h.Y - r), r, c);
        p.Circle(center + new Vector2(-h.X + r, -h.Y + r), r, c);
        p.Circle(center + new Vector2(h.X - r, -h.Y + r), r, c);
    }

    /// <summary>Adds the shared pictures and the collider to a block's object and wires them to its fields.</summary>
    public static void Dress(Block block)
    {
        // Has to come before the Sprites.Find calls below, which look up names that Register
        // files.
        Register();
        // Meant for one call per block: a second would add another set of components and children
        // and append four more frames to m_LevelContainers.
        var go = block.gameObject;
        var root = go.transform;
        go.layer = Layers.Define(c_Layer);
        var group = go.AddComponent<SortingGroup>();
        group.sortingOrder = c_Order;
        block.m_SortingGroup = group;

        // The hit area is the bare 1.1 tile; the frame, glow, spikes and overhanging tag lie
        // partly outside it.
        var collider = go.AddComponent<BoxCollider2D>();
        collider.size = new Vector2(c_Size);
        collider.isTrigger = true;

        // Child sorting orders run from -2 here to 9 for the burst and decide what covers what.
        // The glow is 1.44 wide, so 0.12 shows beyond the 1.2 frame on each side. Its colour is
        // not set here.
        var glowGo = new GameObject("Glow", root);
        var glow = glowGo.AddComponent<ShapeRenderer>();
        glow.shape = ShapeKind.RoundedRectangle;
        glow.size = new Vector2(c_Size + 0.34f);
        glow.radius = 0.3f;
        glow.sortingOrder = -2;
        block.m_Glow = glow;
        glowGo.SetActive(false);

        var spikes = new GameObject("Spikes", root);
        var spikeShape = spikes.AddComponent<SpriteRenderer>();
        spikeShape.sprite = Sprites.Find(c_Spikes);
        // At 1.54 wide, the spike bases at 0.3 land 0.46 from the centre, hidden behind the tile,
        // and the tips at 0.5 land at 0.77, well past the frame's edge at 0.6.
        spikeShape.size = new Vector2(c_Size + 0.44f);
        spikeShape.sortingOrder = -1;
        block.m_SpikeContainer = spikes;
        spikes.SetActive(false);

        // Frames are added in ascending order, so the index in m_LevelContainers is the merge
        // level. Only level 0 starts visible. Each is 0.1 larger than the tile and lies beneath
        // it, so a 0.05 rim shows.
        for (int level = 0; level < c_LevelCount; level++)
        {
            var frameGo = new GameObject("Level " + level, root);
            var frame = frameGo.AddComponent<ShapeRenderer>();
            frame.shape = ShapeKind.RoundedRectangle;
            frame.size = new Vector2(c_Size + 0.1f);
            frame.radius = 0.22f;
            frame.color = s_LevelFrames[level];
            frame.sortingOrder = 0;
            block.m_LevelContainers.Add(frameGo);
            frameGo.SetActive(level == 0);
        }

        // The background and the icon get a size and a place in the stack but no sprite; that is
        // left to whoever uses m_Background and m_Icon.
        var bgGo = new GameObject("Background", root);
        var bg = bgGo.AddComponent<SpriteRenderer>();
        bg.size = new Vector2(c_Size);
        bg.sortingOrder = 1;
        block.m_Background = bg;

        var iconGo = new GameObject("Icon", root);
        iconGo.transform.localPosition = new Vector3(0f, 0.05f, 0f);
        var icon = iconGo.AddComponent<SpriteRenderer>();
        icon.size = new Vector2(0.72f);
        icon.sortingOrder = 2;
        block.m_Icon = icon;

        var gaugeGo = new GameObject("Gauge", root);
        gaugeGo.transform.localPosition = new Vector3(0f, -0.4f, 0f);
        var gauge = gaugeGo.AddComponent<BlockGauge>();
        gauge.m_Size = new Vector2(0.78f, 0.1f);
        gauge.color = new Color(1f, 0.93f, 0.45f);
        gauge.sortingOrder = 3;
        block.m_FillImage = gauge;

        var tagGo = new GameObject("LevelTag", root);
        tagGo.transform.localPosition = new Vector3(s_TagAt.X, s_TagAt.Y, 0f);
        var tagBack = tagGo.AddComponent<ShapeRenderer>();
        tagBack.shape = ShapeKind.RoundedRectangle;
        tagBack.size = s_TagSize;
        tagBack.radius = 0.14f;
        tagBack.color = new Color(0.08f, 0.09f, 0.14f, 0.9f);
        tagBack.sortingOrder = 4;
        var tagTextGo = new GameObject("Text", tagGo.transform);
        var tagText = tagTextGo.AddComponent<WorldText>();
        tagText.m_Size = 0.32f;
        tagText.color = Color.White;
        tagText.sortingOrder = 5;
        block.m_LevelText = tagText;

        // Covers x from -0.48 to -0.08, clear of the level tag, which starts at 0. It shares order
        // 6 with the merge hint, which sits at the lower left, so the two do not overlap.
        var crown = new GameObject("LastLevel", root);
        crown.transform.localPosition = new Vector3(-0.28f, 0.5f, 0f);
        var crownShape = crown.AddComponent<SpriteRenderer>();
        crownShape.sprite = Sprites.Find(c_Crown);
        crownShape.size = new Vector2(0.4f, 0.3f);
        crownShape.sortingOrder = 6;
        block.m_LastLevelContainer = crown;
        crown.SetActive(false);

        // Its right part lies over the left end of the gauge, and order 6 against 3 keeps it on
        // top.
        var upgrade = new GameObject("MergeHint", root);
        upgrade.transform.localPosition = new Vector3(-0.4f, -0.34f, 0f);
        var arrow = upgrade.AddComponent<SpriteRenderer>();
        arrow.sprite = Sprites.Find(c_MergeHint);
        arrow.size = new Vector2(0.36f);
        arrow.sortingOrder = 6;
        block.m_UpgradeContainer = upgrade;
        upgrade.SetActive(false);

        // Centred below the tile's lower edge at -0.55, so it straddles that edge and hangs down
        // to about -0.8.
        var rvGo = new GameObject("RVBadge", root);
        rvGo.transform.localPosition = new Vector3(0f, -0.62f, 0f);
        var badge = rvGo.AddComponent<SpriteRenderer>();
        badge.sprite = Sprites.Find(c_RVBadge);
        badge.size = new Vector2(0.5f, 0.37f);
        badge.sortingOrder = 8;
        var burstGo = new GameObject("Burst", rvGo.transform);
        var burst = burstGo.AddComponent<SpriteRenderer>();
        burst.size = new Vector2(1.4f);
        burst.sortingOrder = 9;
        var anim = burstGo.AddComponent<SpriteAnim>();
        anim.m_SpriteRenderer = burst;
        anim.m_FrameDuration = 0.08f;
        // The frames are passed as names, built exactly as in Register; a change to the pattern
        // has to be made in both places. The animation starts disabled, and the burst renderer has
        // no sprite of its own until something sets one.
        for (int i = 0; i < c_RVBurstFrames; i++) anim.m_Sprites.Add(c_RVBurstPrefix + i.ToString(System.Globalization.CultureInfo.InvariantCulture));
        anim.enabled = false;
        var rv = rvGo.AddComponent<BlockRVContainer>();
        rv.m_UISpriteAnim = anim;
        block.m_RVContainer = rv;
        rvGo.SetActive(false);
    }

    /// <summary>Eight spikes round the tile, two on each side, in the unit box.</summary>
    static void PaintSpikes(ShapePainter p)
    {
        var steel = new Color(0.82f, 0.84f, 0.9f);
        var edge = new Color(0.3f, 0.32f, 0.38f);
        const float inner = 0.3f, tip = 0.5f, w = 0.07f;
        for (int side = 0; side < 4; side++)
        {
            float a = side * MathF.PI * 0.5f;
            var outward = new Vector2(MathF.Cos(a), MathF.Sin(a));
            // Outward turned a quarter circle, so it runs along the side. For side 0, outward is
            // (1, 0) and along is (0, 1), putting spikes at heights -0.2 and 0.2.
            var along = new Vector2(-outward.Y, outward.X);
            foreach (float f in new[] { -0.2f, 0.2f })
            {
                var c = outward * inner + along * f;
                // The darker triangle is slightly larger and painted first, so it remains as an
                // outline round the steel one.
                p.Triangle(c - along * (w + 0.02f), c + along * (w + 0.02f), outward * (tip + 0.01f) + along * f, edge);
                p.Triangle(c - along * w, c + along * w, outward * tip + along * f, steel);
            }
        }
    }

    static void PaintCrown(ShapePainter p)
    {
        var gold = new Color(1f, 0.82f, 0.25f);
        var dark = new Color(0.5f, 0.33f, 0.05f);
        p.Rect(new Vector2(-0.5f, -0.45f), new Vector2(0.5f, -0.05f), dark);
        p.Rect(new Vector2(-0.45f, -0.4f), new Vector2(0.45f, -0.08f), gold);
        // The three points start at -0.1, just inside the band's top at -0.08, and overlap one
        // another at the base, so no gaps show.
        p.Triangle(new Vector2(-0.45f, -0.1f), new Vector2(-0.15f, -0.1f), new Vector2(-0.42f, 0.42f), gold);
        p.Triangle(new Vector2(-0.2f, -0.1f), new Vector2(0.2f, -0.1f), new Vector2(0f, 0.48f), gold);
        p.Triangle(new Vector2(0.15f, -0.1f), new Vector2(0.45f, -0.1f), new Vector2(0.42f, 0.42f), gold);
    }

    static void PaintMergeHint(ShapePainter p)
    {
        p.Circle(Vector2.Zero, 0.5f, Color.White);
        // The smaller green disc leaves a white ring 0.08 wide. The arrow's shaft runs up to 0.04,
        // past the head's base at 0.02, to join them without a seam.
        p.Circle(Vector2.Zero, 0.42f, new Color(0.12f, 0.6f, 0.22f));
        p.Triangle(new Vector2(-0.26f, 0.02f), new Vector2(0.26f, 0.02f), new Vector2(0f, 0.3f), Color.White);
        p.Rect(new Vector2(-0.1f, -0.28f), new Vector2(0.1f, 0.04f), Color.White);
    }
}
