/*
 * Checks the life bars in two layers. LifeBarTests builds the components by hand and tests their
 * arithmetic: rounding, fill ratio, the anchored sprite fill, the pulse and the effect icons.
 * LifeBarTemplateTests instantiates the registered templates instead, and in two tests draws a
 * frame into a DrawList to see where and in which order the fills appear. Each test resets the
 * runtime before creating objects, and frames are run by hand wherever a result depends on time,
 * destruction or the bar's own update.
 */
using System.Numerics;
using Wendhold.Engine;
using Wendhold.Engine.Rendering;
using Wendhold.Engine.UI;

namespace Wendhold.Game.Tests.Presentation;

public class LifeBarTests
{
    /// <summary>
    /// Builds the objects a LifeBarUI refers to and assigns them. The armour badge is a sibling of
    /// the life container, not its child, so hiding the life bar does not hide the armour with it.
    /// </summary>
    static LifeBarUI UIBar(out Image fill, out Text text, out Text armor, out GameObject armorBadge)
    {
        var go = new GameObject("bar");
        var bar = go.AddComponent<LifeBarUI>();
        var container = new GameObject("container", go.transform);
        fill = new GameObject("fill", container.transform).AddComponent<Image>();
        fill.fillMethod = FillMethod.Horizontal;
        text = new GameObject("text", container.transform).AddComponent<Text>();
        armorBadge = new GameObject("armor", go.transform);
        armor = new GameObject("armorText", armorBadge.transform).AddComponent<Text>();
        bar.m_LifeBarContainer = container;
        bar.m_LifeFillImage = fill;
        bar.m_LifeText = text;
        bar.m_ArmorContainer = armorBadge;
        bar.m_ArmorText = armor;
        return bar;
    }

    /// <summary>
    /// The text rounds halves to the even number, so 12.5 shows 12 and 13.5 shows 14. The fill uses
    /// the unrounded values: 250.5 / 1000.5 is 0.25037, where the shown 250/1000 would give 0.25.
    /// Negative life keeps its sign in the text but fills nothing.
    /// </summary>
    [Theory]
    [InlineData(12.5f, 100f, "12/100", 0.125f)]
    [InlineData(13.5f, 100f, "14/100", 0.135f)]
    [InlineData(100f, 100f, "100/100", 1f)]
    [InlineData(0f, 0f, "0/0", 0f)]       // a total of 0 is an empty bar, never NaN
    [InlineData(5f, 0f, "5/0", 0f)]
    [InlineData(-3f, 40f, "-3/40", 0f)]
    [InlineData(250.5f, 1000.5f, "250/1000", 0.25037f)]
    public void The_screen_bar_shows_rounded_counts_and_fills_by_the_ratio(float life, float total, string shown, float fillAmount)
    {
        Runtime.Reset(1);
        var bar = UIBar(out var fill, out var text, out _, out _);
        bar.SetLife(life, total);
        Assert.Equal(shown, text.text);
        Assert.Equal(fillAmount, fill.fillAmount, 4);
        Assert.False(float.IsNaN(fill.fillAmount));
    }

    [Fact]
    public void The_screen_bar_shows_and_hides_its_parts_and_rounds_armour_half_to_even()
    {
        Runtime.Reset(1);
        var bar = UIBar(out _, out _, out var armor, out var badge);
        bar.EnableArmor(false);
        Assert.False(badge.activeSelf);
        bar.EnableArmor(true);
        bar.SetArmor(2.5f);
        Assert.Equal("2", armor.text);
        bar.SetArmor(3.5f);
        Assert.Equal("4", armor.text);
        bar.EnableLifeBar(false);
        Assert.False(bar.m_LifeBarContainer!.activeSelf);

        // A bar without its optional parts takes every call.
        var bare = new GameObject("bare").AddComponent<LifeBarUI>();
        bare.SetLife(1f, 2f);
        bare.EnableArmor(true);
        bare.SetArmor(1f);
        bare.EnableLifeBar(true);
    }

    /// <summary>
    /// The width is the back's width times the ratio, and x moves left by half of what is missing.
    /// With a back 2 wide and a quarter of the life, the width is 0.5 and x is -(2 - 0.5) / 2 =
    /// -0.75. A total of 0 counts as empty.
    /// </summary>
    [Theory]
    [InlineData(0f, 100f, 0f, -1f)]     // empty: zero width at the left end
    [InlineData(100f, 100f, 2f, 0f)]    // full: as wide as the back, centred
    [InlineData(25f, 100f, 0.5f, -0.75f)]
    [InlineData(10f, 0f, 0f, -1f)]
    public void The_sprite_bar_fill_stays_anchored_at_the_left_end(float life, float total, float width, float x)
    {
        Runtime.Reset(1);
        var go = new GameObject("bar");
        var back = new GameObject("back", go.transform).AddComponent<SpriteRenderer>();
        back.size = new Vector2(2f, 0.3f);
        var fill = new GameObject("fill", go.transform).AddComponent<SpriteRenderer>();
        // The y and z offsets differ from zero so that the last assertion can show that SetLife
        // moves only x.
        fill.transform.localPosition = new Vector3(0f, 0.05f, -0.1f);
        var bar = go.AddComponent<LifeBarSprite>();
        bar.m_Back = back;
        bar.m_LifeFill = fill;
        bar.m_LifeFillTr = fill.transform;
        bar.SetLife(life, total);
        Assert.Equal(width, fill.size.X, 4);
        Assert.Equal(0.3f, fill.size.Y, 4);
        Assert.Equal(new Vector3(x, 0.05f, -0.1f), fill.transform.localPosition);
    }

    /// <summary>
    /// The scale falls in a straight line from 1.3 to 1 over 0.2 s, so each step of 0.05 s takes
    /// off 0.075: 1.225, 1.15, 1.075, 1.
    /// </summary>
    [Fact]
    public void A_pulse_shrinks_the_bar_from_its_factor_to_one_over_its_duration_on_game_time()
    {
        Runtime.Reset(1);
        var bar = new GameObject("bar").AddComponent<LifeBarSprite>();
        bar.m_PulseScaleFactor = 1.3f;
        bar.m_PulseDuration = 0.2f;
        // Pulse takes its first step at once with the length of the latest frame, so this frame is
        // what makes that step 0.05 s, a quarter of the duration.
        Runtime.Frame(0.05f);
        bar.Pulse();
        Assert.Equal(1.3f - 0.3f * 0.25f, bar.transform.localScale.X, 4); // the first step is taken at once
        Runtime.Frame(0.05f);
        Assert.Equal(1.15f, bar.transform.localScale.X, 4);
        Time.timeScale = 0f;
        Runtime.Frame(0.05f);
        Assert.Equal(1.15f, bar.transform.localScale.X, 4); // paused with the game
        Time.timeScale = 1f;
        Runtime.Frame(0.05f);
        Runtime.Frame(0.05f);
        Assert.Equal(1f, bar.transform.localScale.X, 4);
        // Frames without a pulse leave the bar alone (its update passes), and a pulse later steps again.
        Runtime.Frame(0.05f);
        Runtime.Frame(0.05f);
        Assert.Equal(Vector3.One, bar.transform.localScale);
        bar.Pulse(); // restarting begins again from the factor
        Assert.True(bar.transform.localScale.X > 1.2f);
        Runtime.Frame(0.05f);
        Assert.Equal(1.15f, bar.transform.localScale.X, 4);
        for (int i = 0; i < 10; i++) Runtime.Frame(0.05f);
        Assert.Equal(Vector3.One, bar.transform.localScale);
    }

    [Fact]
    public void Effect_icons_are_kept_by_key_and_an_icon_destroyed_elsewhere_only_drops_its_key()
    {
        Runtime.Reset(1);
        Templates.Register("test/effect-icon", go => go.AddComponent<LifeBarEffectUI>());
        var go = new GameObject("enemy bar");
        var bar = go.AddComponent<LifeBarEnemy>();
        bar.m_EffectContainer = new GameObject("icons", go.transform).transform;
        Assert.False(bar.HasEffect("Slow"));
        bar.UnregisterEffect("Slow"); // nothing registered yet
        bar.RegisterEffect("Slow", "test/effect-icon");
        bar.RegisterEffect("Fear", "test/effect-icon");
        Assert.True(bar.HasEffect("Slow"));
        Assert.Equal(2, bar.m_EffectContainer.childCount);

        // Slow was registered first, so its icon is the first child.
        var slowIcon = bar.m_EffectContainer.GetChild(0).gameObject;
        Objects.Destroy(slowIcon);
        // The frame lets the destruction take effect, so the bar then has a key whose icon is
        // gone; unregistering it must still remove the key.
        Runtime.Frame(0.016f);
        bar.UnregisterEffect("Slow");
        Assert.False(bar.HasEffect("Slow"));
        bar.UnregisterEffect("Fear");
        Runtime.Frame(0.016f);
        // A taken-away icon goes back to the pool: no icon shows any more.
        int shown = 0;
        // Counts active icons rather than children, because a pooled icon may remain under the
        // container while switched off.
        for (int i = 0; i < bar.m_EffectContainer.childCount; i++) if (bar.m_EffectContainer.GetChild(i).gameObject.activeSelf) shown++;
        Assert.Equal(0, shown);

        var golem = new GameObject("golem bar").AddComponent<LifeBarGolem>();
        golem.m_CountText = new GameObject("count").AddComponent<Text>();
        golem.SetCountStr("3");
        Assert.Equal("3", golem.m_CountText.text);
    }
}

/// <summary>
/// Works on bars made from the registered templates, so sizes, colours and drawing order come from
/// there and not from the test.
/// </summary>
public class LifeBarTemplateTests
{
    /// <summary>A fresh run with the bar templates, the effects' icons and a main camera ten units high over the origin.</summary>
    static void StartWithCamera()
    {
        Runtime.Reset(1);
        LifeBarTemplates.Register();
        // The icons are the effects' own: they register them with their looks (alone, no earlier test has).
        EnemyEffects.Register();
        var camGo = new GameObject("cam") { tag = Camera.MainCameraTag };
        camGo.transform.position = new Vector3(0f, 0f, -10f);
        camGo.AddComponent<Camera>().orthographicSize = 10f;
    }

    /// <summary>
    /// The enemy is mirrored by a negative x scale, which its child bar would inherit. The bar has
    /// to undo that, or its fill would run from the wrong end.
    /// </summary>
    [Fact]
    public void The_enemy_bar_template_stands_over_its_unit_unmirrored_and_takes_effect_icons()
    {
        StartWithCamera();
        var enemy = new GameObject("enemy");
        enemy.transform.position = new Vector3(2f, 1f, 0f);
        enemy.transform.localScale = new Vector3(-1f, 1f, 1f); // looking left
        var go = Objects.Instantiate(LifeBarTemplates.c_Enemy, enemy.transform)!;
        go.transform.localPosition = new Vector3(0f, 2f, 0f);
        var bar = go.GetComponentInChildren<LifeBarEnemy>()!;
        Assert.False(bar.m_LifeBarContainer!.activeSelf); // hidden until the first hit
        bar.EnableLifeBar(true);
        bar.SetLife(30f, 120f);
        Assert.Equal(0.25f, bar.m_LifeFillImage!.fillAmount, 4);
        bar.RegisterEffect("Fear", LifeBarTemplates.c_EffectPrefix + "Fear");
        Assert.True(bar.HasEffect("Fear"));
        Assert.Equal(1, bar.m_EffectContainer!.childCount);
        // The bar corrects its mirrored scale during a frame, so one must run before the world
        // scale is read and the picture drawn.
        Runtime.Frame(1f / 60f);
        Assert.True(go.transform.lossyScale.X > 0f);

        var list = new DrawList();
        FrameDrawers.DrawAll(list);
        // The fill is drawn a quarter of the way across, just over the unit (2, 3) in the world.
        var centre = new Vector2(540f + 96f * 2f, 960f - 96f * 3f);
        bool fillDrawn = false;
        foreach (var c in list.commands)
        {
            if (c.Kind != DrawCommandKind.Polygon || c.Color.r < 0.8f || c.Color.g > 0.3f) continue;
            var pts = list.points.Slice(c.PointStart, c.PointCount).ToArray();
            float minX = pts.Min(p => p.X), maxX = pts.Max(p => p.X), minY = pts.Min(p => p.Y);
            // The fill's left end is expected at 732 - 67.2 + 2.88, about 667.7, within 6 pixels.
            // Its right end must stop short of the centre, as a quarter-full bar growing from the
            // left does.
            if (MathF.Abs(minX - (centre.X - 0.7f * 96f + 0.03f * 96f)) < 6f && maxX < centre.X && MathF.Abs(minY - centre.Y) < 30f)
                fillDrawn = true;
        }
        // Lists the bounds of each red polygon, used only as the message when no fill matched.
        var seen = string.Join("; ", list.commands.ToArray().Where(c => c.Kind == DrawCommandKind.Polygon && c.Color.r > 0.8f && c.Color.g < 0.3f).Select(c => { var p = list.points.Slice(c.PointStart, c.PointCount).ToArray(); return $"{p.Min(q => q.X):0},{p.Min(q => q.Y):0}..{p.Max(q => q.X):0},{p.Max(q => q.Y):0}"; }));
        Assert.True(fillDrawn, "no red fill from the bar's left end over the unit: " + seen);
    }

    /// <summary>
    /// Both bars are at the same height and 0.3 units apart, so they overlap and the later draw
    /// command ends up on top.
    /// </summary>
    [Fact]
    public void The_keeps_bar_draws_over_the_bars_of_enemies_crowding_it()
    {
        StartWithCamera();
        var keep = Objects.Instantiate(LifeBarTemplates.c_Sprite)!.GetComponent<LifeBarSprite>()!;
        keep.transform.position = new Vector3(0f, 2f, 0f);
        keep.SetLife(150f, 200f);
        // An enemy standing right over the keep's bar, hit once so its own bar shows.
        var enemy = new GameObject("enemy");
        enemy.transform.position = new Vector3(0.3f, 2f, 0f);
        var enemyBar = Objects.Instantiate(LifeBarTemplates.c_Enemy, enemy.transform)!.GetComponentInChildren<LifeBarEnemy>()!;
        enemyBar.EnableLifeBar(true);
        enemyBar.SetLife(60f, 120f);
        Runtime.Frame(1f / 60f);

        var list = new DrawList();
        FrameDrawers.DrawAll(list);
        // -1 means not found. The loop keeps the last red command but the first green one, so
        // keepFill > enemyFill proves that all the green comes after all the red.
        int enemyFill = -1, keepFill = -1;
        var cmds = list.commands;
        for (int i = 0; i < cmds.Length; i++)
        {
            var c = cmds[i].Color;
            if (c.r > 0.8f && c.g < 0.3f && c.b < 0.3f) enemyFill = i;
            if (c.g > 0.8f && c.r < 0.4f && c.b < 0.4f && keepFill < 0) keepFill = i;
        }
        var seen = string.Join(" ", cmds.ToArray().Select(c => $"{c.Kind}:{c.Color.r:0.00}/{c.Color.g:0.00}/{c.Color.b:0.00}"));
        // Must come before the comparison, which a missing enemy fill of -1 would otherwise pass.
        Assert.True(enemyFill >= 0 && keepFill >= 0, $"enemy fill at {enemyFill}, keep fill at {keepFill}: {seen}");
        Assert.True(keepFill > enemyFill, $"the keep's fill ({keepFill}) is drawn before the enemy's ({enemyFill}), under it");
    }

    [Fact]
    public void The_sprite_bar_template_fills_from_the_left()
    {
        Runtime.Reset(1);
        LifeBarTemplates.Register();
        var bar = Objects.Instantiate(LifeBarTemplates.c_Sprite)!.GetComponent<LifeBarSprite>()!;
        bar.SetLife(50f, 200f);
        // A quarter of the life gives 0.75, so the template's back is 3 wide, and x is -(3 - 0.75)
        // / 2 = -1.125.
        Assert.Equal(0.75f, bar.m_LifeFill!.size.X, 4);
        Assert.Equal(-1.125f, bar.m_LifeFillTr!.localPosition.X, 4);
    }
}
