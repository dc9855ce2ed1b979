using Wendhold.Engine;
using Wendhold.Engine.UI;

namespace Wendhold.Game;

/// <summary>The gear set a gear special offer grants: its name, icon and set bonus, each set only when there is one.</summary>
public sealed class IAPSpecialOfferGearUI : Behaviour
{
    public enum OfferType { RARE = 0, EPIC = 1 }

    public OfferType m_OfferType;
    public Text? m_SetName;
    public Image? m_SetIcon;
    public Text? m_SetSubStatDesc;

    protected override void OnStarted()
    {
        var (name, icon, desc) = m_OfferType == OfferType.EPIC ? IAPSpecialOfferGearEpic.GetSetUI() : IAPSpecialOfferGearRare.GetSetUI();
        if (name.Length > 0 && m_SetName is not null) m_SetName.text = name;
        if (!string.IsNullOrEmpty(icon) && m_SetIcon is not null) m_SetIcon.sprite = icon;
        if (desc.Length > 0 && m_SetSubStatDesc is not null) m_SetSubStatDesc.text = desc;
    }
}
