namespace Wendhold.Game;

/// <summary>
/// The menu showcase's pass screens on a sample save: the monthly pass a few levels in without its premium, and the
/// weekly pass on its fourth day with its premium owned.
/// </summary>
public static class PassShowcase
{
    /// <summary>A player at chapter 6, so the shop and the passes are open.</summary>
    static void OpenShop()
    {
        if (SaveManager.GetChapter() < 5) SaveManager.SetChapter(5);
        PreparationView.Instance.m_CombatPanel?.EnableBattlePassButton(true);
    }

    /// <summary>Level 6 of the season with 5 tokens toward the next: the first levels claimed on the free side but one.</summary>
    public static void ShowMonthly()
    {
        var passes = BattlePassManager.Instance;
        if (passes is null) return;
        OpenShop();
        SaveManager.SetBattlePassLevel(BattlePassManager.c_MonthlyKey, 5);
        SaveManager.SetBattlePassTokenCount(BattlePassManager.c_MonthlyKey, 5);
        for (int i = 0; i < 4; i++) SaveManager.ClaimBattlePassLevel(BattlePassManager.c_MonthlyKey, i, false);
        PlayerPrefSystem.ForceSave();
        BattlePassManager.s_OldMonthlyTokenAmount = 5;
        passes.RefreshMonthlyLevelUI();
        passes.RefreshMonthlyProgressUI();
        passes.ShowBattlePassView("showcase");
    }

    /// <summary>Day 4 of the week with the weekly premium: days 1 and 2 claimed on both sides, day 3 on its free side.</summary>
    public static void ShowWeekly()
    {
        var passes = BattlePassManager.Instance;
        if (passes is null) return;
        OpenShop();
        SaveManager.SetIAPBought(BattlePassManager.c_WeeklyProductId, true);
        SaveManager.SetBattlePassLevel(BattlePassManager.c_WeeklyKey, 4);
        for (int i = 0; i < 2; i++)
        {
            SaveManager.ClaimBattlePassLevel(BattlePassManager.c_WeeklyKey, i, false);
            SaveManager.ClaimBattlePassLevel(BattlePassManager.c_WeeklyKey, i, true);
        }
        SaveManager.ClaimBattlePassLevel(BattlePassManager.c_WeeklyKey, 2, false);
        PlayerPrefSystem.ForceSave();
        passes.RefreshWeeklyLevelUI();
        passes.CheckWeeklyUnlock();
        passes.OnWeeklyButton();
    }

    /// <summary>The premium offer of the monthly pass, as its screen's button opens it.</summary>
    public static void ShowOffer()
    {
        OpenShop();
        BattlePassManager.Instance.OnMonthlyUpgradeButton();
    }
}
