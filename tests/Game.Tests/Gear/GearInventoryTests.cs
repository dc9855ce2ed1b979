/*
 * Checks the gear inventory's rules: paying for slot upgrades, the conversion deal for missing
 * designs, what boosters grant, and what ends up equipped. Starting balances and slot levels go
 * into the save between creating the GameWorld and calling Boot or Steps; pieces are then given
 * and worn through the GearWorld helpers. Levels and designs belong to a slot, while copies are
 * counted per gear and rarity, so one slot level serves different pieces. Most checks call the
 * button handlers directly, and the flows that need frames or taps run as steps.
 */
using Wendhold.Engine;
using static Wendhold.Game.Tests.Gear.GearWorld;

namespace Wendhold.Game.Tests.Gear;

public class GearInventoryTests
{
    /// <summary>
    /// At level n the price is 5 + n designs and 20 * (n + 1) soft. The balances cover exactly two
    /// upgrades: 5 + 6 = 11 designs and 20 + 40 = 60 soft. The third tap is short of both, so it
    /// changes nothing and proposes no deal.
    /// </summary>
    [Fact]
    public void A_slot_upgrade_costs_5_designs_and_20_soft_currency_then_6_and_40()
    {
        using var world = new GameWorld();
        SetSoft(60);
        SaveManager.SetGearCurrency(GearSlotType.WEAPON, 11);
        world.Boot(frames: 2);
        var levels = new List<(int level, int designPrice, int softPrice, int designs, int soft)>();
        // Records the level, both prices and both balances together, so a payment that touches
        // only one of them shows in the comparison.
        void Note() => levels.Add((Gears.GetSlotLevel(GearSlotType.WEAPON), Gears.GetSlotDesignUpgradePrice(GearSlotType.WEAPON),
            Gears.GetSlotSCUpgradePrice(GearSlotType.WEAPON), Gears.GetSlotDesignCount(GearSlotType.WEAPON), Soft()));
        Note();
        Gears.OnUpgradeButton(GearSlotType.WEAPON);
        Note();
        Gears.OnUpgradeButton(GearSlotType.WEAPON);
        Note();
        Gears.OnUpgradeButton(GearSlotType.WEAPON);     // nothing left to pay with
        Note();
        Assert.Equal(new[] { (0, 5, 20, 11, 60), (1, 6, 40, 6, 40), (2, 7, 60, 0, 0), (2, 7, 60, 0, 0) }, levels);
        Assert.False(ConversionPopup.Instance!.IsVisible());
        // Saved at once: the file on disk already holds the new level.
        Assert.Equal(2, new PreferenceStore(Prefs.directory!).GetInt("Gear_WEAPON_Level"));
    }

    /// <summary>An upgrade is paid whole or not at all; with only the designs short the deal for them is proposed.</summary>
    [Theory]
    [InlineData("designs short, soft covered: the deal for 2 designs", 3, 20, 0, GearRarity.COMMON, true)]
    [InlineData("designs covered, soft short: nothing", 5, 19, 0, GearRarity.COMMON, false)]
    [InlineData("both short: nothing", 3, 19, 0, GearRarity.COMMON, false)]
    [InlineData("at the common piece's last level: nothing", 100, 10000, 9, GearRarity.COMMON, false)]
    public void A_refused_upgrade_changes_nothing(string _Case, int _Designs, int _Soft, int _Level, GearRarity _Viewed, bool _Deal)
    {
        // At level 0 the price is 5 designs and 20 soft, so 3 designs leave 2 missing. The last
        // row can pay easily and is refused by the level cap alone.
        using var world = new GameWorld();
        SetSoft(_Soft);
        SaveManager.SetGearCurrency(GearSlotType.HELMET, _Designs);
        SaveManager.SetGearLevel(GearSlotType.HELMET, _Level);
        world.Boot(frames: 2);
        // Opening the view on a piece chooses the rarity whose maximum level limits the upgrade,
        // so this must come before the upgrade tap.
        Gears.OnGearButtonTap(Piece(GearSet.GUARDIAN, GearSlotType.HELMET), _Viewed);
        Gears.OnUpgradeButton(GearSlotType.HELMET);
        Assert.True((_Level, _Designs, _Soft) == (Gears.GetSlotLevel(GearSlotType.HELMET), Gears.GetSlotDesignCount(GearSlotType.HELMET), Soft()), _Case);
        var conversion = ConversionManager.Instance!;
        Assert.True(_Deal == ConversionPopup.Instance!.IsVisible(), _Case);
        // Without a deal there are no needs to inspect, so the remaining checks apply to the first
        // row only.
        if (!_Deal) return;
        var need = Assert.Single(conversion.m_Needs!);
        Assert.Equal((ConversionType.GearDesign, GearSlotType.HELMET, 2), (need.m_Type, need.m_GearSlotType, need.m_Amount));
    }

    /// <summary>
    /// Levels count from 0, so a common piece's last level is 9. The cap depends on the rarity
    /// being viewed and not on the slot: through the legendary piece the same slot goes on to 10,
    /// while the common one is still clamped to 9.
    /// </summary>
    [Fact]
    public void A_legendary_piece_still_raises_the_slot_a_common_one_has_maxed()
    {
        using var world = new GameWorld();
        SetSoft(10000);
        SaveManager.SetGearCurrency(GearSlotType.BOOTS, 100);
        SaveManager.SetGearLevel(GearSlotType.BOOTS, 9);
        world.Boot(frames: 2);
        var boots = Piece(GearSet.SURVIVOR, GearSlotType.BOOTS);
        Assert.True(Gears.IsSlotMax(GearSlotType.BOOTS, GearRarity.COMMON));
        Assert.Equal(9, Gears.GetSlotClampedLevel(GearSlotType.BOOTS, GearRarity.COMMON));
        Gears.OnGearButtonTap(boots, GearRarity.LEGENDARY);
        Assert.True(GearView.Instance!.m_UpgradeButton!.interactable);
        Gears.OnUpgradeButton(GearSlotType.BOOTS);
        Assert.Equal(10, Gears.GetSlotLevel(GearSlotType.BOOTS));
        // The common piece keeps using its last level: its main stat is the offset times its maximum.
        int common = Gears.GetSlotClampedLevel(GearSlotType.BOOTS, GearRarity.COMMON);
        Assert.Equal(9, common);
        Assert.Equal(Gears.GetSlot(GearSlotType.BOOTS).m_StatOffset * Gears.GetRarityMaxLevel(GearRarity.COMMON), Gears.GetSlotStatValue(GearSlotType.BOOTS, common), 5);
    }

    /// <summary>
    /// Accepting the deal only buys the designs. The 3 missing ones cost 3 * 0.5 = 1.5, rounded up
    /// to 2 hard currency, so 10 becomes 8 and the designs go from 2 to 5. The 20 soft stay
    /// untouched until the second upgrade tap spends them with the designs.
    /// </summary>
    [Fact]
    public void The_deal_for_missing_designs_grants_them_and_the_next_tap_upgrades()
    {
        using var world = new GameWorld();
        SetSoft(20);
        Prefs.SetInt(CurrencyManager.GetSaveKey(GameCurrencyType.Hard), 10);
        SaveManager.SetGearCurrency(GearSlotType.HELMET, 2);
        var run = world.Steps(frames: 2);
        var helmet = Own(GearSet.GUARDIAN, GearSlotType.HELMET, GearRarity.COMMON, 1);
        var popup = ConversionPopup.Instance!;
        run.Step("the helmet's view, upgrade short of 3 designs", () =>
            {
                Gears.OnGearButtonTap(helmet, GearRarity.COMMON);
                Gears.OnUpgradeButton(GearSlotType.HELMET);
            })
            .Equal("the deal: 3 designs at 0.5, rounded up", (true, 2), () => (popup.IsVisible(), ConversionManager.Instance!.m_HCPrice))
            .Frames("it fades in", 20)
            .Tap("accept", () => popup.m_BuyButton!.GetComponent<Engine.UI.RectTransform>())
            .Equal("paid 2, the designs granted, the slot not yet upgraded", (8, 5, 0),
                () => (CurrencyManager.Instance!.GetCurrency(GameCurrencyType.Hard), Gears.GetSlotDesignCount(GearSlotType.HELMET), Gears.GetSlotLevel(GearSlotType.HELMET)))
            .Equal("the gear view shows the designs covered", "5/5", () => GearView.Instance!.m_UpgradeDesignText!.text)
            .Step("upgrade again", () => Gears.OnUpgradeButton(GearSlotType.HELMET))
            .Equal("now it is paid", (1, 0, 0), () => (Gears.GetSlotLevel(GearSlotType.HELMET), Gears.GetSlotDesignCount(GearSlotType.HELMET), Soft()));
    }

    /// <summary>
    /// Runs the draw over 40 seeds, since one seed would show only one outcome. The rules are
    /// checked for each seed, and the spread of two or three pieces over all of them.
    /// </summary>
    [Fact]
    public void A_booster_with_an_epic_first_piece_gives_commons_after_it_and_designs_in_packs_of_five()
    {
        using var world = new GameWorld();
        world.Boot(frames: 2);
        var counts = new HashSet<int>();
        for (int seed = 0; seed < 40; seed++)
        {
            Rand.InitState(seed);
            // Copies, designs and reward cards are all cleared per seed, because the sums below
            // expect this booster's grants alone.
            foreach (var gear in Gears.m_Gears.Values)
                foreach (var r in Enum.GetValues<GearRarity>()) gear.SetCount(r, 0);
            foreach (var slot in Enum.GetValues<GearSlotType>()) SaveManager.SetGearCurrency(slot, 0);
            RewardManager.Instance!.Clear();
            Gears.EarnGears(12, true);

            var rewards = Rewards();
            // A card with a title is a piece and one without is a design pack. The first character
            // of a pack's amount is skipped before parsing the number.
            var pieces = rewards.Where(r => r.title is not null).ToList();
            var designs = rewards.Where(r => r.title is null).Select(r => int.Parse(r.amount[1..])).ToList();
            int owned = Gears.m_Gears.Values.Sum(g => Enum.GetValues<GearRarity>().Sum(r => g.GetCount(r)));
            counts.Add(owned);
            Assert.InRange(owned, 2, 3);
            Assert.Contains("Epic", pieces[0].title);
            // The match is case-sensitive, so "Uncommon" does not pass as "Common".
            Assert.All(pieces.Skip(1), p => Assert.Contains("Common", p.title));
            Assert.Equal(1, Gears.m_Gears.Values.Sum(g => g.GetCount(GearRarity.EPIC)));
            // Packs of 5, 5 and 2 on drawn slots; packs on one slot add up into one card.
            Assert.Equal(12, designs.Sum());
            Assert.Equal(12, Enum.GetValues<GearSlotType>().Sum(s => SaveManager.GetGearCurrency(s)));
            // These are the sums one slot can reach from packs of 5, 5 and 2. Just one card holds
            // the pack of 2, and it is the one that leaves 2 when divided by 5: 2, 7 or 12.
            Assert.All(designs, d => Assert.Contains(d, new[] { 2, 5, 7, 10, 12 }));
            Assert.Equal(1, designs.Count(d => d % 5 == 2));
        }
        Assert.Equal(new HashSet<int> { 2, 3 }, counts);
    }

    /// <summary>
    /// With zero designs asked for, no untitled card may appear. The design balances are not
    /// cleared between seeds, so the single sum after the loop covers all 60 boosters.
    /// </summary>
    [Fact]
    public void A_booster_without_designs_gives_two_or_three_pieces_the_first_sometimes_uncommon()
    {
        using var world = new GameWorld();
        world.Boot(frames: 2);
        var firstRarities = new HashSet<string>();
        for (int seed = 0; seed < 60; seed++)
        {
            Rand.InitState(seed);
            RewardManager.Instance!.Clear();
            Gears.EarnGears(0, false);
            var rewards = Rewards();
            Assert.All(rewards, r => Assert.NotNull(r.title));
            Assert.All(rewards.Skip(1), r => Assert.Contains("Common", r.title));
            // "Uncommon" is the only label looked for. The set at the end needs both labels, so at
            // least one seed must draw an uncommon first piece.
            firstRarities.Add(rewards[0].title!.Contains("Uncommon") ? "Uncommon" : "Common");
        }
        Assert.Equal(new HashSet<string> { "Common", "Uncommon" }, firstRarities);
        Assert.Equal(0, Enum.GetValues<GearSlotType>().Sum(s => SaveManager.GetGearCurrency(s)));
    }

    /// <summary>
    /// The refresh swaps a worn gear for a better owned rarity of that same gear. It does not fill
    /// an empty slot, and it does not switch to a different gear even when that one is rarer.
    /// </summary>
    [Fact]
    public void Better_rarities_of_the_equipped_gear_are_equipped_and_nothing_else_moves()
    {
        using var world = new GameWorld();
        world.Boot(frames: 2);
        var ring = Own(GearSet.SURVIVOR, GearSlotType.NECKLACE, GearRarity.COMMON, 1);
        Own(GearSet.SURVIVOR, GearSlotType.NECKLACE, GearRarity.RARE, 1);
        Equip(ring, GearRarity.COMMON);
        var pick = Own(GearSet.PROSPECTOR, GearSlotType.WEAPON, GearRarity.COMMON, 1);
        Own(GearSet.PROSPECTOR, GearSlotType.WEAPON, GearRarity.LEGENDARY, 1);
        Equip(pick, GearRarity.COMMON);
        // Another gear of the helmet slot at a higher rarity does not replace the one worn.
        var helm = Own(GearSet.GUARDIAN, GearSlotType.HELMET, GearRarity.COMMON, 1);
        Own(GearSet.SURVIVOR, GearSlotType.HELMET, GearRarity.EPIC, 1);
        Equip(helm, GearRarity.COMMON);
        Own(GearSet.GUARDIAN, GearSlotType.BOOTS, GearRarity.EPIC, 1);     // nothing worn in the boots slot

        Gears.RefreshGearUI(true);
        Assert.Equal((ring.m_Key, GearRarity.RARE), Equipped(GearSlotType.NECKLACE));
        Assert.Equal((pick.m_Key, GearRarity.LEGENDARY), Equipped(GearSlotType.WEAPON));
        Assert.Equal((helm.m_Key, GearRarity.COMMON), Equipped(GearSlotType.HELMET));
        Assert.Null(Equipped(GearSlotType.BOOTS).key);

        // Equipping into an occupied slot replaces the piece there and changes nothing else.
        var otherRing = Own(GearSet.GUARDIAN, GearSlotType.NECKLACE, GearRarity.UNCOMMON, 1);
        Gears.OnEquipButton(otherRing, GearRarity.UNCOMMON);
        Assert.Equal((otherRing.m_Key, GearRarity.UNCOMMON), Equipped(GearSlotType.NECKLACE));
        // The replaced piece is only taken off; its copy stays owned.
        Assert.Equal(1, ring.GetCount(GearRarity.RARE));
        Assert.Equal((pick.m_Key, GearRarity.LEGENDARY), Equipped(GearSlotType.WEAPON));
    }

    /// <summary>
    /// An equipped entry is read as the gear's key, a bar and a rarity number. One entry lacks the
    /// rarity and the other names an unknown gear, and both must read as nothing worn without
    /// stopping the boot or the refresh. They are written before Boot so that the game starts from
    /// them.
    /// </summary>
    [Fact]
    public void An_unreadable_equipped_entry_is_an_empty_slot()
    {
        using var world = new GameWorld();
        Prefs.SetString("Gear_3_Equiped", "Gear_Guardian_Helmet");        // no rarity
        Prefs.SetString("Gear_1_Equiped", "Gear_Gone|2");                 // no such gear
        world.Boot(frames: 2);
        Assert.Null(Equipped(GearSlotType.HELMET).key);
        Assert.Equal(0, Gears.GetEquipedCountInSet(GearSet.GUARDIAN));
        Gears.RefreshGearUI(true);
        Assert.Null(Panel.m_EquipedGearUIs![1]);
    }

    /// <summary>
    /// The same key press runs with the debug tools off and on. The grant goes straight to the
    /// piece counts, so no reward card is expected in either case.
    /// </summary>
    [Theory]
    [InlineData(false, 0)]
    [InlineData(true, 1)]
    public void The_G_key_grants_a_common_piece_only_with_the_debug_tools_on(bool _Debug, int _Granted)
    {
        using var world = new GameWorld();
        DebugOptionsPanel.s_CommandLineEnabled = _Debug;
        var run = world.Steps(frames: 2);
        int Owned() => Gears.m_Gears.Values.Sum(g => g.GetCount(GearRarity.COMMON));
        run.Step("press G", () => run.pointer.PressKey(Key.G))
            .Frames("a frame", 2)
            .Equal("pieces granted", _Granted, Owned)
            .Equal("no reward card for a debug grant", 0, () => RewardView.Instance!.m_Rewards?.Count ?? 0);
    }
}
