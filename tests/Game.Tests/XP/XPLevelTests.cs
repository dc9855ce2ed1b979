/*
 * Checks how earned experience becomes levels, and how a level hands out features, popups, dungeon
 * keys and boosters. Each test opens a GameWorld, prepares the save before Boot where needed, and
 * then calls EarnXP or the managers directly. A level first queues its popups and keeps its
 * boosters in m_PendingUnlocks; the boosters open one after another once the popups are done.
 * Saved levels count from zero while the screens show one more, so a saved level of 1 reads as
 * "Level 2". Results are read from the managers, the screens and the preferences on disk.
 */
using Wendhold.Engine;

namespace Wendhold.Game.Tests.XP;

public class XPLevelTests
{
    static XPManager XP => XPManager.Instance!;

    /// <summary>
    /// Describes the waiting popups in queue order, so a test can compare text; kinds without a
    /// case of their own appear as their type's name. It throws if the queue is null, which the
    /// restart test therefore handles itself.
    /// </summary>
    static List<string> QueuedHeaders() => PopupManager.Instance!.m_PendingPopups!.Select(p => p switch
    {
        PopupManager.PendingNewXPLevelPopup x => x.m_HeaderText + " " + x.m_DescText,
        PopupManager.PendingFeatureUnlockedPopup f => f.m_HeaderText,
        PopupManager.PendingDungeonKeysPopup k => k.m_HeaderText + " x" + k.m_KeyIcons.Length,
        _ => p.m_Type.ToString(),
    }).ToList();

    /// <summary>
    /// Opens a new store on the save folder at each call, so a test sees what was written there and
    /// not just the values the running game holds.
    /// </summary>
    static PreferenceStore OnDisk() => new(Prefs.directory!);

    /// <summary>
    /// The first level costs 8 and the next 16: earning 40 leaves 40 - 8 = 32 at saved level 1, and
    /// the bar reads 32/16. Earning 7 falls short of 8 and changes only the count.
    /// </summary>
    [Theory]
    [InlineData(40, 1, 32, "32/16")]
    [InlineData(100, 1, 92, "92/16")]         // one level a check, even when the surplus covers more
    [InlineData(7, 0, 7, "7/8")]
    public void Experience_in_the_menu_gives_at_most_one_level_and_carries_the_rest(int _Earned, int _Level, int _Count, string _Bar)
    {
        using var world = new GameWorld();
        world.Boot(frames: 2);
        XP.EarnXP(_Earned);
        Assert.Equal((_Level, _Count), (SaveManager.GetXPLevel(), SaveManager.GetXPCount()));
        // The label shows the saved level plus one, so a new save with level 0 reads "1".
        Assert.Equal(((_Level + 1).ToString(), _Bar), (XPBarView.Instance!.m_LevelText!.text, XPBarView.Instance.m_XPText!.text));
        var disk = OnDisk();
        Assert.Equal((_Level, _Count), (disk.GetInt("XP_Level"), disk.GetInt("XP_Count")));
    }

    [Fact]
    public void Experience_earned_in_a_fight_is_saved_at_once_and_counts_at_the_next_start()
    {
        using var world = new GameWorld();
        world.Boot(frames: 2);
        // Outside the menu EarnXP only adds to the count: 25 would pay for the first level, yet
        // the level stays 0.
        FSMManager.Instance!.CurrentPhase = GamePhase.FIGHT;
        XP.EarnXP(25);
        Assert.Equal((0, 25), (SaveManager.GetXPLevel(), SaveManager.GetXPCount()));
        Assert.Equal(25, OnDisk().GetInt("XP_Count"));

        // Booting the same world again keeps its save. The start makes one level check, 25 - 8 =
        // 17, and stops there although 17 would cover the next cost of 16.
        world.Boot(frames: 2);
        Assert.Equal((1, 17), (SaveManager.GetXPLevel(), SaveManager.GetXPCount()));
        Assert.Equal("New Level! Level 2", QueuedHeaders()[0]);
    }

    /// <summary>
    /// Levels are looked up from 1, so entry 0 of the main list is level 1 and level 0 has none.
    /// Beyond the main list the loop list repeats: with 10 main and 3 loop levels, level 11 is loop
    /// entry 0, and so is level 14.
    /// </summary>
    [Fact]
    public void Past_the_main_levels_the_loop_repeats()
    {
        using var world = new GameWorld();
        world.Boot();
        int main = XP.m_MainLevels.Count, loop = XP.m_LoopLevels.Count;
        Assert.Null(XP.GetXPLevel(0));
        Assert.Same(XP.m_MainLevels[0], XP.GetXPLevel(1));
        Assert.Same(XP.m_MainLevels[main - 1], XP.GetXPLevel(main));
        Assert.Same(XP.m_LoopLevels[0], XP.GetXPLevel(main + 1));
        Assert.Same(XP.m_LoopLevels[1], XP.GetXPLevel(main + 2));
        Assert.Same(XP.m_LoopLevels[0], XP.GetXPLevel(main + 1 + loop));
    }

    [Fact]
    public void A_new_player_meets_the_locked_tabs_with_the_levels_that_open_them()
    {
        using var world = new GameWorld();
        world.Boot(frames: 2);
        var menu = PreparationView.Instance!;
        // The text names the level as the player sees it, two above the number from
        // GetFeatureUnlockLevel: 0 for Heroes reads "Lvl 2", and 2 for Gears reads "Lvl 4".
        Assert.Equal((true, "Reach XP\nLvl 2"), (menu.m_UpgradeButton!.IsLocked(), menu.m_UpgradeButton.m_LockedText));
        Assert.Equal((true, "Reach XP\nLvl 2"), (menu.m_CardButton!.IsLocked(), menu.m_CardButton.m_LockedText));
        Assert.Equal((true, "Reach XP\nLvl 4"), (menu.m_GearButton!.IsLocked(), menu.m_GearButton.m_LockedText));
        Assert.Equal(0, XP.GetFeatureUnlockLevel(XPFeatureType.Heroes));
        Assert.Equal(2, XP.GetFeatureUnlockLevel(XPFeatureType.Gears));
        Assert.Equal(4, XP.GetHeroUnlockLevel("Pirate"));
    }

    [Fact]
    public void Level_two_announces_itself_and_its_features_then_opens_its_booster_once_the_popups_close()
    {
        using var world = new GameWorld();
        var run = world.Steps(frames: 2);
        var unlocked = new List<XPFeatureType>();
        XPManager.OnFeatureUnlocked note = f => unlocked.Add(f);
        // The event is static, so the handler is kept in a variable and removed in the finally
        // block, even when a step fails; otherwise later tests would still feed this list.
        XPManager.onFeatureUnlocked += note;
        var menu = PreparationView.Instance!;
        var info = InfoPopup.Instance!;
        var rewards = RewardManager.Instance!;
        try
        {
            // 100 is far above the cost of 8, but a check gives a single level, so only the
            // unlocks of level 2 appear.
            run.Step("earn a level", () => XP.EarnXP(100))
                .Equal("the popups, in order, the cards' dungeon with them", new[] { "New Level! Level 2", "Heroes Unlocked!", "Cards Unlocked!", "Dungeon Unlocked!" }, () => QueuedHeaders().ToArray())
                .Equal("the cards' dungeon got its keys", 2, () => CurrencyManager.Instance!.GetCurrency(GameCurrencyType.CardDungeonToken))
                .Equal("the two tabs open, the flags saved, the event raised for each", (false, false, true, 1, 1, "Heroes Cards"),
                    () => (menu.m_UpgradeButton!.IsLocked(), menu.m_CardButton!.IsLocked(), menu.m_GearButton!.IsLocked(),
                        OnDisk().GetInt("Feature_Heroes_Unlock"), OnDisk().GetInt("Feature_Cards_Unlock"), string.Join(" ", unlocked)))
                .Equal("the card booster waits", (1, false), () => (XP.m_PendingUnlocks.Count, RewardView.Instance!.IsVisible()));
            // One pass for each of the four popups queued above. Each is closed only at full
            // alpha, and the short wait lets the next one take its place; the booster stays back
            // until the last is gone.
            for (int i = 0; i < 4; i++)
            {
                int n = i;
                run.Until($"popup {n + 1} shows", () => info.IsVisible() && info.m_Group!.alpha >= 1f, 60)
                    .Step($"close popup {n + 1}", () => info.Hide())
                    .Frames($"popup {n + 1} fades", 2);
            }
            // Opening the booster takes it out of m_PendingUnlocks, so the count falls from 1 to
            // 0.
            run.Until("the booster opens after the last popup", () => RewardView.Instance!.IsVisible(), 60)
                .Equal("a card booster, doubling offered", (BoosterType.CARD, true, true, 0),
                    () => (XP.m_BoosterType, rewards.m_HasBooster, rewards.m_AllowDoubleReward, XP.m_PendingUnlocks.Count));
        }
        finally { XPManager.onFeatureUnlocked -= note; }
    }

    [Fact]
    public void Level_boosters_open_in_order_each_doubled_at_most_once()
    {
        using var world = new GameWorld();
        world.Boot(frames: 2);
        // Entry 0 is the level reached from a new save. Replacing it after Boot, when the manager
        // exists, gives two boosters in a known order, whatever the content defines.
        var level = new XPManager.XPLevel
        {
            m_Unlocks =
            {
                new() { m_Type = XPUnlockType.BUFFER, m_Buffer = XPBufferType.GEAR_BOOSTER },
                new() { m_Type = XPUnlockType.BUFFER, m_Buffer = XPBufferType.HERO_BOOSTER },
            },
        };
        XP.m_MainLevels[0] = level;
        var rewards = RewardManager.Instance!;
        var seen = new List<(BoosterType, bool)>();
        XP.EarnXP(100);
        Assert.Equal(2, XP.m_PendingUnlocks.Count);
        XP.OnPopupDisplay(PopupType.NEW_XP_LEVEL, false, true);       // the queue has run dry
        // Type and doubling offer are noted after each call and compared together at the end. Each
        // booster should appear twice, first with the offer and then without; the hero booster
        // shows up as BoosterType.DEFAULT.
        seen.Add((XP.m_BoosterType, rewards.m_AllowDoubleReward));
        rewards.End(true);                                           // doubled: the same booster once more, no second offer
        seen.Add((XP.m_BoosterType, rewards.m_AllowDoubleReward));
        rewards.End(false);
        seen.Add((XP.m_BoosterType, rewards.m_AllowDoubleReward));
        rewards.End(true);
        seen.Add((XP.m_BoosterType, rewards.m_AllowDoubleReward));
        rewards.End(false);                                          // nothing left
        Assert.Equal(new[] { (BoosterType.GEAR, true), (BoosterType.GEAR, false), (BoosterType.DEFAULT, true), (BoosterType.DEFAULT, false) }, seen);
        Assert.Empty(XP.m_PendingUnlocks);
        Assert.False(RewardView.Instance!.IsVisible());
    }

    [Theory]
    [InlineData(false, 0)]
    [InlineData(true, 1)]
    public void Dungeon_keys_go_to_the_unlocked_dungeons_and_the_popup_lists_them(bool _Unlocked, int _Keys)
    {
        using var world = new GameWorld();
        // The feature is unlocked in the save before Boot, so the game starts with that dungeon
        // already open.
        if (_Unlocked) SaveManager.UnlockFeature(nameof(XPFeatureType.Gears));
        world.Boot(frames: 2);
        XP.m_MainLevels[0] = new XPManager.XPLevel { m_Unlocks = { new() { m_Type = XPUnlockType.BUFFER, m_Buffer = XPBufferType.DUNGEON_KEYS } } };
        XP.EarnXP(100);
        // The popup is queued even when no dungeon is open and then lists zero keys, so the false
        // case expects "x0" and not a missing popup.
        Assert.Equal(new[] { "New Level! Level 2", "Dungeon Keys x" + _Keys }, QueuedHeaders());
        Assert.Equal(_Keys, CurrencyManager.Instance!.GetCurrency(GameCurrencyType.GearDungeonToken));
        // Keys are paid out with the level itself; unlike boosters they leave nothing to open
        // later.
        Assert.Empty(XP.m_PendingUnlocks);
    }

    [Fact]
    public void A_restart_grants_again_what_the_main_levels_reached_unlock_and_nothing_else()
    {
        using var world = new GameWorld();
        // Only the level is put in the save, not the flags of what it unlocks, so the flags found
        // on disk below must come from the start.
        SaveManager.SetXPLevel(4);           // levels 2 to 5 reached: heroes, cards, the Mage, spells, gear
        var raised = new List<XPFeatureType>();
        XPManager.OnFeatureUnlocked note = f => raised.Add(f);
        // Attached before Boot because the grants happen during the start; a later handler would
        // miss them and the check for silence would prove nothing.
        XPManager.onFeatureUnlocked += note;
        try
        {
            world.Boot(frames: 2);
        }
        finally { XPManager.onFeatureUnlocked -= note; }
        var disk = OnDisk();
        // Holds only while every feature opens by level 5. A new XPFeatureType that opens later
        // would fail here and needs its own expectation.
        foreach (var feature in Enum.GetValues<XPFeatureType>()) Assert.Equal(1, disk.GetInt("Feature_" + feature + "_Unlock"));
        // The Mage is among the levels reached, while the Pirate's unlock number is 4, which by
        // the same count of two above is level 6.
        Assert.Equal((1, 0), (disk.GetInt("Ally_Mage_Unlock"), disk.GetInt("Ally_Pirate_Unlock")));
        var menu = PreparationView.Instance!;
        Assert.False(menu.m_UpgradeButton!.IsLocked() || menu.m_CardButton!.IsLocked() || menu.m_GearButton!.IsLocked());
        Assert.Empty(raised);
        // A start without popups may leave the queue null, which counts as empty here.
        Assert.Empty(PopupManager.Instance!.m_PendingPopups ?? new());
        Assert.Empty(XP.m_PendingUnlocks);
    }

    /// <summary>
    /// Three levels and half of the next make 3.5. The expected bonuses come to 0.12 for each of
    /// them in damage and life (0.42) and 0.03 in reward (0.105), so progress inside a level counts
    /// too.
    /// </summary>
    [Fact]
    public void The_bonuses_grow_with_the_level_and_inside_it()
    {
        using var world = new GameWorld();
        SaveManager.SetXPLevel(3);
        SaveManager.SetXPCount(23);           // half of need(3) = 46
        world.Boot(frames: 2);
        Assert.Equal(0.42f, XP.GetStatValue(XPStatType.DAMAGE), 5);
        Assert.Equal(0.42f, XP.GetStatValue(XPStatType.LIFE), 5);
        Assert.Equal(0.105f, XP.GetStatValue(XPStatType.REWARD), 5);
        // Half to even takes 94.5 down to 94; rounding halves up would give 95.
        Assert.Equal(94, XP.GetPower());      // 94.5, half to even
        Assert.Equal(284f, GameSystem.ComputeMainBaseLife(), 3);
    }

    [Theory]
    [InlineData(1, true)]
    [InlineData(3, false)]
    public void A_card_booster_over_a_single_card_adds_soft_currency(int _OpenCards, bool _Soft)
    {
        using var world = new GameWorld();
        world.Boot(frames: 2);
        // A fixed seed makes the booster's draws the same on each run.
        Rand.InitState(3);
        var cards = CardManager.Instance!;
        // Cuts the shared cards down to one or three, so the test decides how many can receive
        // shards.
        cards.m_CommonCards = cards.m_CommonCards.Take(_OpenCards).ToList();
        // Every card of the heroes owned at its last level: only the shared cards above can take shards.
        foreach (var hero in ContentDatabase.Current!.GetHeroes())
            foreach (var card in hero.m_Cards) card.SetLevel(card.GetMaxLevel() - 1);
        XP.GiveCardBooster(false, null);
        var rewards = RewardView.Instance!.m_Rewards!;
        // Each open card must get its own shard reward, 1 or 3 of them; the currency reward joins
        // only in the single-card case.
        Assert.Equal(_OpenCards, rewards.Count(r => r.m_RewardUI is CardShardRewardUI));
        Assert.Equal(_Soft, rewards.Any(r => r.m_RewardUI is CurrencyRewardUI));
    }
}
