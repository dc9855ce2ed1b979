/*
 * Shows an announced hero as a plain tile with an icon and the word "Soon". It binds no hero data
 * and adds no button, so it has no tap handling of its own; Init just sets the picture.
 */
using System.Numerics;
using Wendhold.Engine;
using Wendhold.Engine.Rendering;
using Wendhold.Engine.UI;
using static Wendhold.Game.UIParts;

namespace Wendhold.Game;

/// <summary>The tile of a hero announced but not in the game yet.</summary>
[WidgetTemplate]
public sealed class FakeAllyUI : Behaviour
{
    public const string c_Template = "UI_FakeAlly";

    public Image? m_Icon;

    public void Init(string _Icon)
    {
        if (m_Icon is not null) m_Icon.sprite = _Icon;
    }

    public static void RegisterTemplate()
    {
        Templates.Register(c_Template, go =>
        {
            var rt = go.AddComponent<RectTransform>();
            // Shares the real hero tile's size, so both kinds line up in the list.
            rt.sizeDelta = new Vector2(AllyUI.c_Width, AllyUI.c_Height);
            var ui = go.AddComponent<FakeAllyUI>();
            Picture(Rect("Back", rt.transform).Stretch(), "rounded", new Color(0.16f, 0.2f, 0.34f, 0.8f));
            // Centred across the tile: (230 - 170) / 2 = 30. It ends 196 down, leaving 16 before
            // the label.
            ui.m_Icon = Picture(Place("Icon", rt.transform, (AllyUI.c_Width - 170f) * 0.5f, 26f, 170f, 170f), null, Color.White);
            Label(Place("Soon", rt.transform, 0f, 212f, AllyUI.c_Width, 60f), "Soon", 40f, new Color(0.7f, 0.76f, 0.9f));
        });
    }
}
