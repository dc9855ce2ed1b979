namespace Wendhold.Game;

/// <summary>The premium products' bought facts, and the event that tells the game when one of them changed.</summary>
public sealed partial class ShopManager
{
    public delegate void OnIAPChanged(string _ProductId);

    /// <summary>Raised whenever a product's bought fact is written, and when an unlock-hero offer loses its hero.</summary>
    public static event OnIAPChanged? onIAPChanged;

    /// <summary>Writes whether a product counts as bought, flushes the save, then tells the subscribers.</summary>
    public void SetIAPChanged(string _ProductId, bool _Bought)
    {
        SaveManager.SetIAPBought(_ProductId, _Bought);
        PlayerPrefSystem.ForceSave();
        RaiseIAPChanged(_ProductId);
    }

    static void RaiseIAPChanged(string _ProductId) => onIAPChanged?.Invoke(_ProductId);

    /// <summary>A new scene is coming: until its start-up, grants wait in the pending queue.</summary>
    public void OnSceneReload()
    {
        m_IsSceneLoaded = false;
    }
}
