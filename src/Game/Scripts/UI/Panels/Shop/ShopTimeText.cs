using Wendhold.Engine;
using Wendhold.Engine.UI;

namespace Wendhold.Game;

/// <summary>
/// A countdown to the shop's next daily reset with its own format ("{RemTime}" is the time left). It is asked
/// every frame and written when the shown second changes, so an open shop makes no garbage between two seconds.
/// </summary>
public sealed class ShopTimeText : Behaviour
{
    public string m_Format = "Resets in {RemTime}";
    public Text? m_Text;
    long m_ShownSecond = long.MinValue;

    protected override void OnEnabled() => m_ShownSecond = long.MinValue;

    protected override void OnUpdate()
    {
        if (m_Text is null || ShopManager.InstanceIfAny is not { } shop) return;
        long second = shop.GetShopRemainingSecond();
        if (second == m_ShownSecond) return;
        m_ShownSecond = second;
        m_Text.text = shop.GetShopTimeText(m_Format);
    }
}
