namespace Wendhold.Game;

/// <summary>
/// The weekly and monthly battle passes. The end of a level hands out monthly pass tokens through
/// <see cref="EarnMonthlyToken"/>; the passes' levels, rewards and calendars come with the battle pass screens.
/// </summary>
public sealed partial class BattlePassManager : SingletonMB<BattlePassManager>
{
    public const string c_MonthlyKey = "Monthly";
    public const string c_WeeklyKey = "Weekly";
    /// <summary>The product that owns the monthly pass's premium track.</summary>
    public const string c_MonthlyProductId = "com.wendhold.battlepass";

    /// <summary>The pass-token icon of reward lines.</summary>
    public string m_TokenIcon = RunIcons.PassToken;
    /// <summary>The end screen's pass block for an owner of the premium track, and for everyone else.</summary>
    public string m_EndPremiumRewardText = "Premium pass bonus";
    public string m_EndNoPremiumRewardText = "Get the premium pass for";

    /// <summary>
    /// Monthly tokens: the saved count grows (not flushed here). In the menu they turn into levels at once;
    /// during a level they wait for the menu.
    /// </summary>
    public void EarnMonthlyToken(int _TokenAmount)
    {
        long count = (long)SaveManager.GetBattlePassTokenCount(c_MonthlyKey) + _TokenAmount;
        SaveManager.SetBattlePassTokenCount(c_MonthlyKey, (int)Math.Clamp(count, 0, int.MaxValue));
        var phase = FSMManager.Instance?.CurrentPhase ?? GamePhase.PREPARATION;
        if (phase == GamePhase.PREPARATION) CheckMonthlyLevelUp();
    }

    /// <summary>Turns tokens into pass levels; the pass levels come with the battle pass screens.</summary>
    partial void CheckMonthlyLevelUp();

    public static bool IsMonthlyPremiumOwned() => SaveManager.IsIAPBought(c_MonthlyProductId);
}
