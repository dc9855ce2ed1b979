using System.Numerics;
using Wendhold.Engine;
using Wendhold.Engine.Rendering;
using Wendhold.Engine.UI;
using static Wendhold.Game.UIParts;

namespace Wendhold.Game;

/// <summary>
/// A booster of the shop bought with hard currency, with a live preview of the booster: its camera exists only while
/// the offer is shown, so each visit of the shop makes it anew.
/// </summary>
public sealed class BoosterOfferUI : Behaviour
{
    public const float c_Width = 320f;
    public const float c_Height = 520f;
    /// <summary>The preview's texture and lens (the reward screen's own booster renders at 1080 x 1920 and 60 degrees).</summary>
    public static readonly Vector2 c_TextureSize = new(540f, 960f);
    public const float c_FieldOfView = 30f;
    /// <summary>The preview films the booster from twice the reward screen's distance, so the whole booster fits its square.</summary>
    public const float c_PreviewDistance = 20f;

    public BoosterType m_Type;
    public BoosterSizeType m_SizeType;
    public RawImage? m_Image;
    public Button? m_BuyButton;
    public Image? m_CurrencyIcon;
    public Text? m_CurrencyText;
    public BoosterCamera? m_Camera;

    protected override void OnCreated()
    {
        if (m_CurrencyIcon is not null) m_CurrencyIcon.sprite = CurrencyManager.Instance.GetCurrencyIcon(GameCurrencyType.Hard) ?? GameIcons.Crystal;
    }

    protected override void OnEnabled()
    {
        var rewards = RewardManager.InstanceIfAny;
        if (rewards is null || m_Image is null) return;
        DestroyCamera();
        m_Camera = rewards.CreateBoosterCamera(c_TextureSize, c_FieldOfView, m_Type, m_SizeType);
        m_Camera.FrameFrom(c_PreviewDistance);
        m_Image.texture = m_Camera.GetRenderTexture()?.id ?? 0;
    }

    protected override void OnDisabled() => DestroyCamera();

    protected override void OnDestroyed() => DestroyCamera();

    void DestroyCamera()
    {
        if (m_Camera is null) return;
        if (m_Image is not null) m_Image.texture = 0;
        if (m_Camera.exists) Objects.Destroy(m_Camera.gameObject);
        m_Camera = null;
    }

    public void SetPriceText(string _Text)
    {
        if (m_CurrencyText is not null) m_CurrencyText.text = _Text;
    }

    public void SetBuyable(bool _Buyable)
    {
        if (m_BuyButton is not null) m_BuyButton.interactable = _Buyable;
    }

    public void OnBuyButton() => ShopManager.Instance.OnBoosterOfferBuyButton(m_Type);

    /// <summary>The offer in a row of the shop: its name, the preview (the middle square of the texture), the price.</summary>
    public static BoosterOfferUI Build(Transform _Parent, float _X, BoosterType _Type, BoosterSizeType _Size, string _Name, Color _Tint)
    {
        var rt = Place(_Type + "Booster", _Parent, _X, 0f, c_Width, c_Height);
        var ui = rt.gameObject.AddComponent<BoosterOfferUI>();
        ui.m_Type = _Type;
        ui.m_SizeType = _Size;
        Picture(rt, ShopIcons.Tile, _Tint);
        ShadowLabel("Name", rt.transform, 10f, 14f, c_Width - 20f, 56f, _Name, 36f, TextLight);
        var preview = Place("Preview", rt.transform, 30f, 76f, 260f, 260f);
        ui.m_Image = preview.gameObject.AddComponent<RawImage>();
        float square = c_TextureSize.X / c_TextureSize.Y;
        ui.m_Image.uvRect = new UIRect(0f, (1f - square) * 0.5f, 1f, square);
        ui.m_BuyButton = ShopParts.PriceButton(rt.transform, "Buy", 30f, 410f, c_Width - 60f, 96f, GameIcons.ButtonOrange, GameIcons.Crystal,
            ui.OnBuyButton, out var price, out ui.m_CurrencyIcon);
        ui.m_CurrencyText = price;
        return ui;
    }
}
