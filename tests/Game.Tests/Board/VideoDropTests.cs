using Wendhold.Engine;

namespace Wendhold.Game.Tests.Board;

/// <summary>
/// The board's video offer dropped on a slot or a partner: the video is asked for, and its answer places the block
/// for free, sends it back, or keeps it on the board as an offer already paid for when its place was taken.
/// </summary>
public class VideoDropTests
{
    readonly BlockData m_Kind = BoardWorld.Kind("RV", 20, rvAble: true);
    readonly BlockData m_Other = BoardWorld.Kind("Other", 25, rvAble: true);

    /// <summary>A level with 5 coins and the video offer in cell 0 (the other offer unaffordable without a badge).</summary>
    BoardWorld Start(out Block _Offer, out Block _Second, Wendhold.Publisher.SimulatedAdSettings? _Ads = null)
    {
        var w = new BoardWorld();
        if (_Ads is not null) Wendhold.Publisher.SimulatedMediationSdk.settings = _Ads;
        w.Start(5, m_Kind, m_Other);
        var blocks = w.SetBoard(m_Kind, m_Other);
        _Offer = blocks[0];
        _Second = blocks[1];
        Assert.True(_Offer.IsRVAble());
        Assert.False(_Second.IsRVAble());
        return w;
    }

    /// <summary>What a drop leaves behind while its video plays.</summary>
    static void Pending(BoardWorld w, Block _Block, Slot? _Slot, Block? _Merge = null)
    {
        w.input.m_RVBlock = _Block;
        w.input.m_RVSlot = _Slot;
        w.input.m_RVBlockMerge = _Merge;
    }

    [Fact]
    public void The_video_offer_dropped_on_a_slot_asks_for_a_video_and_without_one_goes_back_unpaid()
    {
        using var w = Start(out var offer, out _);
        // No video has loaded yet this early in the level: after the ad policy's half-second wait the answer is no.
        w.Drag(w.CellPoint(0), w.SlotPoint(2));
        w.steps.Until("the answer came", () => !w.input.IsRVDropPending(), 40)
            .Frames("the block glides back", 30);
        Assert.True(offer.IsAttachedToBoard());
        Assert.Equal(w.board.GetBoardSlots()[0].GetPos(), offer.transform.position);
        Assert.Null(w.level.GetSlots()[2].GetBlock());
        Assert.Equal(5, w.coins);
        Assert.True(offer.IsRVAble());
    }

    [Fact]
    public void A_watched_video_places_the_offer_without_payment_and_no_other_offer_shows_the_badge_until_the_next_refill()
    {
        using var w = Start(out var offer, out var second);
        var slot = w.level.GetSlots()[2];
        Pending(w, offer, slot);
        w.steps
            .Step("press another block while the video plays", () => w.pointer.Drag(w.CellPoint(1), w.SlotPoint(4), 6))
            .Assert("inputs wait for the answer", () => !w.input.m_IsHolding && second.IsAttachedToBoard())
            .Step("the video was watched", () => w.input.OnPremiumBlockRVAnswer(true))
            .Assert("placed for free", () => offer.GetSlot() == slot && !offer.IsAttachedToBoard() && w.coins == 5)
            .Assert("no badge left", () => !w.Cell(1)!.IsRVAble() && !w.choices.m_CanHaveRVChoice)
            .Step("coins run lower", () => w.SetCoins(1))
            .Assert("still no badge on this board", () => !second.IsRVAble())
            .Frames("the badge's burst", 40)
            .Assert("the badge is gone", () => !offer.m_RVContainer!.gameObject.activeSelf)
            .Step("a late second answer", () => w.input.OnPremiumBlockRVAnswer(false))
            .Assert("changes nothing", () => offer.GetSlot() == slot);
    }

    [Theory]
    // The player watches the video to the end, or skips it; the slot is taken while the video plays, or not.
    [InlineData(true, false)]
    [InlineData(true, true)]
    [InlineData(false, false)]
    public void Through_the_ad_policy_the_drop_waits_for_the_whole_video_and_follows_its_answer(bool _Watched, bool _SlotTaken)
    {
        using var w = Start(out var offer, out _, new Wendhold.Publisher.SimulatedAdSettings
        {
            load_seconds = 0.2f, rewarded_seconds = 1f, skip_rewarded = !_Watched,
        });
        var slot = w.level.GetSlots()[2];
        Block? taker = null;
        int frames = (int)(3f / Wendhold.Engine.Time.FixedStep);
        w.steps
            .Until("a video is ready", () => AdManager.Instance!.IsRVReady(), frames)
            .Step("drop the video offer on slot 2", () => w.pointer.Drag(w.CellPoint(0), w.SlotPoint(2), 12))
            .Assert("the drop waits", () => w.input.IsRVDropPending() && offer.IsAttachedToBoard() && slot.GetBlock() is null)
            .Until("the video plays", () => AdManager.Instance!.IsAdShowing(), frames)
            .Step("meanwhile the slot may be taken", () => { if (_SlotTaken) taker = w.Place(m_Other, 2); })
            .Until("the answer", () => !w.input.IsRVDropPending(), frames, () => $"showing {AdManager.Instance!.IsAdShowing()} rvshowing {AdManager.Instance!.m_IsRVShowing} cb {AdManager.Instance!.m_RVCallback is not null} t {Wendhold.Engine.Time.unscaledTime}")
            .Frames("glides end", 30);

        Assert.Equal(5, w.coins);
        if (_Watched && !_SlotTaken)
        {
            Assert.Same(offer, slot.GetBlock());
            Assert.False(offer.IsAttachedToBoard());
        }
        else if (_Watched)
        {
            Assert.Same(taker, slot.GetBlock());
            Assert.True(offer.IsAttachedToBoard() && offer.m_RVGranted);
        }
        else
        {
            Assert.Null(slot.GetBlock());
            Assert.True(offer.IsAttachedToBoard() && !offer.m_RVGranted && offer.IsRVAble());
            Assert.Equal(w.board.GetBoardSlots()[0].GetPos(), offer.transform.position);
        }
    }

    [Fact]
    public void A_watched_video_merges_the_offer_into_its_partner()
    {
        using var w = Start(out var offer, out _);
        var partner = w.Place(m_Kind, 3);
        Pending(w, offer, null, partner);
        w.input.OnPremiumBlockRVAnswer(true);
        w.host.Step();
        Assert.False(offer.exists);
        Assert.Equal(1, partner.GetMergeLevel());
        Assert.Equal(5, w.coins);
    }

    [Fact]
    public void A_video_that_was_not_watched_sends_the_offer_back_to_its_cell()
    {
        using var w = Start(out var offer, out _);
        Pending(w, offer, w.level.GetSlots()[2]);
        w.input.OnPremiumBlockRVAnswer(false);
        w.host.RunFrames(30);
        Assert.True(offer.IsAttachedToBoard());
        Assert.Equal(w.board.GetBoardSlots()[0].GetPos(), offer.transform.position);
        Assert.Null(w.level.GetSlots()[2].GetBlock());
    }

    [Fact]
    public void When_the_slot_was_taken_meanwhile_the_watched_offer_stays_on_the_board_free_to_take_and_nothing_is_lost()
    {
        using var w = Start(out var offer, out _);
        var slots = w.level.GetSlots();
        Pending(w, offer, slots[2]);
        // Something else took the slot while the video played.
        var taker = w.Place(m_Other, 2);
        w.input.OnPremiumBlockRVAnswer(true);
        w.host.RunFrames(30);
        Assert.Same(taker, slots[2].GetBlock());
        Assert.True(offer.exists && offer.IsAttachedToBoard());
        Assert.True(offer.m_RVGranted);
        Assert.True(w.choices.m_KeepBoard);
        Assert.Contains(BoardSlot.c_FreeText, w.board.GetBoardSlots()[0].m_PriceText!.text);

        // The board stays through a fight; then the paid-for offer goes onto a slot for nothing.
        GameManager.Instance!.OnFightButton();
        FSMManager.Instance!.ChangePhase(GamePhase.PLACEMENT);
        w.host.RunFrames(60);
        Assert.Same(offer, w.Cell(0));
        w.Drag(w.CellPoint(0), w.SlotPoint(5));
        Assert.Same(slots[5], offer.GetSlot());
        Assert.False(offer.m_RVGranted);
        Assert.Equal(5, w.coins);
        Assert.False(w.choices.m_KeepBoard);
    }

    [Fact]
    public void A_video_still_playing_when_the_placement_ends_keeps_the_board_and_its_block()
    {
        using var w = Start(out var offer, out _);
        Pending(w, offer, w.level.GetSlots()[2]);
        GameManager.Instance!.OnFightButton();
        Assert.True(offer.exists);
        // The answer comes during the fight: the block cannot be placed now, so it waits on the kept board.
        w.input.OnPremiumBlockRVAnswer(true);
        Assert.True(offer.exists && offer.m_RVGranted && offer.IsAttachedToBoard());
        Assert.Null(w.level.GetSlots()[2].GetBlock());
        FSMManager.Instance!.ChangePhase(GamePhase.PLACEMENT);
        Assert.Same(offer, w.Cell(0));
    }
}
