/*
 * Shows a star over a text as popup content: the star is fixed by the template, and only the
 * description changes, through Init.
 */
using Wendhold.Engine;
using Wendhold.Engine.Rendering;
using Wendhold.Engine.UI;
using static Wendhold.Game.UIParts;

namespace Wendhold.Game;

/// <summary>Content of a new experience level: the experience star over a description.</summary>
[WidgetTemplate]
public sealed class NewXPLevelUI : Behaviour
{
    public Text? m_DescText;

    /// <summary>Registers the popup content's template.</summary>
    public static void RegisterTemplate()
    {
        Templates.Register(UITemplates.c_NewXPLevelUI, go =>
        {
            var rt = PopupContent(go, 640f, 420f);
            var ui = go.AddComponent<NewXPLevelUI>();
            Picture(Place("Star", rt.transform, 200f, 0f, 240f, 240f), RunIcons.XP, Color.White);
            // The top inset of 250 keeps the text 10 below the star, which ends at 240. With the
            // bottom inset of 20, 150 of the 420 height is left for it, hence the wrapping.
            var desc = Label(Rect("Desc", rt.transform).Stretch(20, 250, 20, 20), "", 64f, new Color(1f, 0.86f, 0.45f));
            desc.wrap = true;
            ui.m_DescText = desc;
        });
    }

    public void Init(string _Desc)
    {
        if (m_DescText is not null) m_DescText.text = _Desc;
    }
}
