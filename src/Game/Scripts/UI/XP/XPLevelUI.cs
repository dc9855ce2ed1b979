/*
 * Makes and updates one row of the level list. RegisterTemplate registers the row's construction
 * under a name; XPView.RegisterLevel instantiates it and calls Init, then RegisterStat and
 * RegisterUnlock add child widgets and keep them in lists. XPView.SetProgress drives Refresh,
 * which passes the progress on to the children registered by then.
 */
using System.Globalization;
using System.Numerics;
using Wendhold.Engine;
using Wendhold.Engine.Rendering;
using Wendhold.Engine.UI;
using static Wendhold.Game.UIParts;

namespace Wendhold.Game;

/// <summary>A row of the level list: the level, its three stat bonuses and what it unlocks.</summary>
[WidgetTemplate]
public sealed class XPLevelUI : Behaviour
{
    public const string c_Template = "UI_XPLevel";
    public const float c_Width = 580f;
    /// <summary>
    /// XPView reads this too, padding its list by half a row (330 / 2 = 165), and its progress
    /// gives each row an equal share, so rows need one common height.
    /// </summary>
    public const float c_Height = 330f;

    public Text? m_LevelText;
    public string m_StatUIPrefab = XPStatUI.c_Template;
    public RectTransform? m_StatContainer;
    public string m_UnlockUIPrefab = XPUnlockUI.c_Template;
    public RectTransform? m_UnlockContainer;
    public List<XPStatUI> m_StatUIs = new();
    /// <summary>
    /// Null until the first unlock is registered; Refresh then stops after the stats.
    /// </summary>
    public List<XPUnlockUI>? m_UnlockUIs;

    /// <summary>The row of a level index, shown 1-based.</summary>
    public void Init(int _LevelIndex)
    {
        if (m_LevelText is not null) m_LevelText.text = "Level " + (_LevelIndex + 1).ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>
    /// Returns null when the container is missing or the instance has no XPStatUI, so callers must
    /// check.
    /// </summary>
    public XPStatUI? RegisterStat(string _Name, string? _Icon)
    {
        if (m_StatContainer is null) return null;
        var ui = Objects.Instantiate(m_StatUIPrefab, m_StatContainer.transform)?.GetComponent<XPStatUI>();
        if (ui is null) return null;
        ui.Init(_Name, _Icon);
        m_StatUIs.Add(ui);
        return ui;
    }

    public XPUnlockUI? RegisterUnlock(string? _Icon, string _Desc)
    {
        if (m_UnlockContainer is null) return null;
        var ui = Objects.Instantiate(m_UnlockUIPrefab, m_UnlockContainer.transform)?.GetComponent<XPUnlockUI>();
        if (ui is null) return null;
        ui.Init(_Icon, _Desc);
        m_UnlockUIs ??= new List<XPUnlockUI>();
        m_UnlockUIs.Add(ui);
        return ui;
    }

    public void EnableUnlockContainer(bool _Enable) => m_UnlockContainer?.gameObject.SetActive(_Enable);

    /// <summary>The stat bars at a fill, the unlocks checked when the level is reached.</summary>
    public void Refresh(float _Fill, bool _Done)
    {
        // XPView passes 1 and true below the player's level, the fraction and true at it, 0 and
        // false above: the current level's unlocks are checked while its bars still fill.
        for (int i = 0; i < m_StatUIs.Count; i++) m_StatUIs[i].Refresh(_Fill);
        if (m_UnlockUIs is null) return;
        for (int i = 0; i < m_UnlockUIs.Count; i++) m_UnlockUIs[i].SetDone(_Done);
    }

    public static void RegisterTemplate()
    {
        Templates.Register(c_Template, go =>
        {
            var rt = go.AddComponent<RectTransform>();
            rt.sizeDelta = new Vector2(c_Width, c_Height);
            go.AddComponent<LayoutElement>().preferredHeight = c_Height;
            var ui = go.AddComponent<XPLevelUI>();
            Picture(Rect("Back", rt.transform).Stretch(0f, 6f, 0f, 6f), "rounded", new Color(0.07f, 0.1f, 0.24f, 0.85f));
            var badge = Place("Badge", rt.transform, 14f, 16f, 200f, 52f);
            Picture(badge, GameIcons.Pill, Color.White);
            ui.m_LevelText = Label(Rect("Text", badge.transform).Stretch(), "", 32f, new Color(1f, 0.86f, 0.45f));
            // Three stat rows and two gaps of 4: 3 * 46 + 8 = 146.
            var stats = Place("Stats", rt.transform, 14f, 76f, c_Width - 28f, 3 * XPStatUI.c_Height + 8f);
            Column(stats, 4f);
            ui.m_StatContainer = stats;
            // Starts at 76 + 138 + 14 = 228, 6 below the stats; three 180-wide unlocks with two
            // gaps of 6 fill the 552 width exactly.
            var unlocks = Place("Unlocks", rt.transform, 14f, 76f + 3 * XPStatUI.c_Height + 14f, c_Width - 28f, XPUnlockUI.c_Height);
            var row = unlocks.gameObject.AddComponent<HorizontalLayoutGroup>();
            row.spacing = 6f;
            row.childAlignment = TextAnchor.MiddleLeft;
            ui.m_UnlockContainer = unlocks;
        });
    }
}
