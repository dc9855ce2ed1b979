using Wendhold.Engine;

namespace Wendhold.Game.Tests;

/// <summary>
/// What the save holds of the player's earnings, in totals that do not depend on how a grant's random shares fell
/// (which heroes or cards got the shards, which pieces the gear): to compare the save a run left with another's.
/// </summary>
public static class SaveTotals
{
    public static string Read()
    {
        var store = Prefs.store!;
        var keys = store.keys.ToList();
        int Sum(Func<string, bool> _Which) => keys.Where(_Which).Sum(k => store.GetInt(k));
        var parts = new List<string>();
        foreach (var type in new[] { GameCurrencyType.Soft, GameCurrencyType.Hard, GameCurrencyType.HeroToken, GameCurrencyType.CardJoker,
                     GameCurrencyType.CardDungeonToken, GameCurrencyType.GearDungeonToken })
            parts.Add(type + " " + store.GetInt(CurrencyManager.GetSaveKey(type)));
        parts.Add("shards " + Sum(k => k.EndsWith("_ShardCount", StringComparison.Ordinal)));
        parts.Add("gear " + Sum(k => k.StartsWith("Gear_", StringComparison.Ordinal) && k.EndsWith("_Count", StringComparison.Ordinal)));
        parts.Add("heroes " + Sum(k => k.StartsWith("Ally_", StringComparison.Ordinal) && k.EndsWith("_Unlock", StringComparison.Ordinal)));
        parts.Add("chapter " + SaveManager.GetChapter());
        parts.Add("experience " + SaveManager.GetXPLevel() + "/" + SaveManager.GetXPCount());
        parts.Add("monthly tokens " + SaveManager.GetBattlePassTokenCount(BattlePassManager.c_MonthlyKey));
        parts.Add("dungeon levels " + Sum(k => k.StartsWith("Dungeon_", StringComparison.Ordinal) && k.EndsWith("_Level", StringComparison.Ordinal)));
        parts.Add("bought " + string.Join(",", keys.Where(k => k.StartsWith("IAPBought_", StringComparison.Ordinal) && store.GetInt(k) == 1).Order()));
        parts.Add("receipts " + keys.Count(k => k.StartsWith("IAPReceipt_", StringComparison.Ordinal)));
        return string.Join("; ", parts);
    }
}
