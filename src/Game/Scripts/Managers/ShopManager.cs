namespace Wendhold.Game;

/// <summary>
/// The shop. What a level asks of it is whether the shop and its special offers are open yet, which the
/// newest chapter decides; the shop's sections, offers and grants come with the shop screens.
/// </summary>
public sealed partial class ShopManager : SingletonMB<ShopManager>
{
    /// <summary>Chapter index from which the shop opens.</summary>
    public int m_UnlockChapterIndex = 2;
    /// <summary>Chapter index from which the special offers and the monthly pass open.</summary>
    public int m_SpecialUnlockChapterIndex = 4;

    public bool IsShopUnlocked() => RemoteConfigs.IsShopDebugMode() || SaveManager.GetChapter() >= m_UnlockChapterIndex;

    public bool IsSpecialShopUnlocked() => RemoteConfigs.IsShopDebugMode() || SaveManager.GetChapter() >= m_SpecialUnlockChapterIndex;
}
