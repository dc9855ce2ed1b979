/*
 * Drives block dragging end to end: each test starts a BoardWorld with a number of coins and some
 * block kinds, fills cells with SetBoard or slots with Place, moves a simulated pointer, then
 * checks slots, coins and visuals. w.Drag carries a drag through until the block is at rest, while
 * tests that check a state in the middle of a drag or just after the drop call w.pointer and
 * w.host themselves. Blocks, the input manager and the views are live game objects reached through
 * the world or through static Instance properties, so the world must be started before they are
 * read. Handlers put on the static InputManager events are removed again by the test that added
 * them.
 */
using Wendhold.Engine;

namespace Wendhold.Game.Tests.Board;

/// <summary>Every outcome of dragging a block with the pointer: buy, move, swap, merge, sell, return, the locks and rules.</summary>
public class DragDropTests
{
    /// <summary>One kind for the whole test (xunit makes a new instance per test).</summary>
    readonly BlockData m_A = BoardWorld.Kind("A", 5);

    /// <summary>
    /// Counts only blocks that still exist and sit on a slot, so a block consumed by a merge and
    /// offers still on the board are left out. It reads the static AllyManager instance, so a world
    /// must already be running.
    /// </summary>
    static int PlacedBlocks() => AllyManager.Instance!.GetBlocks().Count(b => b.exists && b.IsAttachedToSlot());

    /// <summary>
    /// The boundary of being affordable: a price of 12 against 12 coins is accepted and leaves 0.
    /// The refusal just below it, 11 coins for a price of 12, has its own test.
    /// </summary>
    [Fact]
    public void A_board_block_dropped_on_a_free_slot_with_exactly_its_price_is_bought_leaving_0_coins()
    {
        var kind = BoardWorld.Kind("A", 12);
        using var w = new BoardWorld().Start(0, kind);
        var block = w.SetBoard(kind)[0];
        // Coins arrive after the offer is already on the board, so this also needs the pickup to
        // follow the current balance rather than the 0 coins at the start.
        w.SetCoins(12);
        var slot = w.level.GetSlots()[2];
        Block? held = null;
        Slot? releasedOn = null;
        // Records the block only when the event says it came from the board, so held stays null,
        // and the last check fails, if the hold is reported as that of a placed block.
        InputManager.OnBlockHold onHold = (b, fromBoard) => { if (fromBoard) held = b; };
        InputManager.OnBlockReleased onRelease = (b, s, merge) => releasedOn = s;
        InputManager.onBlockHold += onHold;
        InputManager.onBlockReleased += onRelease;
        // The events are static and would keep these handlers beyond this test, so they are
        // removed even when a check throws.
        try
        {
            w.steps
                .Step("drag the offer onto slot 2", () => w.Drag(w.CellPoint(0), w.SlotPoint(2)))
                .Assert("bought for all the coins", () => w.coins == 0)
                .Assert("on the slot at full scale", () => block.GetSlot() == slot && slot.GetBlock() == block
                    && block.transform.position == slot.transform.position && block.transform.localScale.X == 1f)
                .Assert("off the board, the cell empty", () => !block.IsAttachedToBoard() && w.board.GetBoardSlots()[0].IsFree())
                .Assert("listeners heard the hold and the release on the slot", () => held == block && releasedOn == slot);
        }
        finally
        {
            InputManager.onBlockHold -= onHold;
            InputManager.onBlockReleased -= onRelease;
        }
    }

    /// <summary>Points on a cell's plate away from the block's tile: its name, its price, a corner.</summary>
    [Theory]
    [InlineData(0f, -1.0f)]
    [InlineData(0f, 1.3f)]
    [InlineData(-1.9f, -1.5f)]
    [InlineData(1.9f, 1.5f)]
    public void A_board_offer_is_taken_from_anywhere_on_its_cell(float dx, float dy)
    {
        var kind = BoardWorld.Kind("A", 5);
        using var w = new BoardWorld().Start(20, kind);
        // The null leaves cell 0 empty and puts the offer in cell 1. The returned list holds just
        // the blocks made, so the offer is at index 0 although its cell is number 1.
        var block = w.SetBoard(null, kind)[0];
        var cell = w.board.GetBoardSlots()[1];
        var from = w.Screen(cell.transform.position + new System.Numerics.Vector3(dx, dy, 0f));
        w.Drag(from, w.SlotPoint(2));
        Assert.Same(w.level.GetSlots()[2], block.GetSlot());
        Assert.Equal(15, w.coins);
    }

    [Fact]
    public void A_press_beside_the_cells_takes_nothing()
    {
        var kind = BoardWorld.Kind("A", 5);
        using var w = new BoardWorld().Start(20, kind);
        var block = w.SetBoard(null, null, kind)[0];
        var cell = w.board.GetBoardSlots()[2];
        // 2.2 units above the centre lies outside the plate; the offsets that do pick up an offer
        // reach 1.5 at most in that direction.
        var from = w.Screen(cell.transform.position + new System.Numerics.Vector3(0f, 2.2f, 0f));
        w.Drag(from, w.SlotPoint(2));
        Assert.True(block.IsAttachedToBoard());
        Assert.Equal(20, w.coins);
    }

    [Fact]
    public void An_unaffordable_board_block_cannot_be_picked_up()
    {
        var kind = BoardWorld.Kind("A", 12);
        using var w = new BoardWorld().Start(11, kind);
        var block = w.SetBoard(kind)[0];
        // Taken before the drag, so the later comparison shows that the block has not been
        // displaced from its resting place.
        var cell = w.board.GetBoardSlots()[0].GetPos();
        w.Drag(w.CellPoint(0), w.SlotPoint(0));
        Assert.False(w.input.m_IsHolding);
        Assert.True(block.IsAttachedToBoard());
        Assert.Equal(cell, block.transform.position);
        Assert.Equal(11, w.coins);
        Assert.Null(w.level.GetSlots()[0].GetBlock());
    }

    [Fact]
    public void A_placed_block_moves_to_a_free_slot_and_a_board_block_dropped_on_a_taken_slot_returns_to_its_cell()
    {
        using var w = new BoardWorld().Start(50, m_A, BoardWorld.Kind("B", 6));
        var slots = w.level.GetSlots();
        var placed = w.Place(m_A, 0);
        w.Drag(w.SlotPoint(0), w.SlotPoint(3));
        Assert.Same(slots[3], placed.GetSlot());
        Assert.Null(slots[0].GetBlock());
        Assert.Equal(slots[3].transform.position, placed.transform.position);

        // Slot 3 now holds the A block. The B offer cannot merge with another kind and has no slot
        // of its own to trade, so it goes back and its price of 6 is not charged.
        var offer = w.SetBoard(BoardWorld.Kind("B", 6))[0];
        w.Drag(w.CellPoint(0), w.SlotPoint(3));
        Assert.True(offer.IsAttachedToBoard());
        Assert.Equal(w.board.GetBoardSlots()[0].GetPos(), offer.transform.position);
        Assert.Same(placed, slots[3].GetBlock());
        Assert.Equal(50, w.coins);
    }

    [Fact]
    public void A_placed_block_dropped_on_nothing_glides_back_to_its_slot_and_cannot_be_picked_up_while_moving()
    {
        using var w = new BoardWorld().Start(0, m_A);
        var slot = w.level.GetSlots()[1];
        var placed = w.Place(m_A, 1);
        var nowhere = w.Screen(new System.Numerics.Vector3(0f, 0f, 0f));
        // Uses the pointer directly because w.Drag would also let the glide finish, and the block
        // has to be caught while it is still moving.
        w.pointer.Drag(w.SlotPoint(1), nowhere, 12);
        // The colliders are what a press hits, so turning them off during the glide keeps the
        // block from being grabbed halfway. They must be on again once it arrives, or the block
        // could not be picked up any more.
        w.steps
            .Assert("on its way back, its collider off", () => placed.IsMoving() && placed.m_Colliders.All(c => !c.enabled))
            .Until("back on its slot", () => !placed.IsMoving(), 60)
            .Assert("at the slot, collider on", () => placed.transform.position == slot.transform.position
                && placed.GetSlot() == slot && placed.m_Colliders.All(c => c.enabled));
    }

    [Fact]
    public void Two_placed_blocks_swap_and_the_displaced_one_glides_to_the_held_ones_slot()
    {
        using var w = new BoardWorld().Start(0, m_A, BoardWorld.Kind("B", 6));
        var slots = w.level.GetSlots();
        var a = w.Place(m_A, 0);
        var b = w.Place(BoardWorld.Kind("B", 6), 1);
        w.Drag(w.SlotPoint(0), w.SlotPoint(1));
        // Block and slot each refer to the other, so both directions are checked; a swap that
        // updated one side only would leave a block whose slot names a different block.
        Assert.Same(slots[1], a.GetSlot());
        Assert.Same(slots[0], b.GetSlot());
        Assert.Same(a, slots[1].GetBlock());
        Assert.Same(b, slots[0].GetBlock());
        Assert.Equal(slots[0].transform.position, b.transform.position);
        Assert.Equal(slots[1].transform.position, a.transform.position);
    }

    /// <summary>
    /// Equal kind and level merge whether the held block was placed or offered. With unequal levels
    /// the origin decides: a placed block has a slot to give in exchange and swaps, while an offer
    /// has none and returns to its cell.
    /// </summary>
    [Theory]
    // Held level, target level, held from the board: what the drop does.
    [InlineData(1, 1, false, "merge")]
    [InlineData(1, 0, false, "swap")]
    [InlineData(0, 0, true, "merge")]
    [InlineData(1, 0, true, "return")]
    public void A_block_merges_only_with_one_of_its_kind_and_merge_level(int heldLevel, int targetLevel, bool fromBoard, string outcome)
    {
        var kind = m_A;
        using var w = new BoardWorld().Start(100, kind);
        var slots = w.level.GetSlots();
        var target = w.Place(kind, 1, targetLevel);
        Block held;
        if (fromBoard)
        {
            held = w.SetBoard(kind)[0];
            // A fresh offer has merge level 0, so it is raised here one level at a time to reach
            // the level the case asks for.
            for (int i = 0; i < heldLevel; i++) GameSystem.ApplyBlockMerge(held);
        }
        else held = w.Place(kind, 0, heldLevel);
        // Read before the drag, because a merge destroys the held block.
        int price = held.GetILCPrice();
        w.Drag(fromBoard ? w.CellPoint(0) : w.SlotPoint(0), w.SlotPoint(1));

        switch (outcome)
        {
            case "merge":
                // The held block is the one consumed; the target stays on its slot and gains the
                // level.
                Assert.False(held.exists);
                Assert.Same(target, slots[1].GetBlock());
                Assert.Equal(targetLevel + 1, target.GetMergeLevel());
                // Power starts at 10 and doubles with each merge level: a target going from level
                // 0 to 1 ends at 20, one going from 1 to 2 ends at 40.
                Assert.Equal(10f * MathF.Pow(2f, targetLevel + 1), target.GetStat("Power"));
                Assert.Equal(Block.GetLevelText(targetLevel + 1), target.m_LevelText!.text);
                Assert.Null(slots[0].GetBlock());
                Assert.Equal(1, PlacedBlocks());
                // Merging an offer costs its price, here 5, so 100 coins become 95. Merging two
                // placed blocks is free.
                Assert.Equal(fromBoard ? 100 - price : 100, w.coins);
                break;
            case "swap":
                Assert.Same(held, slots[1].GetBlock());
                Assert.Same(target, slots[0].GetBlock());
                break;
            case "return":
                Assert.True(held.IsAttachedToBoard());
                Assert.Same(target, slots[1].GetBlock());
                Assert.Equal(100, w.coins);
                break;
        }
    }

    /// <summary>
    /// The value is price × (level + 1) / 2, floored once at the end. Price 5 at level 0 gives 2.5,
    /// so 2; price 10 at level 2 gives 15. Price 7 at level 1 gives 7, which would be 6 if the half
    /// price of 3.5 were floored before multiplying.
    /// </summary>
    [Theory]
    // Base price, merge level: the sell value floors half the base price per level.
    [InlineData(7, 1, 7)]
    [InlineData(5, 0, 2)]
    [InlineData(10, 2, 15)]
    public void Selling_a_placed_block_earns_half_its_base_price_per_level_rounded_down_and_frees_its_slot(int basePrice, int level, int earned)
    {
        var kind = BoardWorld.Kind("S", basePrice);
        using var w = new BoardWorld().Start(0, kind);
        // The board's discount does not change the sell value.
        w.choices.ApplyStatModifier(ChoiceManager.c_StatBlockPriceMult, 0.5f, ModifierType.OVERRIDE);
        var block = w.Place(kind, 0, level);
        var zone = w.Screen(w.board.transform.position);
        w.pointer.MoveTo(w.SlotPoint(0));
        w.host.Step();
        // The drag is split up because its signs exist only along the way: the zone and its price
        // appear on pickup, the active colour and m_WillSell come with hovering, and all of it is
        // hidden again after the release.
        w.steps
            .Step("pick the block up", () => w.pointer.Press())
            .Assert("the sell zone shows the value", () => w.board.IsSellZoneShown() && w.board.m_SellPriceText!.text == earned.ToString(System.Globalization.CultureInfo.InvariantCulture))
            .Step("hover the sell zone", () => w.pointer.MoveOver(zone, 10))
            .Assert("the sell zone lights", () => w.input.m_WillSell && w.board.m_SellZoneBack!.color == w.board.m_SellZoneActiveColor)
            .Step("release", () => w.pointer.Release())
            .Frames("frame end", 1)
            .Assert("sold", () => !block.exists && w.coins == earned && w.level.GetSlots()[0].GetBlock() is null)
            .Assert("the sell zone hides", () => !w.board.IsSellZoneShown());
    }

    [Fact]
    public void A_board_block_cannot_be_sold_the_sell_zone_stays_hidden_and_the_block_returns()
    {
        using var w = new BoardWorld().Start(50, m_A);
        // Both cells hold the same kind at the same level, so dropping one on the other also shows
        // that two offers do not merge on the board.
        var offer = w.SetBoard(m_A, m_A)[0];
        var other = w.board.GetBoardSlots()[1].GetPos();
        w.pointer.MoveTo(w.CellPoint(0));
        w.host.Step();
        w.pointer.Press();
        Assert.False(w.board.IsSellZoneShown());
        w.pointer.MoveOver(w.Screen(other), 10);
        w.pointer.Release();
        // Gives the returning block time to finish its glide before its position is compared with
        // the cell.
        w.host.RunFrames(30);
        Assert.True(offer.exists && offer.IsAttachedToBoard());
        Assert.Equal(w.board.GetBoardSlots()[0].GetPos(), offer.transform.position);
        Assert.Equal(50, w.coins);
    }

    [Fact]
    public void Under_the_move_lock_placed_blocks_neither_move_nor_swap_but_still_merge_sell_and_buy()
    {
        var b = BoardWorld.Kind("B", 6);
        using var w = new BoardWorld().Start(50, m_A, b);
        var slots = w.level.GetSlots();
        // The drags below build on one another: slot contents and coins carry over from each to
        // the next, so their order matters.
        w.input.SetMoveLocked(true);
        var a0 = w.Place(m_A, 0);
        var b1 = w.Place(b, 1);

        w.pointer.MoveTo(w.SlotPoint(0));
        w.host.Step();
        w.pointer.Press();
        // Slot 2 is empty and not involved in the drag; its lock sign shows only while a placed
        // block is held and goes away after the drop.
        Assert.True(slots[2].m_InGameLockContainer!.activeSelf);
        w.pointer.MoveOver(w.SlotPoint(4), 10).Release();
        w.host.RunFrames(30);
        Assert.False(slots[2].m_InGameLockContainer!.activeSelf);
        Assert.Same(slots[0], a0.GetSlot());

        w.Drag(w.SlotPoint(0), w.SlotPoint(1));
        Assert.Same(slots[0], a0.GetSlot());
        Assert.Same(slots[1], b1.GetSlot());

        // A second A block at level 0 merges into the one on slot 0, which shows that the lock
        // bars a change of slot but not a drop on a partner.
        var a2 = w.Place(m_A, 2);
        w.Drag(w.SlotPoint(2), w.SlotPoint(0));
        Assert.False(a2.exists);
        Assert.Equal(1, a0.GetMergeLevel());

        // Selling the B block earns half of 6, so 50 becomes 53; buying another one below brings
        // it to 47.
        w.Drag(w.SlotPoint(1), w.Screen(w.board.transform.position));
        Assert.False(b1.exists);
        Assert.Equal(50 + 3, w.coins);

        var offer = w.SetBoard(b)[0];
        w.Drag(w.CellPoint(0), w.SlotPoint(5));
        Assert.Same(slots[5], offer.GetSlot());
        Assert.Equal(50 + 3 - 6, w.coins);
    }

    [Fact]
    public void With_a_slot_rule_only_that_slot_takes_the_drop_and_with_a_block_rule_only_that_block_is_picked_up()
    {
        using var w = new BoardWorld().Start(50, m_A);
        var slots = w.level.GetSlots();
        var offers = w.SetBoard(m_A, m_A);
        w.input.SetSlotRule(true, slots[4]);
        // Slot 3 is free and the offer affordable, so only the rule can refuse this drop. The
        // offer returns to cell 0, from where the next drag takes it again.
        w.Drag(w.CellPoint(0), w.SlotPoint(3));
        Assert.True(offers[0].IsAttachedToBoard());
        w.Drag(w.CellPoint(0), w.SlotPoint(4));
        Assert.Same(slots[4], offers[0].GetSlot());

        // The slot rule is lifted first, so that the refusal of offers[1] can come only from the
        // block rule.
        w.input.SetSlotRule(false, null);
        w.input.SetBlockRule(true, offers[0]);
        w.Drag(w.CellPoint(1), w.SlotPoint(3));
        Assert.True(offers[1].IsAttachedToBoard());
    }

    [Fact]
    public void While_a_card_pick_locks_the_inputs_a_press_does_nothing_and_a_frozen_hold_drops_once_unlocked()
    {
        using var w = new BoardWorld().Start(50, m_A);
        var slots = w.level.GetSlots();
        var offer = w.SetBoard(m_A)[0];
        w.input.LockInputs(InputManager.LockReason.CARD_CHOICE);
        // Locked twice for the same reason on purpose: the single unlock further down must be
        // enough, so a reason is either set or not and repeated locks are not counted.
        w.input.LockInputs(InputManager.LockReason.CARD_CHOICE);
        w.Drag(w.CellPoint(0), w.SlotPoint(0));
        Assert.False(w.input.m_IsHolding);
        Assert.True(offer.IsAttachedToBoard());

        w.input.UnlockInputs(InputManager.LockReason.CARD_CHOICE);
        Assert.False(w.input.IsLocked());
        w.pointer.MoveTo(w.CellPoint(0));
        w.host.Step();
        w.pointer.Press();
        w.pointer.MoveOver(w.SlotPoint(0), 10);
        Assert.True(w.input.m_IsHolding);
        // A card pick opens mid-drag: the hold freezes; the button is let go meanwhile.
        w.input.LockInputs(InputManager.LockReason.CARD_CHOICE);
        // The pointer moves on to slot 2 and the button goes up while the inputs are locked, so
        // the hold must outlast the frames that follow.
        w.pointer.MoveOver(w.SlotPoint(2), 5).Release();
        w.host.RunFrames(5);
        Assert.True(w.input.m_IsHolding);
        // Once unlocked, the input finds the button up and drops the block where the pointer is
        // now: slot 2, not slot 0 where the hold froze. The purchase takes 5 of the 50 coins.
        w.input.UnlockInputs(InputManager.LockReason.CARD_CHOICE);
        w.host.RunFrames(2);
        Assert.False(w.input.m_IsHolding);
        Assert.Same(slots[2], offer.GetSlot());
        Assert.Equal(45, w.coins);
    }

    [Fact]
    public void Holding_a_block_lights_its_merge_partners_and_shows_its_description_until_it_is_released()
    {
        var b = BoardWorld.Kind("B", 6);
        using var w = new BoardWorld().Start(50, m_A, b);
        // An empty board: its offers would count as partners too.
        w.SetBoard();
        // The four blocks differ from the held one in one respect at a time: partner matches in
        // kind and level, the next only in kind, the third only in level. The held block must not
        // count as its own partner.
        var partner = w.Place(m_A, 0, 1);
        var sameKindOtherLevel = w.Place(m_A, 1, 0);
        var otherKind = w.Place(b, 2, 1);
        var held = w.Place(m_A, 3, 1);
        var desc = BlockDescView.Instance!;

        w.pointer.MoveTo(w.SlotPoint(3));
        w.host.Step();
        w.pointer.Press();
        Assert.True(partner.m_Glow!.gameObject.activeSelf);
        Assert.Equal(1f, partner.m_Glow.color.a);
        Assert.False(sameKindOtherLevel.m_Glow!.gameObject.activeSelf);
        Assert.False(otherKind.m_Glow!.gameObject.activeSelf);
        Assert.Equal(new[] { partner }, w.input.m_ElligibleMerges);
        Assert.True(desc.IsVisible());
        Assert.Equal("A Block", desc.m_NameText!.text);
        // The shown level is one above the merge level, so merge level 1 reads Lv2. The 20 power
        // below is the base of 10 doubled once.
        Assert.Equal("Lv2", desc.m_LevelText!.text);
        // The text carries markup tags around its values, so they are stripped and just the
        // wording is compared.
        Assert.Equal("Adds 20 power.", System.Text.RegularExpressions.Regex.Replace(desc.m_DescText!.text, "<[^>]+>", ""));
        Assert.True(held.m_SortingGroup!.sortingOrder > partner.m_SortingGroup!.sortingOrder);

        w.pointer.Release();
        Assert.False(partner.m_Glow.gameObject.activeSelf);
        Assert.Empty(w.input.m_ElligibleMerges);
        Assert.False(desc.IsVisible());
        // After any release the merge hints show on the blocks that have a partner.
        Assert.True(partner.m_UpgradeContainer!.activeSelf && held.m_UpgradeContainer!.activeSelf);
        Assert.False(sameKindOtherLevel.m_UpgradeContainer!.activeSelf);
        Assert.False(otherKind.m_UpgradeContainer!.activeSelf);
    }

    [Fact]
    public void After_a_merge_the_merged_block_has_no_hint_left_from_its_partner()
    {
        using var w = new BoardWorld().Start(0, m_A);
        var a0 = w.Place(m_A, 0);
        var a1 = w.Place(m_A, 1);
        // Hints are refreshed by a release, and none has happened yet, so they are switched on by
        // hand. Without this the final check would pass even if a merge never cleared a hint.
        AllyManager.Instance!.RefreshBlockUpgrades();
        Assert.True(a0.m_UpgradeContainer!.activeSelf);
        w.pointer.Drag(w.SlotPoint(0), w.SlotPoint(1), 12);
        Assert.False(a0.exists);
        Assert.False(a1.m_UpgradeContainer!.activeSelf);
    }

    [Fact]
    public void A_quick_tap_on_a_block_picks_it_up_and_puts_it_back_in_the_same_frame()
    {
        using var w = new BoardWorld().Start(50, m_A);
        var offer = w.SetBoard(m_A)[0];
        var cell = w.board.GetBoardSlots()[0].GetPos();
        int released = 0;
        InputManager.OnSetupChanged onSetup = () => released++;
        InputManager.onSetupChanged += onSetup;
        try
        {
            // Press and release both fall within the single frame stepped next, so pickup and drop
            // have to be handled in that one update; otherwise the block would stay held or the
            // tap would be missed.
            Input.FeedTap(w.CellPoint(0));
            w.host.Step();
            Assert.Equal(1, released);
            Assert.False(w.input.m_IsHolding);
            Assert.False(BlockDescView.Instance!.IsVisible());
            // The setup change is announced within the tap's own frame, but the block may still be
            // gliding, so its position is compared only after these frames.
            w.host.RunFrames(30);
            Assert.True(offer.IsAttachedToBoard());
            Assert.Equal(cell, offer.transform.position);
            Assert.Equal(50, w.coins);
        }
        finally { InputManager.onSetupChanged -= onSetup; }
    }

    [Fact]
    public void Outside_a_level_the_pointer_moves_nothing()
    {
        using var w = new BoardWorld().Start(50, m_A);
        var placed = w.Place(m_A, 0);
        // Ends the level after the block was placed, so the drag that follows aims at a real block
        // and a free slot and is still ignored.
        GameManager.Instance!.GameFinished(false);
        w.Drag(w.SlotPoint(0), w.SlotPoint(3));
        Assert.Same(w.level.GetSlots()[0], placed.GetSlot());
        Assert.False(w.input.m_IsHolding);
    }
}
