/*
 * Lists dungeon keys side by side in a popup body: the registered template builds an empty,
 * centred horizontal row, and each RegisterKey call on an instance adds one currency line to it.
 */
using Wendhold.Engine;
using Wendhold.Engine.Rendering;
using Wendhold.Engine.UI;
using static Wendhold.Game.UIParts;

namespace Wendhold.Game;

/// <summary>Content listing dungeon keys, one currency line each.</summary>
[WidgetTemplate]
public sealed class DungeonKeysUI : Behaviour
{
    public RectTransform? m_Container;
    public string m_CurrencyLinePrefab = UITemplates.c_CurrencyLine;

    /// <summary>Registers the popup content's template.</summary>
    public static void RegisterTemplate()
    {
        Templates.Register(UITemplates.c_DungeonKeysUI, go =>
        {
            var rt = PopupContent(go, 640f, 240f);
            var ui = go.AddComponent<DungeonKeysUI>();
            var row = Rect("Keys", rt.transform).Stretch();
            var layout = row.gameObject.AddComponent<HorizontalLayoutGroup>();
            layout.spacing = 24f;
            layout.childAlignment = TextAnchor.MiddleCenter;
            ui.m_Container = row;
        });
    }

    /// <summary>
    /// Lines are appended in call order and nothing here removes them, so registering a key twice
    /// shows it twice. Without a container or a currency line component the call does nothing.
    /// </summary>
    public void RegisterKey(string? _Icon, string _Text)
    {
        if (m_Container is null) return;
        var line = Objects.Instantiate(m_CurrencyLinePrefab, m_Container.transform)?.GetComponent<CurrencyLine>();
        if (line is null) return;
        line.SetIcon(_Icon);
        line.SetCount(_Text);
    }
}
