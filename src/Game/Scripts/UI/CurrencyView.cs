using System.Numerics;
using Wendhold.Engine;
using Wendhold.Engine.Rendering;
using Wendhold.Engine.UI;
using static Wendhold.Game.UIParts;

namespace Wendhold.Game;

/// <summary>
/// The currency bar at the top of the menu and of the placement phase: one counter per shown currency. The
/// currency manager decides which counters show and passes texts it has already formatted. In a level the in-level
/// coins show alone, at their place in the level's top bar beside the pause button.
/// </summary>
public sealed class CurrencyView : View<CurrencyView>
{
    /// <summary>The bar over the menu: the shown counters centred across the top.</summary>
    public static readonly UIRect c_MenuRect = new(180f, 40f, 720f, 104f);

    public RectTransform? m_Bar;
    public HorizontalLayoutGroup? m_Layout;
    public GameObject? m_ILCContainer;
    public Image? m_ILCImage;
    public Text? m_ILCText;
    public GameObject? m_SCContainer;
    public Image? m_SCImage;
    public Text? m_SCText;
    public GameObject? m_HCContainer;
    public Image? m_HCImage;
    public Text? m_HCText;
    public GameObject? m_HeroTokenContainer;
    public Image? m_HeroTokenImage;
    public Text? m_HeroTokenText;
    public GameObject? m_CardJokerContainer;
    public Image? m_CardJokerImage;
    public Text? m_CardJokerText;

    /// <summary>Builds the bar into the scene: a row of five counters at the top of the screen.</summary>
    public static void Build()
    {
        var root = ScreenRoot("CurrencyView", null, FlowScreens.c_CurrencyOrder, out var group);
        var view = root.AddComponent<CurrencyView>();
        view.m_Group = group;
        var bar = Place("Bar", root.transform, c_MenuRect.x, c_MenuRect.y, c_MenuRect.width, c_MenuRect.height);
        view.m_Bar = bar;
        var layout = bar.gameObject.AddComponent<HorizontalLayoutGroup>();
        view.m_Layout = layout;
        layout.spacing = 18f;
        layout.childAlignment = TextAnchor.MiddleCenter;
        (view.m_ILCContainer, view.m_ILCImage, view.m_ILCText) = Counter(bar, "InLevel");
        (view.m_SCContainer, view.m_SCImage, view.m_SCText) = Counter(bar, "Soft");
        (view.m_HCContainer, view.m_HCImage, view.m_HCText) = Counter(bar, "Hard");
        (view.m_HeroTokenContainer, view.m_HeroTokenImage, view.m_HeroTokenText) = Counter(bar, "HeroToken");
        (view.m_CardJokerContainer, view.m_CardJokerImage, view.m_CardJokerText) = Counter(bar, "CardJoker");
    }

    /// <summary>The counters' back: the dark of the other pills, without their see-through.</summary>
    static readonly Color s_CounterBack = new(0.05f, 0.08f, 0.16f);

    static (GameObject, Image, Text) Counter(RectTransform bar, string name)
    {
        var rt = Place(name, bar.transform, 0f, 0f, 300f, 100f);
        // Opaque: in a level the enemies walk in under the coins, and must not show through the count.
        Picture(Rect("Back", rt.transform).Stretch(30f, 8f, 0f, 8f), "pill", s_CounterBack);
        var icon = Picture(Place("Icon", rt.transform, 0f, 0f, 100f, 100f), null, Color.White);
        var text = Label(Place("Count", rt.transform, 110f, 8f, 176f, 84f), "0", 56f, TextLight);
        return (rt.gameObject, icon, text);
    }

    protected override void OnCreated()
    {
        base.OnCreated();
        var cm = CurrencyManager.Instance;
        if (cm is null) return;
        SetIcon(m_ILCImage, cm.GetCurrencyIcon(GameCurrencyType.InLevel));
        SetIcon(m_SCImage, cm.GetCurrencyIcon(GameCurrencyType.Soft));
        SetIcon(m_HCImage, cm.GetCurrencyIcon(GameCurrencyType.Hard));
        SetIcon(m_HeroTokenImage, cm.GetCurrencyIcon(GameCurrencyType.HeroToken));
        SetIcon(m_CardJokerImage, cm.GetCurrencyIcon(GameCurrencyType.CardJoker));
    }

    static void SetIcon(Image? image, string? icon)
    {
        if (image is not null) image.sprite = icon;
    }

    static void Enable(GameObject? container, bool enable)
    {
        if (container is not null) container.SetActive(enable);
    }

    static void Set(Text? text, string value)
    {
        if (text is not null) text.text = value;
    }

    /// <summary>The in-level coins on or off; on, the bar takes their place in the level's top bar.</summary>
    public void EnableILC(bool _Enable)
    {
        Enable(m_ILCContainer, _Enable);
        var at = _Enable ? ProgressionView.c_CoinsRect : c_MenuRect;
        m_Bar?.Place(at.x, at.y, at.width, at.height);
        if (m_Layout is not null) m_Layout.childAlignment = _Enable ? TextAnchor.MiddleLeft : TextAnchor.MiddleCenter;
    }

    /// <summary>The centre of the in-level coins' icon on the canvas: where coins earned in a level fly to.</summary>
    public Vector2 GetILCIconCenter()
    {
        var icon = m_ILCImage?.rectTransform;
        return icon is null ? new Vector2(ProgressionView.c_CoinsRect.x + 50f, ProgressionView.c_CoinsRect.center.Y) : icon.worldCenter;
    }
    public void EnableSC(bool _Enable) => Enable(m_SCContainer, _Enable);
    public void EnableHC(bool _Enable) => Enable(m_HCContainer, _Enable);
    public void EnableHeroToken(bool _Enable) => Enable(m_HeroTokenContainer, _Enable);
    public void EnableCardJoker(bool _Enable) => Enable(m_CardJokerContainer, _Enable);

    public void SetILC(string _Text) => Set(m_ILCText, _Text);
    public void SetSC(string _Text) => Set(m_SCText, _Text);
    public void SetHC(string _Text) => Set(m_HCText, _Text);
    public void SetHeroToken(string _Text) => Set(m_HeroTokenText, _Text);
    public void SetCardJoker(string _Text) => Set(m_CardJokerText, _Text);
}
