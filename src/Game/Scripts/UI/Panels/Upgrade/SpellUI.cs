/*
 * Shows one spell of a hero as a wide row, its icon on the left and its wrapped description on the
 * right. RegisterTemplate builds the row, and Init fills it from the spell's data.
 */
using System.Numerics;
using Wendhold.Engine;
using Wendhold.Engine.Rendering;
using Wendhold.Engine.UI;
using static Wendhold.Game.UIParts;

namespace Wendhold.Game;

/// <summary>A hero's spell in its deck view: the spell's icon and what it does.</summary>
[WidgetTemplate]
public sealed class SpellUI : Behaviour
{
    public const string c_Template = "UI_DeckSpell";

    public Image? m_Icon;
    public Text? m_Text;

    /// <summary>
    /// The description is read once here, so a later change in its text needs another Init.
    /// </summary>
    public void Init(SpellData _Spell)
    {
        if (m_Icon is not null) m_Icon.sprite = _Spell.m_Icon;
        if (m_Text is not null) m_Text.text = _Spell.GetDesc();
    }

    public static void RegisterTemplate()
    {
        Templates.Register(c_Template, go =>
        {
            var rt = go.AddComponent<RectTransform>();
            rt.sizeDelta = new Vector2(900f, 180f);
            // Must match the 180 in sizeDelta, as a layout group reads this value.
            go.AddComponent<LayoutElement>().preferredHeight = 180f;
            var ui = go.AddComponent<SpellUI>();
            Picture(Rect("Back", rt.transform).Stretch(), "rounded", new Color(0.1f, 0.15f, 0.3f, 0.8f));
            ui.m_Icon = Picture(Place("Icon", rt.transform, 20f, 15f, 150f, 150f), null, Color.White);
            // Starts 20 past the icon's right edge (20 + 150 + 20 = 190) and ends at 880, leaving
            // 20 at the right.
            var text = Label(Place("Text", rt.transform, 190f, 10f, 690f, 160f), "", 38f, TextLight, TextAnchor.MiddleLeft);
            text.wrap = true;
            ui.m_Text = text;
        });
    }
}
