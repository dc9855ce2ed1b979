/*
 * Checks merging: three copies of a gear at one rarity become one copy of the next. The tests own
 * copies through GearWorld, open the merge view, then choose a tile and merge it, or merge
 * everything at once. They compare the copy counts with what the view shows and with the reward
 * cards. The list has one tile per copy, and its dot marks copies that can be merged.
 */
using Wendhold.Engine;
using static Wendhold.Game.Tests.Gear.GearWorld;

namespace Wendhold.Game.Tests.Gear;

public class GearMergeTests
{
    static GearMergeView View => GearMergeView.Instance!;

    /// <summary>
    /// Reads the tiles in display order, so a comparison with it checks the sorting as well as the
    /// content.
    /// </summary>
    static List<(string gear, GearRarity rarity, bool dot)> Listed()
        => View.m_GearUIs.Select(t => (t.m_Data!.m_Key, t.m_Rarity, t.m_Notif!.activeSelf)).ToList();

    /// <summary>
    /// The merge-all repeats on its own results: 9 commons give 3 uncommons, and those give 1 rare.
    /// That makes four merges and four cards, including the uncommons that were used up on the way.
    /// One rare copy is left, too few for another merge.
    /// </summary>
    [Fact]
    public void Nine_commons_and_merge_all_make_three_uncommons_on_the_way_and_one_rare_in_four_passes()
    {
        using var world = new GameWorld();
        var run = world.Steps(frames: 2);
        var ring = Own(GearSet.SURVIVOR, GearSlotType.NECKLACE, GearRarity.COMMON, 9);
        run.Step("open the merge view and merge everything", () =>
            {
                Gears.OpenMergeView();
                Gears.OnMergeAllButton();
            })
            .Equal("no common or uncommon left, one rare", (0, 0, 1),
                () => (ring.GetCount(GearRarity.COMMON), ring.GetCount(GearRarity.UNCOMMON), ring.GetCount(GearRarity.RARE)))
            .Equal("four reward cards in merge order: three uncommon, then the rare", new[] { "Uncommon", "Uncommon", "Uncommon", "Rare" },
                () => Rewards().Select(r => r.title!.Contains("Uncommon") ? "Uncommon" : r.title.Contains("Rare") ? "Rare" : r.title).ToArray())
            .Equal("shown without doubling", (true, false), () => (RewardView.Instance!.IsVisible(), RewardManager.Instance!.m_AllowDoubleReward))
            .Equal("the list holds the rare copy, merge-all off", (1, false), () => (View.m_GearUIs.Count, View.m_MergeAllButton!.interactable));
    }

    /// <summary>
    /// Of 5 commons, 3 are spent and 2 remain. The worn piece becomes the uncommon one although
    /// common copies are still owned. The level texts count from 1, so a common's last level of 9
    /// reads as 10.
    /// </summary>
    [Fact]
    public void Merging_a_chosen_triple_leaves_the_rest_and_moves_the_equip_up()
    {
        using var world = new GameWorld();
        var run = world.Steps(frames: 2);
        var ring = Own(GearSet.SURVIVOR, GearSlotType.NECKLACE, GearRarity.COMMON, 5);
        Equip(ring, GearRarity.COMMON);
        run.Step("open the merge view", () => Gears.OpenMergeView())
            .Equal("five tiles, each with its dot; merge off, merge-all on", (5, 5, false, true),
                () => (View.m_GearUIs.Count, Listed().Count(t => t.dot), View.m_MergeButton!.interactable, View.m_MergeAllButton!.interactable))
            .Frames("the list lays out", 2)
            .Tap("tap a copy", () => View.m_GearUIs[0].GetComponent<Engine.UI.RectTransform>())
            .Equal("three inputs, the uncommon preview, what it needs", (3, GearRarity.UNCOMMON, true),
                () => (View.m_MergeSlotGearUIs.Count(t => t is not null && t.exists), View.m_MergeResultGearUI!.m_Rarity, View.m_MergeButton!.interactable))
            .Equal("the description", "Needs : 3x " + GameSystem.GetColorizedText("Common", Gears.GetRarityColor(GearRarity.COMMON)) + " Grit Pendant",
                () => View.m_DescText!.text)
            .Equal("the maximum levels", "Max lvl: " + GameSystem.GetColorizedText("10", new(1f, 235f / 255f, 4f / 255f)) + " to " + GameSystem.GetColorizedText("20", new(0f, 1f, 0f)),
                () => View.m_MergeBottomText!.text)
            .Tap("merge", () => View.m_MergeButton!.GetComponent<Engine.UI.RectTransform>())
            .Equal("two commons stay, one uncommon, worn as uncommon", (2, 1, (ring.m_Key, GearRarity.UNCOMMON)),
                () => (ring.GetCount(GearRarity.COMMON), ring.GetCount(GearRarity.UNCOMMON), Equipped(GearSlotType.NECKLACE)))
            .Equal("back to browsing: no choice, merge off", (false, false), () => (Gears.m_SelectedGear is not null, View.m_MergeButton!.interactable))
            .Equal("one reward card, the uncommon", 1, () => Rewards().Count);
    }

    /// <summary>
    /// One copy fills one of the three inputs. The merge handler is called directly, past the
    /// disabled button, to show that it refuses by itself.
    /// </summary>
    [Fact]
    public void A_single_copy_fills_one_input_and_cannot_merge_and_back_steps_out()
    {
        using var world = new GameWorld();
        world.Boot(frames: 2);
        var pick = Own(GearSet.PROSPECTOR, GearSlotType.WEAPON, GearRarity.EPIC, 1);
        Gears.OpenMergeView();
        Gears.OnMergeGearButton(pick, GearRarity.EPIC);
        Assert.Equal(1, View.m_MergeSlotGearUIs.Count(t => t is not null && t.exists));
        Assert.False(View.m_MergeButton!.interactable);
        Gears.OnMergeButton();
        Assert.Equal(1, pick.GetCount(GearRarity.EPIC));
        Assert.Equal(0, pick.GetCount(GearRarity.LEGENDARY));
        // Back works in two stages: the first call drops the chosen gear and keeps the view open,
        // the second closes it.
        Gears.OnMergeBackButton();
        Assert.Null(Gears.m_SelectedGear);
        Assert.True(View.IsVisible());
        Gears.OnMergeBackButton();
        Assert.False(View.IsVisible());
    }

    /// <summary>
    /// The three commons lead despite their low rarity because they can be merged. The two rares
    /// tie on rarity, so slot order puts the helmet before the boots. Legendary is the top rarity
    /// and cannot merge, so even three copies are not listed.
    /// </summary>
    [Fact]
    public void The_browsing_list_puts_mergeable_first_then_higher_rarities_then_slots_and_leaves_out_legendaries()
    {
        using var world = new GameWorld();
        world.Boot(frames: 2);
        var boots = Own(GearSet.GUARDIAN, GearSlotType.BOOTS, GearRarity.RARE, 1);
        var helm = Own(GearSet.PROSPECTOR, GearSlotType.HELMET, GearRarity.RARE, 1);
        var ring = Own(GearSet.SURVIVOR, GearSlotType.NECKLACE, GearRarity.COMMON, 3);
        var pick = Own(GearSet.PROSPECTOR, GearSlotType.WEAPON, GearRarity.LEGENDARY, 3);
        Gears.OpenMergeView();
        Assert.Equal(new[]
        {
            (ring.m_Key, GearRarity.COMMON, true), (ring.m_Key, GearRarity.COMMON, true), (ring.m_Key, GearRarity.COMMON, true),
            (helm.m_Key, GearRarity.RARE, false), (boots.m_Key, GearRarity.RARE, false),
        }, Listed());
        Assert.DoesNotContain(Listed(), t => t.gear == pick.m_Key);
        // Three legendaries alone light nothing.
        ring.SetCount(GearRarity.COMMON, 0);
        // With the commons gone, the three legendaries are the only triple left. The merge view
        // and the panel are refreshed separately, and neither may offer a merge.
        Gears.RefreshMergeUI();
        Assert.False(View.m_MergeAllButton!.interactable);
        Gears.RefreshPanelGearUI();
        Assert.False(GearWorld.Panel.m_MergeNotif!.activeSelf);
    }
}
