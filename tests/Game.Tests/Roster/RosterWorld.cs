using Wendhold.Engine;
using Wendhold.Engine.Testing;

namespace Wendhold.Game.Tests.Roster;

/// <summary>Short ways into the roster of a booted scene "Game".</summary>
public static class RosterWorld
{
    public static AllyManager Allies => AllyManager.Instance!;
    public static AllyData Hero(string _Key) => Allies.GetAlly(_Key)!;

    /// <summary>The menu's heroes panel with its tiles and description card, as its first show builds them.</summary>
    public static PanelUI_Upgrade Panel
    {
        get
        {
            var panel = PreparationView.Instance!.m_UpgradePanel!;
            panel.EnsureContent();
            return panel;
        }
    }
    public static int Balance(GameCurrencyType _Type) => CurrencyManager.Instance!.GetCurrency(_Type);

    /// <summary>Sets a saved balance (before the scene is booted, or through the currency code after).</summary>
    public static void SetBalance(GameCurrencyType _Type, int _Amount) => Prefs.SetInt(CurrencyManager.GetSaveKey(_Type), _Amount);

    /// <summary>The rewards the reward screen was last given: their bottom texts (hero names) and count.</summary>
    public static int RewardCount() => RewardView.Instance!.m_Rewards?.Count ?? 0;

    /// <summary>Owns the heroes of the keys (the others stay as they are).</summary>
    public static void Own(params string[] _Keys)
    {
        foreach (var key in _Keys) Prefs.SetInt("Ally_" + key + "_Unlock", 1);
    }

    /// <summary>Boots the scene "Game" to its menu and opens the heroes tab.</summary>
    public static SceneSteps HeroesTab(GameWorld _World, int _Frames = 3)
    {
        var run = _World.Steps(frames: _Frames);
        PreparationView.Instance!.ChangePanel(PreparationView.Panel.UPGRADE);
        return run.Frames("the tab lays out", 2);
    }
}
