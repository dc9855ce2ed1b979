/*
 * Builds the row of design counters and keeps them current. RegisterTemplate must have run before
 * the template is instantiated, as it creates the container that RegisterCurrency hangs counters
 * under. Refresh then makes the registered counters read their amounts again.
 */
using System.Numerics;
using Wendhold.Engine;
using Wendhold.Engine.Rendering;
using Wendhold.Engine.UI;
using static Wendhold.Game.UIParts;

namespace Wendhold.Game;

/// <summary>The gear panel's row of design counters, one per slot type.</summary>
[WidgetTemplate]
public sealed class GearCurrencySetUI : Behaviour
{
    public const string c_Template = "UI_GearCurrencySet";

    public string m_GearCurrencyUIPrefab = GearCurrencyUI.c_Template;
    public RectTransform? m_Container;
    public List<GearCurrencyUI> m_GearCurrencyUIs = new();

    /// <summary>
    /// Returns null, with nothing added to the list, when the container is missing or the prefab
    /// yields no GearCurrencyUI. Calling it twice for one slot type adds two counters.
    /// </summary>
    public GearCurrencyUI? RegisterCurrency(GearSlotType _SlotType)
    {
        if (m_Container is null) return null;
        var ui = Objects.Instantiate(m_GearCurrencyUIPrefab, m_Container.transform)?.GetComponent<GearCurrencyUI>();
        if (ui is null) return null;
        ui.Init(_SlotType);
        m_GearCurrencyUIs.Add(ui);
        return ui;
    }

    public void Refresh()
    {
        for (int i = 0; i < m_GearCurrencyUIs.Count; i++) m_GearCurrencyUIs[i].Refresh();
    }

    public static void RegisterTemplate()
    {
        Templates.Register(c_Template, go =>
        {
            var rt = go.AddComponent<RectTransform>();
            rt.sizeDelta = new Vector2(1000f, 190f);
            go.AddComponent<LayoutElement>().preferredHeight = 190f;
            var ui = go.AddComponent<GearCurrencySetUI>();
            var header = Place("Header", rt.transform, 0f, 0f, 1000f, 70f);
            ShadowLabel("Name", header.transform, 10f, 0f, 980f, 70f, "Designs", 46f, new Color(1f, 0.86f, 0.45f), TextAnchor.MiddleLeft);
            var row = Place("Designs", rt.transform, 0f, 78f, 1000f, 110f);
            // Six cells of 160 with five gaps of 8 take 960 + 40 = 1000, the full row width.
            Grid(row, new Vector2(GearCurrencyUI.c_Width, 110f), new Vector2(8f, 0f), 6);
            ui.m_Container = row;
        });
    }
}
