using System.Numerics;
using Wendhold.Engine;
using Wendhold.Engine.Rendering;
using Wendhold.Engine.UI;

namespace Wendhold.Game;

/// <summary>
/// Keeps a unit's world-space bar readable: never mirrored with its unit, and not turned against it.
/// </summary>
public sealed class LifeBarFacing : Behaviour, ICarriedThroughLoads
{
    public float m_Scale = 0.01f;

    protected override void OnLateUpdate()
    {
        var parent = transform.parent;
        float sx = parent is null ? 1f : MathF.Sign(parent.lossyScale.X);
        if (sx == 0f) sx = 1f;
        transform.localScale = new Vector3(m_Scale * sx, m_Scale, 1f);
        transform.localRotation = 0f;
    }
}

/// <summary>
/// The life bar templates: "LifeBarEnemy" and "LifeBarGolem" (a small world-space canvas to put as a child above
/// the unit, 1.4 units wide), "LifeBarSprite" (two sprites, for the main base), and the status-effect icons
/// "LifeBarEffect/" + the effect's key, which each effect that shows one registers (<see cref="RegisterEffectIcon"/>).
/// </summary>
public static class LifeBarTemplates
{
    public const string c_Enemy = "LifeBarEnemy";
    public const string c_Golem = "LifeBarGolem";
    public const string c_Sprite = "LifeBarSprite";
    public const string c_EffectPrefix = "LifeBarEffect/";
    public const string c_BackSprite = "lifebar/back";
    public const string c_FillSprite = "lifebar/fill";

    /// <summary>The enemies' bars: world-space canvases over the whole world.</summary>
    public const int c_EnemyBarOrder = -500;
    /// <summary>The keep's bar: drawn over the enemies' bars, so a crowd at the keep never hides the keep's life.</summary>
    public const int c_BaseBarOrder = c_EnemyBarOrder + 1;

    static readonly Color s_Back = new(0.1f, 0.09f, 0.12f, 0.9f);
    static readonly Color s_EnemyFill = new(0.9f, 0.22f, 0.2f);
    static readonly Color s_BaseFill = new(0.3f, 0.85f, 0.3f);
    static readonly Color s_BaseFrame = new(0.95f, 0.93f, 0.84f);

    public static void Register()
    {
        if (!Sprites.Has(c_BackSprite))
        {
            Sprites.Register(c_BackSprite, static p => p.Rect(new Vector2(-0.5f), new Vector2(0.5f), Color.White));
            Sprites.Register(c_FillSprite, static p => p.Rect(new Vector2(-0.5f), new Vector2(0.5f), Color.White));
        }
        Templates.Register(c_Enemy, go => BuildEnemy(go, golem: false));
        Templates.Register(c_Golem, go => BuildEnemy(go, golem: true));
        Templates.Register(c_Sprite, BuildSprite);
    }

    static RectTransform Rect(GameObject go, Vector2 anchorMin, Vector2 anchorMax, Vector2 offsetMin, Vector2 offsetMax)
    {
        var r = go.GetComponent<RectTransform>() ?? go.AddComponent<RectTransform>();
        r.anchorMin = anchorMin;
        r.anchorMax = anchorMax;
        r.pivot = new Vector2(0.5f, 0.5f);
        r.anchoredPosition = (offsetMin + offsetMax) * 0.5f;
        r.sizeDelta = offsetMax - offsetMin;
        return r;
    }

    static void BuildEnemy(GameObject go, bool golem)
    {
        var canvas = go.AddComponent<Canvas>();
        canvas.renderMode = Canvas.RenderMode.WorldSpace;
        canvas.sortingOrder = c_EnemyBarOrder;
        var root = go.AddComponent<RectTransform>();
        root.sizeDelta = new Vector2(140f, 44f);
        go.AddComponent<LifeBarFacing>();

        var barGo = new GameObject("Bar", go.transform);
        Rect(barGo, Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero);
        LifeBarEnemy bar = golem ? barGo.AddComponent<LifeBarGolem>() : barGo.AddComponent<LifeBarEnemy>();
        bar.m_PulseScaleFactor = 1.25f;
        bar.m_PulseDuration = 0.15f;

        var container = new GameObject("Container", barGo.transform);
        Rect(container, new Vector2(0f, 0.5f), new Vector2(1f, 1f), Vector2.Zero, Vector2.Zero);
        var back = new GameObject("Back", container.transform).AddComponent<Image>();
        Rect(back.gameObject, Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero);
        back.color = s_Back;
        back.raycastTarget = false;
        var fill = new GameObject("Fill", container.transform).AddComponent<Image>();
        Rect(fill.gameObject, Vector2.Zero, Vector2.One, new Vector2(3f, 3f), new Vector2(-3f, -3f));
        fill.color = s_EnemyFill;
        fill.fillMethod = FillMethod.Horizontal;
        fill.raycastTarget = false;
        bar.m_LifeBarContainer = container;
        bar.m_LifeFillImage = fill;

        var armor = new GameObject("Armor", barGo.transform);
        Rect(armor, new Vector2(0f, 0.5f), new Vector2(0f, 1f), new Vector2(-30f, -4f), new Vector2(0f, 4f));
        var shield = armor.AddComponent<Image>();
        shield.sprite = "circle";
        shield.color = new Color(0.7f, 0.75f, 0.82f);
        shield.raycastTarget = false;
        var armorText = new GameObject("ArmorText", armor.transform).AddComponent<Text>();
        Rect(armorText.gameObject, Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero);
        armorText.fontSize = 18f;
        armorText.alignment = TextAnchor.MiddleCenter;
        armorText.color = new Color(0.1f, 0.1f, 0.15f);
        armor.SetActive(false);
        bar.m_ArmorContainer = armor;
        bar.m_ArmorText = armorText;

        var effects = new GameObject("Effects", barGo.transform);
        Rect(effects, new Vector2(0f, 0f), new Vector2(1f, 0.5f), Vector2.Zero, Vector2.Zero);
        var layout = effects.AddComponent<HorizontalLayoutGroup>();
        layout.spacing = 4f;
        layout.childAlignment = TextAnchor.MiddleCenter;
        bar.m_EffectContainer = effects.transform;

        if (bar is LifeBarGolem g)
        {
            var count = new GameObject("Count", barGo.transform).AddComponent<Text>();
            Rect(count.gameObject, new Vector2(1f, 0.5f), new Vector2(1f, 1f), new Vector2(4f, -6f), new Vector2(60f, 6f));
            count.fontSize = 26f;
            count.alignment = TextAnchor.MiddleLeft;
            count.color = Color.White;
            g.m_CountText = count;
        }
        // Enemies show their bar from their first hit.
        container.SetActive(false);
    }

    static void BuildSprite(GameObject go)
    {
        // The keep's bar draws over the enemies that crowd round the keep, and over their own bars: an opaque back
        // in a light frame, so a body behind it never shows through the life lost.
        go.AddComponent<WorldOverlay>().sortingOrder = c_BaseBarOrder;
        var frame = new GameObject("Frame", go.transform).AddComponent<SpriteRenderer>();
        frame.spriteName = c_BackSprite;
        frame.size = new Vector2(3.14f, 0.5f);
        frame.color = s_BaseFrame;
        frame.sortingOrder = 31999;
        var back = new GameObject("Back", go.transform).AddComponent<SpriteRenderer>();
        back.spriteName = c_BackSprite;
        back.size = new Vector2(3f, 0.36f);
        back.color = s_Back.WithAlpha(1f);
        back.sortingOrder = 32000;
        var fill = new GameObject("Fill", go.transform).AddComponent<SpriteRenderer>();
        fill.spriteName = c_FillSprite;
        fill.size = new Vector2(3f, 0.36f);
        fill.color = s_BaseFill;
        fill.sortingOrder = 32001;
        var armor = new GameObject("Armor", go.transform);
        armor.transform.localPosition = new Vector3(-1.75f, 0f, 0f);
        var shield = armor.AddComponent<ShapeRenderer>();
        shield.shape = ShapeKind.Circle;
        shield.size = new Vector2(0.62f, 0.62f);
        shield.color = new Color(0.7f, 0.76f, 0.86f);
        shield.outlineColor = new Color(0.25f, 0.3f, 0.4f);
        shield.outlineWidth = 0.05f;
        shield.sortingOrder = 32002;
        var count = new GameObject("Count", armor.transform).AddComponent<WorldText>();
        count.m_Size = 0.3f;
        count.color = new Color(0.1f, 0.12f, 0.2f);
        count.sortingOrder = 32003;
        armor.SetActive(false);
        var bar = go.AddComponent<LifeBarSprite>();
        bar.m_Back = back;
        bar.m_LifeFill = fill;
        bar.m_LifeFillTr = fill.transform;
        bar.m_ArmorContainer = armor;
        bar.m_ArmorText = count;
    }

    /// <summary>
    /// Registers a status effect's icon on the enemy life bar, "LifeBarEffect/" + its key: a glyph on a disc of its
    /// colour (the effect declares it, <see cref="IStatusEffect.RegisterLooks"/>).
    /// </summary>
    public static void RegisterEffectIcon(string key, Color color, string glyph)
    {
        Templates.Register(c_EffectPrefix + key, go =>
        {
            var r = go.AddComponent<RectTransform>();
            r.sizeDelta = new Vector2(24f, 24f);
            var img = go.AddComponent<Image>();
            img.sprite = "circle";
            img.color = color;
            img.raycastTarget = false;
            var t = new GameObject("Glyph", go.transform).AddComponent<Text>();
            Rect(t.gameObject, Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero);
            t.text = glyph;
            t.fontSize = 18f;
            t.alignment = TextAnchor.MiddleCenter;
            t.color = Color.White;
            go.AddComponent<LifeBarEffectUI>();
        });
    }
}
