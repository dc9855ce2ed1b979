/*
 * Plays merges through pointer drags on a board and follows the coin count. Start builds the
 * world, takes the video offer from the first cell and creates a Pirate whose feature pays 3
 * coins, so one paid merge turns 5 into 8. The tests then drag blocks, answer the pending video
 * through w.input and compare the coins before and after.
 */
using System.Numerics;
using Wendhold.Engine;
using Wendhold.Game.Tests.Board;

namespace Wendhold.Game.Tests.Heroes;

/// <summary>
/// The Pirate's "EarnCoinsOnMerge" on the real board: a merge pays at its release, but the board's video offer dropped
/// on its partner pays only once the video was watched and the merge happened.
/// </summary>
public class PirateMergeCoinTests
{
    readonly BlockData m_Kind = BoardWorld.Kind("RV", 20, rvAble: true);
    readonly BlockData m_Other = BoardWorld.Kind("Other", 25, rvAble: true);

    /// <summary>
    /// The caller owns the returned world and has to dispose it. The offer is checked here because
    /// both tests depend on the first cell needing a video.
    /// </summary>
    static BoardWorld Start(BlockData _Kind, BlockData _Other, out Block _Offer, out Ally_Pirate _Pirate)
    {
        var w = new BoardWorld();
        w.Start(5, _Kind, _Other);
        _Offer = w.SetBoard(_Kind, _Other)[0];
        Assert.True(_Offer.IsRVAble());
        _Pirate = Objects.Instantiate("Ally_Pirate", new Vector3(0f, -9f, 0f))!.GetComponent<Ally_Pirate>()!;
        _Pirate.EnableFeature(Ally_Pirate.c_FeatureEarnCoinsOnMerge, new[] { 3f });
        return w;
    }

    [Theory]
    [InlineData(true, 8)]
    [InlineData(false, 5)]
    public void The_video_offer_dropped_on_its_partner_pays_the_merge_coins_only_when_the_video_was_watched(bool _Watched, int _Coins)
    {
        using var w = Start(m_Kind, m_Other, out var offer, out _);
        var partner = w.Place(m_Kind, 3);
        w.pointer.Drag(w.CellPoint(0), w.SlotPoint(3), 12);
        // The checks take lambdas so that each value is read when its step runs, not while the
        // chain is being built.
        w.steps
            .Assert("the drop waits for a video", () => w.input.IsRVDropPending())
            .Equal("nothing paid at the release", 5, () => w.coins)
            .Step("the video's answer", () => w.input.OnPremiumBlockRVAnswer(_Watched))
            .Equal("coins after the answer", _Coins, () => w.coins)
            .Assert("merged only when watched", () => _Watched ? partner.GetMergeLevel() == 1 && !offer.exists : offer.IsAttachedToBoard() && partner.GetMergeLevel() == 0)
            .Frames("a late answer of the ad policy", 60)
            .Equal("changes nothing", _Coins, () => w.coins);
    }

    [Fact]
    public void A_merge_of_placed_blocks_pays_at_its_release_and_a_watched_video_placed_on_a_slot_pays_nothing()
    {
        using var w = Start(m_Kind, m_Other, out var offer, out _);
        w.Place(m_Other, 1);
        var partner = w.Place(m_Other, 4);
        w.Drag(w.SlotPoint(1), w.SlotPoint(4));
        Assert.Equal(1, partner.GetMergeLevel());
        Assert.Equal(8, w.coins);

        // Slot 2 is empty, so the watched video leads to a placement and not a merge, and the 8
        // coins from the merge above stay 8.
        w.pointer.Drag(w.CellPoint(0), w.SlotPoint(2), 12);
        Assert.True(w.input.IsRVDropPending());
        w.input.OnPremiumBlockRVAnswer(true);
        Assert.Same(offer, w.level.GetSlots()[2].GetBlock());
        Assert.Equal(8, w.coins);
    }
}
