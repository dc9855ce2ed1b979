/*
 * Checks the offers of the choice board: which kinds and merge levels are drawn, what a reroll
 * costs, when a board is kept for the next placement and which offer gets the video badge. Each
 * board test starts a BoardWorld with its own small deck and coins, then sets the wave index or
 * the coins to reach the case it needs. Rules about draws are checked by ForSeeds over many seeded
 * refills, rules about prices and badges through the manager's calls and the texts on display.
 * Start leaves the level in its placement phase with a filled board.
 */
using Wendhold.Engine;

namespace Wendhold.Game.Tests.Board;

/// <summary>What the board offers, how rerolls are priced, the kept board and the video offer.</summary>
public class ChoiceBoardTests
{
    /// <summary>
    /// Lists the keys in cell order, with null for an empty cell.
    /// </summary>
    static List<string?> Keys(BoardWorld w) => w.board.GetBoardSlots().Select(c => c.GetBlock()?.GetBlockKey()).ToList();

    /// <summary>Refills the board many times from seeded draws and hands each board to the check.</summary>
    static void ForSeeds(BoardWorld w, int count, Action<int, List<Block?>> check)
    {
        for (int seed = 0; seed < count; seed++)
        {
            // A fixed seed makes each board repeatable, so a failure that names its seed can be
            // played again.
            Rand.InitState(seed);
            // Reroll refills without the coin check of OnRerollButton, so it also works in a world
            // with no coins.
            w.choices.Reroll();
            check(seed, w.board.GetBoardSlots().Select(c => c.GetBlock()).ToList());
            // Destroyed offers go at the end of a frame.
            if (seed % 10 == 9) w.host.Step();
        }
    }

    /// <summary>The level written on a block, "Lv" and the merge level counted from 1, the same on each side of the levels whose texts are kept.</summary>
    [Theory]
    [InlineData(0, "Lv1")]
    [InlineData(2, "Lv3")]
    [InlineData(15, "Lv16")]
    [InlineData(16, "Lv17")]
    [InlineData(120, "Lv121")]
    [InlineData(-1, "Lv0")]
    public void A_blocks_level_text_counts_from_one_asked_once_or_again(int _MergeLevel, string _Text)
    {
        Assert.Equal(_Text, Block.GetLevelText(_MergeLevel));
        Assert.Equal(_Text, Block.GetLevelText(_MergeLevel));
    }

    [Fact]
    public void Placement_fills_the_three_cells_most_expensive_first_at_the_board_scale()
    {
        using var w = new BoardWorld().Start(30, BoardWorld.Kind("A", 5), BoardWorld.Kind("B", 7), BoardWorld.Kind("C", 9));
        ForSeeds(w, 50, (seed, blocks) =>
        {
            Assert.All(blocks, b => Assert.NotNull(b));
            var prices = blocks.Select(b => b!.GetILCPrice()).ToList();
            // Equal prices are allowed because one kind may fill two cells: 9, 9, 5 is in order.
            Assert.True(prices[0] >= prices[1] && prices[1] >= prices[2], $"seed {seed}: {string.Join(",", prices)}");
            Assert.All(blocks, b => Assert.True(b!.IsAttachedToBoard() && b.transform.localScale.X == Constants.c_ChoiceItemScale));
        });
    }

    [Fact]
    public void A_board_never_shows_three_of_one_kind_and_offers_what_it_can_when_one_kind_is_left()
    {
        var a = BoardWorld.Kind("A", 5);
        var b = BoardWorld.Kind("B", 6);
        // B is offered only from wave 3 on.
        b.m_HasWaveFilter = true;
        b.m_MinWaveIndex = 3;
        using var w = new BoardWorld().Start(30, a, b);

        // Wave 0: A is the only kind on offer, so after two of it the third cell stays empty.
        ForSeeds(w, 20, (seed, blocks) => Assert.Equal(new[] { "A", "A", null }, blocks.Select(x => x?.GetBlockKey())));

        // The minimum is inclusive: at wave index 3 kind B is already on offer.
        EnemyManager.Instance!.m_WaveIndex = 3;
        int third = 0;
        ForSeeds(w, 400, (seed, blocks) =>
        {
            // With two kinds on offer no cell may stay empty; a null block would throw here.
            var keys = blocks.Select(x => x!.GetBlockKey()).ToList();
            Assert.False(keys.Distinct().Count() == 1, $"seed {seed}: three {keys[0]}");
            // When the first two picks were one kind, the third is the other one.
            if (keys.Count(k => k == "A") == 2 || keys.Count(k => k == "B") == 2) third++;
        });
        Assert.True(third > 0);
    }

    [Fact]
    public void The_first_pick_of_waves_0_to_2_is_a_mandatory_kind_and_from_wave_3_on_it_comes_from_the_deck()
    {
        var m1 = BoardWorld.Kind("M1", 5, mandatory: true);
        var m2 = BoardWorld.Kind("M2", 5, mandatory: true);
        var deck = new[] { m1, m2, BoardWorld.Kind("X", 6), BoardWorld.Kind("Y", 7), BoardWorld.Kind("Z", 8), BoardWorld.Kind("V", 9) };
        using var w = new BoardWorld().Start(30, deck);
        // The manager collects the mandatory kinds from the deck, in deck order.
        Assert.Equal(new[] { "M1", "M2" }, w.choices.m_MandatoryBlocks.Select(k => k.m_Key));

        foreach (int wave in new[] { 0, 1, 2 })
        {
            EnemyManager.Instance!.m_WaveIndex = wave;
            // Cells are sorted by price after the draw, so the first pick cannot be told from its
            // cell. A mandatory kind, the cheapest at 5, tends to end up last, so the check looks
            // through all three.
            ForSeeds(w, 100, (seed, blocks) =>
                Assert.True(blocks.Any(x => x!.GetBlockData()!.m_IsMandatory), $"wave {wave} seed {seed}: {string.Join(",", blocks.Select(x => x!.GetBlockKey()))}"));
        }
        EnemyManager.Instance!.m_WaveIndex = 3;
        int withoutMandatory = 0;
        ForSeeds(w, 100, (seed, blocks) => { if (!blocks.Any(x => x!.GetBlockData()!.m_IsMandatory)) withoutMandatory++; });
        // Mandatory kinds are still in the deck and may be drawn by chance, so the test asks only
        // for a fair share of boards without one. The seeds are fixed, so the count does not vary
        // between runs.
        Assert.True(withoutMandatory > 20, withoutMandatory.ToString());
    }

    [Fact]
    public void Mandatory_kinds_not_on_offer_leave_the_first_pick_to_the_deck()
    {
        var m = BoardWorld.Kind("M", 5, mandatory: true);
        m.m_HasWaveFilter = true;
        m.m_MinWaveIndex = 4;
        using var w = new BoardWorld().Start(30, m, BoardWorld.Kind("X", 6), BoardWorld.Kind("Y", 7));
        // At wave 0 only X and Y are on offer, so each board is full and repeats one of them.
        ForSeeds(w, 30, (seed, blocks) =>
        {
            Assert.All(blocks, x => Assert.NotNull(x));
            Assert.DoesNotContain(blocks, x => x!.GetBlockKey() == "M");
        });
    }

    [Fact]
    public void Merge_levels_follow_the_wave_chances_and_a_levelled_offer_has_its_merges_applied()
    {
        using var w = new BoardWorld().Start(30, BoardWorld.Kind("A", 5), BoardWorld.Kind("B", 7));
        ForSeeds(w, 100, (seed, blocks) => Assert.All(blocks, x => Assert.Equal(0, x!.GetMergeLevel())));

        // Wave 9: level 2 with chance 0.15, else level 1 with chance 0.45.
        EnemyManager.Instance!.m_WaveIndex = 9;
        // Holds levels 0 to 2; an offer of level 3 would run past the array and fail the test.
        var levels = new int[3];
        ForSeeds(w, 1500, (seed, blocks) =>
        {
            foreach (var x in blocks)
            {
                int m = x!.GetMergeLevel();
                levels[m]++;
                // Each merge doubles both values: at level 2 Power is 40, and the kind priced 5
                // costs 20.
                Assert.Equal(10f * MathF.Pow(2f, m), x.GetStat("Power"));
                Assert.Equal(x.GetBlockData()!.m_ILCPrice * (1 << m), x.GetILCPrice());
                Assert.Equal(Block.GetLevelText(m), x.m_LevelText!.text);
            }
        });
        // 1500 boards of three offers make 4500. A float, so that the shares below are not cut by
        // integer division.
        float n = levels.Sum();
        Assert.InRange(levels[2] / n, 0.12f, 0.18f);
        // Level 1 is rolled only when level 2 has missed, so its share is 0.85 * 0.45 = 0.3825,
        // not 0.45.
        Assert.InRange(levels[1] / n, 0.85f * 0.45f - 0.03f, 0.85f * 0.45f + 0.03f);
    }

    [Fact]
    public void Offers_the_board_lets_go_of_come_back_from_the_pool_as_new_ones_and_a_placement_makes_none()
    {
        using var w = new BoardWorld().Start(30, BoardWorld.Kind("A", 5), BoardWorld.Kind("B", 7));
        // The level made its offers ahead, as many of a kind as a board shows.
        int made = Pools.MadeCount(BoardWorld.c_BlockTemplate);
        Assert.True(made >= 3, made.ToString());
        var first = w.board.GetBoardSlots().Select(c => c.GetBlock()!).ToList();
        // Ids are kept because a block taken again from the pool must count as a new one, with an
        // id of its own.
        var ids = first.Select(b => b.instanceId).ToList();
        // A previous life's merges, features, video offer and hold.
        EnemyManager.Instance!.m_WaveIndex = 9;
        foreach (var b in first)
        {
            // The merge brings Power to 20 and the level to 1. Together with the marks below,
            // anything that survives the pool will show in the checks at the end.
            GameSystem.ApplyBlockMerge(b);
            b.EnableFeature(Block.c_FeatureBlockSpike, new[] { 2f });
            b.SetRVAble(true);
            b.m_RVGranted = true;
            b.SetHeld(true);
        }
        // Back at wave 0 offers are drawn at level 0, so a higher level later on could only be a
        // leftover.
        EnemyManager.Instance.m_WaveIndex = 0;
        for (int round = 0; round < 30; round++)
        {
            // A frame must end before the next refill, since only then do the offers just let go
            // return to the pool.
            w.host.Step();
            Rand.InitState(round);
            w.choices.Reroll();
        }
        w.host.Step();
        // Thirty rounds show 90 offers, yet no new block may have been made.
        Assert.Equal(made, Pools.MadeCount(BoardWorld.c_BlockTemplate));
        var now = w.board.GetBoardSlots().Select(c => c.GetBlock()!).ToList();
        Assert.All(now, b =>
        {
            Assert.True(b.exists && b.IsAttachedToBoard());
            Assert.DoesNotContain(b.instanceId, ids);
            Assert.Equal(0, b.GetMergeLevel());
            Assert.Equal(10f, b.GetStat("Power"));
            Assert.False(b.HasFeature(Block.c_FeatureBlockSpike));
            Assert.False(b.m_RVGranted);
            // A block without a sorting group counts as being on the default layer.
            Assert.Equal(Wendhold.Engine.Rendering.SortingLayers.Default, b.m_SortingGroup?.sortingLayerName ?? Wendhold.Engine.Rendering.SortingLayers.Default);
        });
        // The run knows the offers on the board, each once, and none of those that went back.
        var known = AllyManager.Instance!.GetBlocks();
        Assert.Equal(3, known.Count);
        Assert.All(now, b => Assert.Single(known, b));
    }

    [Fact]
    public void Rerolls_are_free_while_free_ones_are_left_then_cost_10_12_14_and_do_nothing_without_the_coins()
    {
        using var w = new BoardWorld().Start(12, BoardWorld.Kind("A", 5), BoardWorld.Kind("B", 7));
        var hud = w.hud;
        // The display must follow the stat at once; no frame is stepped before the text is read.
        w.choices.ApplyStatModifier(ChoiceManager.c_StatFreeRerollCount, 2f, ModifierType.OVERRIDE);
        Assert.Equal("Free x2", hud.m_RerollFreeText!.text);
        Assert.True(hud.m_RerollFreeContainer!.activeSelf && !hud.m_RerollPriceContainer!.activeSelf);

        var before = w.board.GetBoardSlots().Select(c => c.GetBlock()).ToList();
        w.choices.OnRerollButton();
        Assert.Equal("Free x1", hud.m_RerollFreeText.text);
        Assert.Equal(12, w.coins);
        // The old offers stop existing within the call itself, before the frame ends.
        Assert.All(before, b => Assert.False(b!.exists));

        w.choices.OnRerollButton();
        Assert.Equal(12, w.coins);
        Assert.True(hud.m_RerollPriceContainer.activeSelf && !hud.m_RerollFreeContainer.activeSelf);
        // The two free rerolls have not raised the price: it starts at 10 and goes up by 2 with
        // each paid one.
        Assert.Equal("10", hud.m_RerollPriceText!.text);
        Assert.True(hud.m_RerollButton!.interactable);

        // A paid reroll at 12 coins for 10: 2 left, the next costs 12 and cannot be paid.
        w.choices.OnRerollButton();
        Assert.Equal(2, w.coins);
        Assert.Equal(12, w.choices.GetRerollPrice());
        Assert.Equal("12", hud.m_RerollPriceText.text);
        Assert.False(hud.m_RerollButton.interactable);
        var board = w.board.GetBoardSlots().Select(c => c.GetBlock()).ToList();
        // A refused reroll must leave both the coins and the very same blocks in place.
        w.choices.OnRerollButton();
        Assert.Equal(2, w.coins);
        Assert.Equal(board, w.board.GetBoardSlots().Select(c => c.GetBlock()));

        w.SetCoins(100);
        w.choices.OnRerollButton();
        // The price of 12 has waited through the refusal: 100 - 12 = 88, and the next one costs
        // 14.
        Assert.Equal(88, w.coins);
        Assert.Equal(14, w.choices.GetRerollPrice());
        // A reroll granted by a video takes no coins and does not move the price on.
        w.choices.OnRerollRVGranted();
        Assert.Equal(88, w.coins);
        Assert.Equal(14, w.choices.GetRerollPrice());
    }

    [Fact]
    public void A_reroll_that_shows_an_unaffordable_offer_keeps_that_board_until_a_block_is_bought_from_it()
    {
        var cheap = BoardWorld.Kind("Cheap", 5);
        var dear = BoardWorld.Kind("Dear", 30);
        // The numbers make the result certain without a seed. The reroll costs 10 of 20 coins, and
        // a board never holds three of a kind, so at least one Dear at 30 is shown and cannot be
        // paid with the 10 left.
        using var w = new BoardWorld().Start(20, cheap, dear);
        w.choices.OnRerollButton();
        Assert.Equal(10, w.coins);
        Assert.Contains(Keys(w), k => k == "Dear");
        Assert.True(w.choices.m_KeepBoard);
        var kept = w.board.GetBoardSlots().Select(c => c.GetBlock()).ToList();

        // The board's own object is switched off, which hides its blocks without destroying them.
        // The 60 frames at the end matter for the drag below, whose points are projected through
        // the camera and would be off while it still glides.
        w.steps
            .Step("fight", () => GameManager.Instance!.OnFightButton())
            .Assert("board hidden with its blocks", () => !w.board.gameObject.activeSelf && kept.All(b => b!.exists && !b.gameObject.activeInHierarchy))
            .Step("next placement", () => FSMManager.Instance!.ChangePhase(GamePhase.PLACEMENT))
            .Assert("the same offers are back", () => w.board.GetBoardSlots().Select(c => c.GetBlock()).SequenceEqual(kept)
                && kept.All(b => b!.gameObject.activeInHierarchy))
            .Frames("camera settles", 60);

        // By the same limit of two of a kind, at least one cell holds Cheap, which 10 coins can
        // buy.
        int cheapCell = w.board.GetBoardSlots().FindIndex(c => c.GetBlock()?.GetBlockKey() == "Cheap");
        Assert.True(cheapCell >= 0);
        w.Drag(w.CellPoint(cheapCell), w.SlotPoint(0));
        // Buying one block is enough to release the board, though other kept offers are still on
        // it.
        Assert.False(w.choices.m_KeepBoard);
        w.steps
            .Step("fight", () => GameManager.Instance!.OnFightButton())
            .Step("next placement", () => FSMManager.Instance!.ChangePhase(GamePhase.PLACEMENT))
            .Assert("a new board", () => kept.All(b => b is null || !b.exists || b.IsAttachedToSlot())
                && w.board.GetBoardSlots().All(c => c.GetBlock() is not null && !kept.Contains(c.GetBlock())));
    }

    [Fact]
    public void Only_the_first_unaffordable_video_candidate_shows_the_badge_and_none_after_a_video_block_was_had()
    {
        var rv = BoardWorld.Kind("RV", 20, rvAble: true);
        var plain = BoardWorld.Kind("Plain", 25);
        using var w = new BoardWorld().Start(30, rv, plain);
        // The plain block in cell 0 is no video candidate, so the first candidate is in cell 1.
        var blocks = w.SetBoard(plain, rv, rv);
        // Affordable: no badge.
        Assert.All(blocks, b => Assert.False(b.IsRVAble()));

        // With 5 coins neither 20 nor 25 can be paid. The badges are worked out again on the
        // change of coins.
        w.SetCoins(5);
        Assert.Equal(new[] { false, true, false }, blocks.Select(b => b.IsRVAble()));
        Assert.True(blocks[1].m_RVContainer!.gameObject.activeSelf);
        Assert.False(blocks[2].m_RVContainer!.gameObject.activeSelf);

        w.choices.OnPremiumBlockRVGranted();
        Assert.All(blocks, b => Assert.False(b.IsRVAble()));
        // Another change of coins works the badges out once more and must not bring one back.
        w.SetCoins(4);
        Assert.All(blocks, b => Assert.False(b.IsRVAble()));

        // The next refill may show a video offer again.
        w.choices.Reroll();
        w.SetBoard(rv);
        Assert.True(w.Cell(0)!.IsRVAble());
    }

    [Fact]
    public void A_video_candidate_needs_its_minimum_merge_level()
    {
        // With no coins every offer is unaffordable, so only the kind and its merge level decide.
        using var w = new BoardWorld().Start(0, BoardWorld.Kind("RV", 20, rvAble: true, rvMinLevel: 1), BoardWorld.Kind("X", 20));
        EnemyManager.Instance!.m_WaveIndex = 9;
        ForSeeds(w, 60, (seed, blocks) =>
        {
            // Checked both ways: an RV block of level 0 and any X block must be refused.
            foreach (var b in blocks) Assert.Equal(b!.GetBlockKey() == "RV" && b.GetMergeLevel() >= 1, b.CanBeRVAble());
            var badged = blocks.Where(b => b!.IsRVAble()).ToList();
            Assert.True(badged.Count <= 1);
            // Single also fails when no block has the badge, so a board with a candidate must show
            // exactly one, on the first in cell order.
            if (blocks.Any(b => b!.CanBeRVAble())) Assert.Same(blocks.First(b => b!.CanBeRVAble()), badged.Single());
        });
    }

    [Fact]
    public void The_price_shows_plain_in_the_bonus_colour_at_a_discount_and_in_the_denied_colour_when_unaffordable()
    {
        var kind = BoardWorld.Kind("A", 10);
        // Coins equal to the price are enough, so the price starts plain.
        using var w = new BoardWorld().Start(10, kind);
        var block = w.SetBoard(kind)[0];
        var price = w.board.GetBoardSlots()[0].m_PriceText!;
        var game = GameManager.Instance!;
        Assert.Equal("10", price.text);
        w.choices.ApplyStatModifier(ChoiceManager.c_StatBlockPriceMult, 0.8f, ModifierType.OVERRIDE);
        Assert.Equal("<color=#" + game.GetBonusColorStr() + ">8</color>", price.text);
        // The discount is taken back first, so that only the missing coin can change the colour.
        w.choices.ApplyStatModifier(ChoiceManager.c_StatBlockPriceMult, 1f, ModifierType.OVERRIDE);
        w.SetCoins(9);
        Assert.Equal("<color=#" + game.GetDeniedColorStr() + ">10</color>", price.text);
        Assert.Equal("A Block", w.board.GetBoardSlots()[0].m_NameText!.text);
        // The {Power} in the description is replaced by the block's stat, here 10.
        Assert.Equal("+10 power", w.board.GetBoardSlots()[0].m_DescText!.text);
        Assert.True(block.IsAttachedToBoard());
    }

    [Fact]
    public void A_starting_block_goes_onto_the_first_free_slot_and_is_not_made_when_every_slot_is_taken()
    {
        var kind = BoardWorld.Kind("A", 5);
        using var w = new BoardWorld().Start(0, kind);
        var slots = w.level.GetSlots();
        w.Place(kind, 0);
        var added = w.choices.AddBlockOnBoard(kind)!;
        Assert.Same(slots[1], added.GetSlot());
        Assert.Equal(slots[1].transform.position, added.transform.position);
        // Starts at 2, because Place took slot 0 and AddBlockOnBoard slot 1.
        for (int i = 2; i < slots.Count; i++) w.Place(kind, i);
        Assert.Null(w.choices.AddBlockOnBoard(kind));
    }
}
