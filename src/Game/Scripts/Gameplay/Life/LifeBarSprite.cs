using System.Numerics;
using Wendhold.Engine;
using Wendhold.Engine.Rendering;

namespace Wendhold.Game;

/// <summary>
/// A world bar of two sprites: the fill shrinks towards the left end of the background; an armour badge with its
/// count shows at the bar's left end while there is armour.
/// </summary>
public sealed class LifeBarSprite : LifeBar
{
    public Transform? m_LifeFillTr;
    public SpriteRenderer? m_LifeFill;
    public SpriteRenderer? m_Back;
    public GameObject? m_ArmorContainer;
    public WorldText? m_ArmorText;

    public override void SetLife(float life, float total)
    {
        if (m_Back is null || m_LifeFill is null) return;
        var back = m_Back.size;
        float w = back.X;
        float r = Ratio(life, total);
        m_LifeFill.size = new Vector2(r * w, back.Y);
        var tr = m_LifeFillTr ?? m_LifeFill.transform;
        var p = tr.localPosition;
        tr.localPosition = new Vector3((r * w - w) / 2f, p.Y, p.Z);
    }

    public override void EnableArmor(bool enabled) => m_ArmorContainer?.SetActive(enabled);

    public bool IsArmorShown() => m_ArmorContainer is not null && m_ArmorContainer.activeSelf;

    public override void SetArmor(float armor)
    {
        if (m_ArmorText is not null) m_ArmorText.text = Count(armor);
    }
}
