/*
 * Shows an icon with a name under it as popup content: the template lays out both parts empty, and
 * Init fills them on the instance.
 */
using Wendhold.Engine;
using Wendhold.Engine.Rendering;
using Wendhold.Engine.UI;
using static Wendhold.Game.UIParts;

namespace Wendhold.Game;

/// <summary>Content of a newly obtained hero or card: its name and icon.</summary>
[WidgetTemplate]
public sealed class NewShardableUI : Behaviour
{
    public Text? m_NameText;
    public Image? m_Icon;

    /// <summary>Registers the popup content's template.</summary>
    public static void RegisterTemplate()
    {
        Templates.Register(UITemplates.c_NewShardableUI, go =>
        {
            var rt = PopupContent(go, 640f, 380f);
            var ui = go.AddComponent<NewShardableUI>();
            // Centred in the 640 width: (640 - 240) / 2 = 200. The icon ends at 240, so the name
            // at 260 starts 20 below it.
            ui.m_Icon = Picture(Place("Icon", rt.transform, 200f, 0f, 240f, 240f), null, Color.White);
            ui.m_NameText = Label(Place("Name", rt.transform, 0f, 260f, 640f, 100f), "", 60f, TextLight);
        });
    }

    public void Init(string _Name, string? _Icon)
    {
        if (m_NameText is not null) m_NameText.text = _Name;
        if (m_Icon is not null) m_Icon.sprite = _Icon;
    }
}
