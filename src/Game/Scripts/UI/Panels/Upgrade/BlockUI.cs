/*
 * Draws one block of a hero's deck as a card with a background, an icon and a wrapped text.
 * RegisterTemplate builds the card and fills the fields, then Init writes the block's content into
 * them.
 */
using System.Numerics;
using Wendhold.Engine;
using Wendhold.Engine.Rendering;
using Wendhold.Engine.UI;
using static Wendhold.Game.UIParts;

namespace Wendhold.Game;

/// <summary>A block of a hero's deck: its background and icon at the first merge level, and its deck text.</summary>
[WidgetTemplate]
public sealed class BlockUI : Behaviour
{
    public const string c_Template = "UI_DeckBlock";
    public const float c_Width = 280f;
    public const float c_Height = 300f;

    public Image? m_Background;
    public Image? m_Icon;
    public Text? m_DescText;

    /// <summary>
    /// The text depends on both hero and block, so Init needs the pair. Nothing is kept: call it
    /// again if the description changes.
    /// </summary>
    public void Init(AllyData _AllyData, BlockData _Block)
    {
        // Index 0 is the first merge level; the icon below must use the same index to match this
        // background.
        if (m_Background is not null) m_Background.sprite = ChoiceManager.Instance.GetBlockSprite(_Block, 0);
        if (m_Icon is not null) m_Icon.sprite = _Block.GetIcon(0);
        if (m_DescText is not null) m_DescText.text = _Block.GetDeckDesc(_AllyData);
    }

    public static void RegisterTemplate()
    {
        Templates.Register(c_Template, go =>
        {
            var rt = go.AddComponent<RectTransform>();
            rt.sizeDelta = new Vector2(c_Width, c_Height);
            var ui = go.AddComponent<BlockUI>();
            Picture(Rect("Card", rt.transform).Stretch(), "rounded", new Color(0.1f, 0.15f, 0.3f, 0.8f));
            // Subtracting the part's width and halving centres it: (280 - 130) / 2 = 75. The icon
            // gets 85, and both are centred 79 down, so keep their offsets in step when resizing.
            ui.m_Background = Picture(Place("Back", rt.transform, (c_Width - 130f) * 0.5f, 14f, 130f, 130f), null, Color.White);
            ui.m_Icon = Picture(Place("Icon", rt.transform, (c_Width - 110f) * 0.5f, 24f, 110f, 110f), null, Color.White);
            var text = Label(Place("Text", rt.transform, 12f, 152f, c_Width - 24f, 140f), "", 30f, TextLight, TextAnchor.UpperCenter);
            text.wrap = true;
            ui.m_DescText = text;
        });
    }
}
