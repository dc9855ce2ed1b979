/*
 * Plays the chest opening view in a GameWorld and compares what it shows with the view's own
 * settings, such as its end positions, lid range and slot points. Rewards makes the input for
 * View.Play, and At reads where a card stands. The world must be up before View or Rewards is
 * used, because both go through static instances. The chained steps run as they are called, so a
 * later argument can use what an earlier step left behind.
 */
using System.Numerics;
using Wendhold.Engine;
using Wendhold.Engine.Rendering;

namespace Wendhold.Game.Tests;

public class ChestOpeningTests
{
    /// <summary>
    /// Looked up at each use and not kept, so it follows the instance of the world that the running
    /// test has started.
    /// </summary>
    static ChestOpeningView View => ChestOpeningView.Instance!;

    static List<ChestShardableReward> Rewards(int _Count)
    {
        // The first _Count common cards are indexed directly, so at least that many must exist.
        // The last argument is 3 + i, which gives three rewards 3, 4 and 5 and keeps them
        // distinct.
        var cards = CardManager.Instance!.m_CommonCards;
        return Enumerable.Range(0, _Count).Select(i => new ChestShardableReward(cards[i], Color.White, 3 + i)).ToList();
    }

    static Vector2 At(ShardableRewardUI _Card) => _Card.GetComponent<Engine.UI.RectTransform>()!.anchoredPosition;

    /// <summary>
    /// The offsets follow (i - (count - 1) / 2) * 100: three cards give -100, 0 and 100, two give
    /// -50 and 50, so the row is centred for odd and even counts.
    /// </summary>
    [Theory]
    [InlineData(3, new[] { -100f, 0f, 100f })]
    [InlineData(2, new[] { -50f, 50f })]
    public void The_cards_leave_the_chest_centred_on_it_and_land_on_their_slots(int _Count, float[] _Offsets)
    {
        using var world = new GameWorld();
        var run = world.Steps(frames: 2);
        // Set before Play so that the expected offsets hold whatever spacing the view is
        // configured with.
        View.m_ShardableXOffset = 100f;
        var starts = new Dictionary<int, Vector2>();
        run.Step("play the chest", () => View.Play(Rewards(_Count)))
            .Equal("one hidden card per reward, the darkening begun", (_Count, 0), () => (View.m_ShardableRewardUIs.Count, View.m_ShardableRewardUIs.Count(c => c.gameObject.activeSelf)))
            .Frames("the chest rises, the lid lifts and the cards fly", 200, () =>
            {
                // Keeps a card's position only from the first frame in which it is active. By the
                // end of the run the cards stand on their slots and their starts can no longer be
                // read.
                for (int i = 0; i < View.m_ShardableRewardUIs.Count; i++)
                    if (!starts.ContainsKey(i) && View.m_ShardableRewardUIs[i].gameObject.activeSelf) starts[i] = At(View.m_ShardableRewardUIs[i]);
            })
            .Equal("each card started beside the chest", _Offsets,
                () => Enumerable.Range(0, _Count).Select(i => starts[i].X - View.m_ChestToPos.X).ToArray())
            .Equal("each card on its slot, full size", Enumerable.Range(0, _Count).Select(View.GetSlotPoint).ToArray(),
                () => View.m_ShardableRewardUIs.Select(At).ToArray())
            .Equal("the chest in place, open; collect instead of open; the darkening at its end", (View.m_ChestToPos, View.m_ChestTopYRange.Y, false, true, false, View.m_DarkFilterAlphaRange.Y),
                () => (View.m_ChestContainer!.anchoredPosition, View.m_ChestTopPart!.anchoredPosition.Y, View.m_OpenContainer!.activeSelf,
                    View.m_CollectContainer!.activeSelf, View.m_IsOpeningChest, View.m_DarkFilter!.color.a));
        Assert.Equal(_Count, View.m_ShardableRewardUIs.Count(c => c.transform.localScale.X == 1f));
    }

    [Fact]
    public void Skipping_just_after_the_start_shows_the_end_at_once()
    {
        using var world = new GameWorld();
        var run = world.Steps(frames: 2);
        int opens = 0, collects = 0;
        // Held in variables so that the finally block removes the very delegates that were added.
        // The events are static, and a handler left on them would also hear later tests.
        Action open = () => opens++, collect = () => collects++;
        ChestOpeningView.onOpenChestButton += open;
        ChestOpeningView.onCollectButton += collect;
        try
        {
            float alpha = 0f;
            // Three frames put the tap in the middle of the opening, when the open button acts as
            // skip. The expected alpha further down is passed by value, but only after the noting
            // step has run, so it holds the noted value and not the initial 0.
            run.Step("play three rewards", () => View.Play(Rewards(3)))
                .Frames("the chest starts moving", 3)
                .Tap("skip", () => View.m_OpenContainer!.GetComponent<Engine.UI.RectTransform>())
                .Equal("the chest in place with its lid open", (View.m_ChestToPos, View.m_ChestPosScaleFactor, View.m_ChestTopYRange.Y),
                    () => (View.m_ChestContainer!.anchoredPosition, View.m_ChestContainer.transform.localScale.X, View.m_ChestTopPart!.anchoredPosition.Y))
                .Equal("every card shown on its slot", (3, string.Join(" ", View.GetSlotPoint(0), View.GetSlotPoint(1), View.GetSlotPoint(2))),
                    () => (View.m_ShardableRewardUIs.Count(c => c.gameObject.activeSelf), string.Join(" ", View.m_ShardableRewardUIs.Select(At))))
                .Equal("collect shows, open hides; no event for a skip", (false, true, 0), () => (View.m_OpenContainer!.activeSelf, View.m_CollectContainer!.activeSelf, opens))
                .Step("note the darkening", () => alpha = View.m_DarkFilter!.color.a)
                .Frames("time passes", 30)
                .Equal("the darkening stopped where it was, the cards stay", (alpha, View.GetSlotPoint(1)), () => (View.m_DarkFilter!.color.a, At(View.m_ShardableRewardUIs[1])))
                .Tap("collect", () => View.m_CollectContainer!.GetComponent<Engine.UI.RectTransform>())
                .Equal("the collect event", 1, () => collects);
        }
        finally
        {
            ChestOpeningView.onOpenChestButton -= open;
            ChestOpeningView.onCollectButton -= collect;
        }
    }

    [Fact]
    public void A_first_tap_before_any_opening_only_turns_the_button_into_skip_and_tells_its_listeners()
    {
        using var world = new GameWorld();
        world.Boot(frames: 2);
        int opens = 0;
        Action open = () => opens++;
        ChestOpeningView.onOpenChestButton += open;
        try
        {
            // Called directly with no Play before it. Unlike the tap during an opening, this one
            // raises the open event.
            View.OnOpenChestButton();
        }
        finally { ChestOpeningView.onOpenChestButton -= open; }
        Assert.Equal(("Skip", 1, false, 0), (View.m_OpenText!.text, opens, View.m_IsOpeningChest, View.m_ShardableRewardUIs.Count));
        Assert.Equal(View.m_ChestFromPos, View.m_ChestContainer!.anchoredPosition);
    }

    [Fact]
    public void A_reward_card_shows_the_shards_owned_and_their_goal()
    {
        using var world = new GameWorld();
        world.Boot(frames: 2);
        var card = CardManager.Instance!.m_CommonCards[0];
        // Set before Init, which fills the texts and the bar from the card.
        card.SetShardCount(3);
        var ui = Objects.Instantiate(ShardableRewardUI.c_Template, View.transform)!.GetComponent<ShardableRewardUI>()!;
        ui.Init(card, Color.White, 7);
        // The goal is read from the card, so the test does not depend on its size. With a goal of
        // 10 the text would be 3/10 and the fill 0.3.
        Assert.Equal(("x7", "3/" + card.GetShardGoal(), 3f / card.GetShardGoal(), card.m_Icon),
            (ui.m_AmountText!.text, ui.m_ShardText!.text, ui.m_ShardFill!.fillAmount, ui.m_Icon!.sprite));
    }
}
