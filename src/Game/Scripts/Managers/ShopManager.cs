using Wendhold.Engine;

namespace Wendhold.Game;

/// <summary>
/// The shop: daily offers, boosters, soft and hard currency, special offers and the premium products sold through
/// the store. It lives for the whole process (its object survives scene reloads; the scene build makes it only
/// when there is none yet), so its subscriptions to the static events are made once; the screens it fills are
/// rebuilt with every scene and found again at each start-up.
/// </summary>
public sealed partial class ShopManager : SingletonMB<ShopManager>
{
    /// <summary>Chapter index from which the shop opens.</summary>
    public int m_UnlockChapterIndex = 2;
    /// <summary>Chapter index from which the special offers, the daily offers and the monthly pass open.</summary>
    public int m_SpecialUnlockChapterIndex = 4;

    /// <summary>True from the start-up of a scene until it is reloaded: grants are given at once only then.</summary>
    public bool m_IsSceneLoaded;

    GameManager.OnGameStateChanged? m_OnInitStarted, m_OnInitLoading, m_OnInitDone, m_OnSceneReload;

    protected override void OnCreated()
    {
        Objects.SurviveLoad(gameObject);
        GameManager.onInitStarted += m_OnInitStarted = OnInitStarted;
        GameManager.onInitLoading += m_OnInitLoading = OnInitLoading;
        GameManager.onInitDone += m_OnInitDone = OnInitDone;
        GameManager.onSceneReload += m_OnSceneReload = OnSceneReload;
    }

    protected override void OnDestroySpecific()
    {
        GameManager.onInitStarted -= m_OnInitStarted;
        GameManager.onInitLoading -= m_OnInitLoading;
        GameManager.onInitDone -= m_OnInitDone;
        GameManager.onSceneReload -= m_OnSceneReload;
        base.OnDestroySpecific();
    }

    public bool IsShopUnlocked() => RemoteConfigs.IsShopDebugMode() || SaveManager.GetChapter() >= m_UnlockChapterIndex;

    public bool IsSpecialShopUnlocked() => RemoteConfigs.IsShopDebugMode() || SaveManager.GetChapter() >= m_SpecialUnlockChapterIndex;

    public void OnInitStarted()
    {
        m_IsSceneLoaded = true;
    }

    public void OnInitLoading() { }

    public void OnInitDone() { }
}
