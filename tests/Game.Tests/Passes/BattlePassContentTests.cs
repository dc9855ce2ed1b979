/*
 * Checks the content behind the passes: a pack lacking the monthly pass must be refused when it
 * loads, and the shipped passes must have the expected lengths and a picture in each cell.
 */
namespace Wendhold.Game.Tests;

public class BattlePassContentTests
{
    [Fact]
    public void A_pack_without_a_monthly_pass_is_refused()
    {
        using var pack = new PackCopy();
        // Works on a copy of the pack, so the shipped one stays whole.
        pack.Edit("passes/passes.json", d => d.Remove("Monthly"));
        var ex = Assert.Throws<ContentException>(() => ContentDatabase.Load(pack.root));
        Assert.Equal("Content error in passes/passes.json: no MONTHLY pass: the menu's pass screens need one", ex.Message);
    }

    [Fact]
    public void The_shipped_passes_are_a_week_of_days_and_a_season_of_levels_whose_every_cell_has_a_picture()
    {
        using var w = new PassWorld();
        var passes = PassWorld.Passes;
        Assert.Equal(7, passes.m_WeeklyLevels.Count);
        Assert.Equal(BattlePassManager.c_MonthlySeasonDays, passes.m_MonthlyLevels.Count);
        // Free and premium cells of both screens go into one list: 7 days and 30 levels with two
        // sides each make 74.
        var cells = PassWorld.MonthlyScreen.m_LevelUIs.Concat(PassWorld.WeeklyScreen.m_LevelUIs)
            .SelectMany(r => new[] { r.m_NormalRewardUI!, r.m_PremiumRewardUI! }).ToList();
        Assert.Equal(2 * (7 + 30), cells.Count);
        // The index counts from zero, so the failure message adds one to name the level a player
        // would see.
        Assert.All(cells, c => Assert.False(string.IsNullOrEmpty(c.m_Icon!.sprite), "level " + (c.m_LevelIndex + 1) + " of the " + c.m_PassType));
    }
}
