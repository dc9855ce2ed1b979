/*
 * Builds a chest's shard tile as a template and fills in its numbers afterwards. RegisterTemplate
 * hands Templates a builder under c_Template; when the builder runs, it adds the widget pieces to
 * the object and keeps those that change in the public fields. Init then writes a shardable's
 * icon, amount and progress into those fields, so it has to come after the builder to show
 * anything.
 */
using System.Numerics;
using Wendhold.Engine;
using Wendhold.Engine.Rendering;
using Wendhold.Engine.UI;
using static Wendhold.Game.UIParts;

namespace Wendhold.Game;

/// <summary>A hero's or card's shards from a chest: its icon on a colour, the amount, and its shard progress as it stands now.</summary>
[WidgetTemplate]
public sealed class ShardableRewardUI : Behaviour
{
    public const string c_Template = "UI_ShardableReward";
    public const float c_Width = 190f;
    public const float c_Height = 260f;

    public Image? m_Background;
    public Image? m_Icon;
    public Text? m_AmountText;
    public Image? m_ShardFill;
    public Text? m_ShardText;
    public ShardableData? m_ShardableData;

    /// <summary>
    /// The shard count and goal are read once, here; a later change to them shows only after
    /// another call. A field that is still null is skipped.
    /// </summary>
    public void Init(ShardableData _Shardable, Color _BackColor, int _Amount)
    {
        m_ShardableData = _Shardable;
        if (m_Background is not null) m_Background.color = _BackColor;
        if (m_Icon is not null) m_Icon.sprite = _Shardable.m_Icon;
        if (m_AmountText is not null) m_AmountText.text = "x" + _Amount.ToString(System.Globalization.CultureInfo.InvariantCulture);
        int count = _Shardable.GetShardCount(), goal = _Shardable.GetShardGoal();
        // A goal of zero or less shows a full bar and keeps the division from running. The cast
        // makes the division fractional: 15 of 20 gives 0.75, where whole numbers would give 0.
        if (m_ShardFill is not null) m_ShardFill.fillAmount = goal > 0 ? (float)count / goal : 1f;
        if (m_ShardText is not null) m_ShardText.text = IntToStr.Format(count) + "/" + IntToStr.Format(goal);
    }

    public static void RegisterTemplate()
    {
        Templates.Register(c_Template, go =>
        {
            var rt = go.AddComponent<RectTransform>();
            rt.Anchor(new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(c_Width, c_Height));
            var ui = go.AddComponent<ShardableRewardUI>();
            Picture(Rect("Edge", rt.transform).Stretch(-6f, -6f, -6f, -2f), RunIcons.CardFrame, new Color(0.06f, 0.08f, 0.16f));
            ui.m_Background = Picture(Rect("Face", rt.transform).Stretch(), RunIcons.CardFrame, Color.White);
            Picture(Rect("Inner", rt.transform).Stretch(10f, 10f, 10f, 80f), RunIcons.CardFrame, new Color(0.08f, 0.11f, 0.24f, 0.85f));
            // Centred by hand: (190 - 130) * 0.5 leaves 30 on each side.
            ui.m_Icon = Picture(Place("Icon", rt.transform, (c_Width - 130f) * 0.5f, 20f, 130f, 130f), null, Color.White);
            ui.m_AmountText = ShadowLabel("Amount", rt.transform, 0f, 140f, c_Width, 44f, "", 38f, TextLight);
            var shards = Place("Shards", rt.transform, 12f, 196f, c_Width - 24f, 50f);
            Picture(shards, GameIcons.Pill, Color.White);
            var fill = Picture(Rect("Fill", shards.transform).Stretch(4f, 4f, 4f, 4f), "pill", new Color(0.4f, 0.85f, 1f));
            fill.fillMethod = FillMethod.Horizontal;
            ui.m_ShardFill = fill;
            ui.m_ShardText = ShadowLabel("Text", shards.transform, 0f, 0f, c_Width - 24f, 50f, "", 28f, TextLight);
        });
    }
}
