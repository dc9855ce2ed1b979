using Wendhold.Engine;
using Wendhold.Engine.Rendering;
using Wendhold.Engine.UI;
using static Wendhold.Game.UIParts;

namespace Wendhold.Game;

/// <summary>One of the shop's soft-currency offers: its icon and the amount it gives.</summary>
public abstract class SCOfferUI : Behaviour
{
    public const float c_Width = 320f;
    public const float c_Height = 400f;

    public Image? m_Icon;
    public Text? m_AmountText;
    public int m_OfferIndex;

    public void Init(int _OfferIndex, string? _Icon, string _AmountText)
    {
        m_OfferIndex = _OfferIndex;
        if (m_Icon is not null) m_Icon.sprite = _Icon;
        if (m_AmountText is not null) m_AmountText.text = _AmountText;
    }

    /// <summary>The tile, icon and amount both kinds of offer share; the caller adds its button at the bottom.</summary>
    protected static T BuildBody<T>(GameObject _Go) where T : SCOfferUI, new()
    {
        var rt = _Go.AddComponent<RectTransform>();
        rt.sizeDelta = new System.Numerics.Vector2(c_Width, c_Height);
        var ui = _Go.AddComponent<T>();
        Picture(rt, ShopIcons.Tile, new Color(0.2f, 0.55f, 0.5f));
        ui.m_Icon = Picture("Icon", rt.transform, 70f, 30f, 180f, 180f, null, Color.White);
        ui.m_AmountText = ShadowLabel("Amount", rt.transform, 0f, 214f, c_Width, 64f, "", 50f, TextLight);
        return ui;
    }
}
