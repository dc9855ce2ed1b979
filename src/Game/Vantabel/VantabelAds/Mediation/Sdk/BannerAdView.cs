/*
 * Builds and drives the strip that displays one banner unit. SimulatedMediationSdk calls Open once
 * per view, then pushes state in through SetAd, SetBackground, SetVisible and SetExpanded. The
 * view decides nothing itself: a tap goes to ClickBanner on the network, which comes back with
 * SetExpanded.
 */
using Wendhold.Engine;
using Wendhold.Engine.Rendering;
using Wendhold.Engine.UI;
using static Wendhold.Game.UIParts;

namespace Wendhold.Publisher;

/// <summary>
/// A banner of the simulated network: a strip at the bottom (or top) centre of the window, hidden until it is
/// shown. A tap on it is a click, which opens it taller (expanded) or closes it again (collapsed).
/// </summary>
public sealed class BannerAdView : Behaviour
{
    public const float Width = 960f;
    public const float Height = 150f;
    public const float ExpandedHeight = 480f;

    public Image? m_Background;
    public Text? m_Text;
    public Button? m_Button;
    string m_Unit = "";
    BannerPosition m_Position;
    SimulatedMediationSdk? m_Sdk;

    public static BannerAdView Open(Transform parent, string unit, BannerPosition position, SimulatedMediationSdk sdk)
    {
        var rt = Rect("Banner " + unit, parent);
        var view = rt.gameObject.AddComponent<BannerAdView>();
        view.m_Unit = unit;
        view.m_Position = position;
        view.m_Sdk = sdk;
        view.m_Background = Picture(rt, null, new Color(0.96f, 0.96f, 0.93f), takesPresses: true);
        view.m_Button = rt.gameObject.AddComponent<Button>();
        view.m_Button.onClick += view.OnTap;
        var badge = Place("AdBadge", rt.transform, 16f, 16f, 86f, 52f);
        Picture(badge, null, new Color(0.95f, 0.72f, 0.2f));
        Label(Rect("Text", badge.transform).Stretch(), "Ad", 34f, TextDark);
        view.m_Text = Label(Rect("Text", rt.transform).Stretch(120f, 0f, 24f, 0f), "Loading banner...", 44f, TextDark);
        view.Layout(false);
        // The view starts inactive, so a banner that is created and loaded stays unseen until
        // ShowBanner calls SetVisible(true).
        rt.gameObject.SetActive(false);
        return view;
    }

    void Layout(bool expanded)
    {
        float h = expanded ? ExpandedHeight : Height;
        // y counts down from the top of a 1920-high layout. At the bottom, a collapsed strip gets
        // 1920 - 150 - 10 = 1760 and an expanded one 1430; both end at 1910, so it grows upwards.
        // At the top it stays at 10 and grows downwards.
        float y = m_Position == BannerPosition.BottomCenter ? 1920f - h - 10f : 10f;
        // Centred on a 1080-wide layout: (1080 - 960) / 2 leaves 60 on each side.
        GetComponent<RectTransform>()!.Place((1080f - Width) * 0.5f, y, Width, h);
    }

    public void SetAd(MediationAdInfo? ad)
    {
        if (m_Text is not null) m_Text.text = ad is null ? "Loading banner..." : ad.NetworkName + " - test banner";
    }

    public void SetBackground(Color color)
    {
        if (m_Background is not null) m_Background.color = color;
    }

    public void SetVisible(bool visible) => gameObject.SetActive(visible);

    public void SetExpanded(bool expanded) => Layout(expanded);

    void OnTap() => m_Sdk?.ClickBanner(m_Unit);
}
