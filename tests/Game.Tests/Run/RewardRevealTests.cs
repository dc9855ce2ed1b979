/*
 * Plays the reward screen from registration to its end callback and checks its cards, texts and
 * layout. A test clears RewardManager, registers rewards, which adds their cards to RewardView at
 * once, and calls Play with whether doubling is allowed and a callback. Presses of the main button
 * then reveal one card at a time and, with several rewards, lead to a summary; the callback gets
 * true only through the doubling video. The helpers read the static view, so a GameWorld must be
 * alive before they are used.
 */
using Wendhold.Engine;
using Wendhold.Engine.Testing;
using Wendhold.Engine.UI;

namespace Wendhold.Game.Tests;

public class RewardRevealTests
{
    /// <summary>
    /// A property rather than a field, so each use reads the current instance and not one left from
    /// another test's world.
    /// </summary>
    static RewardView View => RewardView.Instance!;
    static RectTransform? MainButton() => View.m_Button!.GetComponent<RectTransform>();
    /// <summary>
    /// Looks at the text's own active flag only, so a text under a hidden parent still counts as
    /// shown. A missing text counts as hidden.
    /// </summary>
    static bool Shown(Text? _Text) => _Text is not null && _Text.gameObject.activeSelf;

    [Fact]
    public void A_single_reward_ends_on_its_first_next_without_a_summary()
    {
        using var world = new GameWorld();
        var run = world.Steps(frames: 2);
        var rewards = RewardManager.Instance!;
        // Null means the callback has not run, which keeps "not ended" apart from "ended without
        // doubling".
        bool? ended = null;
        // Doubling is allowed here, yet the single reward goes straight to its end: the offer
        // belongs to the summary, and one reward has none.
        run.Step("one hero unlock, doubling allowed", () =>
            {
                rewards.Clear();
                rewards.RegisterHeroReward(ContentDatabase.Current!.GetHeroes()[0]);
                rewards.Play(true, d => ended = d);
            })
            .Equal("the reward with its title and name, button Next", ("New Hero Unlocked", "Knight", "Next"),
                () => (View.m_TitleText!.text, View.m_BottomText!.text, View.GetButtonText()))
            .Equal("the empty subtitle is hidden", false, () => Shown(View.m_SubtitleText))
            .Frames("let it fade in", 20)
            .Tap("tap Next", MainButton)
            .Equal("it ended with false, no summary, no doubling", (false, false), () => (ended!.Value, View.m_DoubleRewardButton!.gameObject.activeSelf))
            .Equal("the screen is hidden and cleared", (false, 0), () => (View.IsVisible(), View.m_Rewards!.Count));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_booster_of_five_opens_then_reveals_each_card_then_sums_up_with_claim(bool _AllowDouble)
    {
        using var world = new GameWorld();
        var run = world.Steps(frames: 2);
        var rewards = RewardManager.Instance!;
        var cards = CardManager.Instance!;
        bool? ended = null;
        // The booster puts one more press in front of the cards. The whole path is Open, four
        // times Next, Next to the summary and Claim, seven taps for five rewards. The button is
        // hidden while the booster opens, so the test waits for it to come back before tapping
        // again.
        run.Step("a booster with five cards", () =>
            {
                rewards.Clear();
                rewards.CreateBooster(BoosterType.DEFAULT, BoosterSizeType.TINY);
                rewards.RegisterCurrencyReward(GameCurrencyType.Soft, 120);
                rewards.RegisterCurrencyReward(GameCurrencyType.HeroToken, 3);
                rewards.RegisterHeroShardReward(ContentDatabase.Current!.GetHeroes()[0], 4);
                rewards.RegisterCardShardReward(cards.m_CommonCards[0], 2);
                rewards.RegisterCurrencyReward(GameCurrencyType.CardDungeonToken, 1);
                rewards.Play(_AllowDouble, d => ended = d);
            })
            .Equal("the booster waits behind Open", ("Open", true, false), () => (View.GetButtonText(), View.m_BoosterImage!.gameObject.activeSelf, View.m_SingleRewardContainer!.gameObject.activeSelf))
            .Frames("let it fade in", 20)
            .Tap("tap Open", MainButton)
            .Equal("the button hides while the booster opens", false, () => View.m_Button!.gameObject.activeSelf)
            .Until("the first reward shows after the opening", () => View.m_Button!.gameObject.activeSelf, 240)
            .Equal("one card shown under Next", (1, "Next"), () => (ShownCards(), View.GetButtonText()))
            .Equal("the opened booster has given way to the reward, so its lid stands behind no text", false, () => View.m_BoosterImage!.gameObject.activeSelf);
        // Starts at 2 because the opening has already revealed card 1. The index counts the cards
        // revealed so far: with card 2 on screen it is 2, not the card's zero-based place 1.
        for (int i = 2; i <= 5; i++)
        {
            int expected = i;
            run.Tap("tap Next to card " + i, MainButton)
                .Equal("card " + i + " alone, the index at " + i, (1, expected), () => (ShownCards(), View.m_RewardIndex));
        }
        // Reaching the summary does not run the callback; only Claim does. Claim reports false in
        // both cases of the theory, so allowing the doubling changes what is offered and not what
        // Claim means.
        run.Tap("tap Next after the last", MainButton)
            .Equal("the summary: all five, texts hidden, Claim", (5, false, false, "Claim"),
                () => (View.m_MultipleRewardContainer!.transform.childCount, Shown(View.m_TitleText), Shown(View.m_BottomText), View.GetButtonText()))
            .Equal("the doubling video only when allowed", _AllowDouble, () => View.m_DoubleRewardButton!.gameObject.activeSelf)
            .Equal("not ended yet", (bool?)null, () => ended)
            .Tap("tap Claim", MainButton)
            .Equal("ended without doubling", (bool?)false, () => ended)
            .Equal("the booster is gone", (false, null), () => (View.m_BoosterImage!.gameObject.activeSelf, rewards.m_Camera));
    }

    /// <summary>
    /// Gives 1 during the reveal, which proves that the card before was hidden and not just covered
    /// by the new one.
    /// </summary>
    int ShownCards() => View.m_Rewards!.Count(r => r.m_RewardUI!.gameObject.activeSelf);

    [Theory]
    [InlineData(2)]
    [InlineData(5)]
    [InlineData(9)]
    public void The_summary_hangs_its_cards_under_its_header_and_above_its_buttons_however_many_there_are(int _Count)
    {
        using var world = new GameWorld();
        var run = world.Steps(frames: 2);
        // Gives the host a draw list to fill, which the layout check below reads together with the
        // trace.
        run.host.drawList = new Wendhold.Engine.Rendering.DrawList();
        var rewards = RewardManager.Instance!;
        var trace = new UIDrawTrace();
        var found = new List<LayoutFinding>();
        run.Step(_Count + " rewards, doubling allowed", () =>
            {
                rewards.Clear();
                // Alternates two currencies with rising amounts, so the cards differ in text: for
                // a count of 2 they are 10 Soft and 11 HeroToken.
                for (int i = 0; i < _Count; i++) rewards.RegisterCurrencyReward(i % 2 == 0 ? GameCurrencyType.Soft : GameCurrencyType.HeroToken, 10 + i);
                rewards.Play(true, _ => { });
            })
            .Frames("let it fade in", 20);
        // Without a booster the first card shows at once, so _Count - 1 taps reach the last card
        // and one more opens the summary. For 2 rewards, tap 1 shows card 2 and tap 2 the summary.
        for (int i = 1; i <= _Count; i++) run.Tap("Next " + i, MainButton);
        run.Equal("the summary", true, () => View.m_IsEnded)
            .Frames("it lays out", 2)
            .Step("draw a frame", () =>
            {
                // The trace is set for this single frame, so it holds the finished layout and
                // nothing of the reveal.
                UIDrawTrace.current = trace;
                // The trace is static, so it is taken off even when the frame throws; otherwise
                // later drawing would go on writing to it.
                try { run.host.Step(); }
                finally { UIDrawTrace.current = null; }
                // Keeps only findings below the reward screen, so other interface in the scene
                // cannot fail this test.
                found.AddRange(LayoutCheck.Inspect(run.host.drawList!, trace).Where(f => f.path.StartsWith("RewardView/", StringComparison.Ordinal)));
            })
            .Assert("no text of the screen is covered or out of its box", () => found.Count == 0, () => string.Join("; ", found))
            .Assert("every card lies between the header and the doubling button", () =>
            {
                // Y grows downwards here: the header's lower edge is its yMax and the button's
                // upper edge is its y. A card may touch either line but not cross it.
                float header = Drawn(View.m_MultipleRewardParent!.transform.Find("Header")!.gameObject.GetComponent<RectTransform>()!).yMax;
                float button = Drawn(View.m_DoubleRewardButton!.GetComponent<RectTransform>()!).y;
                // The "is var b" pattern always matches; it only names the rectangle, so that one
                // measurement serves both comparisons.
                return View.m_Rewards!.All(r => Bounds(r.m_RewardUI!) is var b && b.y >= header && b.yMax <= button);
            }, () => string.Join(", ", View.m_Rewards!.Select(r => Bounds(r.m_RewardUI!))));
    }

    [Fact]
    public void Every_reward_card_names_what_it_gives()
    {
        using var world = new GameWorld();
        world.Steps(frames: 2);
        var rewards = RewardManager.Instance!;
        var cards = CardManager.Instance!;
        var hero = ContentDatabase.Current!.GetHeroes()[1];
        var gear = GearManager.Instance!.GetSetGears(GearSet.GUARDIAN)[(int)GearSlotType.HELMET]!;
        var expected = new List<string>();
        rewards.Clear();
        // Registers a reward and notes its name in one go, so both lists keep the same order and a
        // new reward cannot be added without its expected name.
        void Expect(string _Name, Action _Register) { _Register(); expected.Add(_Name); }
        Expect("Gems", () => rewards.RegisterCurrencyReward(GameCurrencyType.Soft, 50));
        Expect("Crystals", () => rewards.RegisterCurrencyReward(GameCurrencyType.Hard, 20));
        Expect("Hero tokens", () => rewards.RegisterCurrencyReward(GameCurrencyType.HeroToken, 12));
        Expect("Card jokers", () => rewards.RegisterCurrencyReward(GameCurrencyType.CardJoker, 5));
        Expect("Quarry keys", () => rewards.RegisterCurrencyReward(GameCurrencyType.CardDungeonToken, 1));
        Expect("Vault keys", () => rewards.RegisterCurrencyReward(GameCurrencyType.GearDungeonToken, 1));
        Expect("Helmet designs", () => rewards.RegisterGearDesignReward(GearSlotType.HELMET, 3));
        Expect(gear.m_DisplayName, () => rewards.RegisterGearReward(gear, GearRarity.RARE, 1));
        Expect(hero.m_DisplayName, () => rewards.RegisterHeroReward(hero));
        Expect(hero.m_DisplayName + " shards", () => rewards.RegisterHeroShardReward(hero, 4));
        Expect(cards.m_CommonCards[0].m_DisplayName, () => rewards.RegisterCardShardReward(cards.m_CommonCards[0], 2));
        Expect("No ads", rewards.RegisterNoAdsReward);
        Expect("Battle pass", rewards.RegisterBattlePassReward);
        Expect("Weekly pass", rewards.RegisterWeeklyBattlePassReward);
        Expect("Double speed", rewards.RegisterSpeedReward);
        // Play is not needed, as the cards exist once registered. A missing or hidden name becomes
        // "(none)", so the comparison fails at that card's place and not with a null error. Length
        // and order are compared too.
        var names = View.m_Rewards!.Select(r => r.m_RewardUI!.m_NameText is { } t && t.gameObject.activeSelf ? t.text : "(none)").ToList();
        Assert.Equal(expected, names);
    }

    /// <summary>A rectangle as drawn on the canvas, through the scales above it.</summary>
    static UIRect Drawn(RectTransform _Rt)
    {
        var r = _Rt.rect;
        var m = _Rt.localToCanvas;
        // Two opposite corners are enough as long as the matrix only scales and shifts. With a
        // scale of 0.5 and no shift, x from 10 to 110 becomes 5 to 55, a width of 50. Min and Abs
        // keep the size positive if a scale is negative.
        var a = System.Numerics.Vector2.Transform(new System.Numerics.Vector2(r.x, r.y), m);
        var b = System.Numerics.Vector2.Transform(new System.Numerics.Vector2(r.xMax, r.yMax), m);
        return new UIRect(MathF.Min(a.X, b.X), MathF.Min(a.Y, b.Y), MathF.Abs(b.X - a.X), MathF.Abs(b.Y - a.Y));
    }

    /// <summary>A card's drawn rectangle on the screen, its edge included.</summary>
    static UIRect Bounds(RewardUI _Card)
    {
        // Starts as null and not as an empty rectangle, which would pull the canvas origin into
        // the result.
        UIRect? box = null;
        foreach (var t in _Card.GetComponentsInChildren<RectTransform>())
        {
            var r = Drawn(t);
            // Grows the box to hold both rectangles: x from 10 to 30 joined with 5 to 20 gives 5
            // to 30, so the width is 25.
            box = box is { } b ? new UIRect(MathF.Min(b.x, r.x), MathF.Min(b.y, r.y), MathF.Max(b.xMax, r.xMax) - MathF.Min(b.x, r.x), MathF.Max(b.yMax, r.yMax) - MathF.Min(b.y, r.y)) : r;
        }
        return box ?? default;
    }

    [Fact]
    public void The_doubling_video_ends_the_screen_with_true()
    {
        using var world = new GameWorld();
        var run = world.Steps(frames: 2);
        var rewards = RewardManager.Instance!;
        bool? ended = null;
        // The two direct presses stand for Next on card 1 and Next on card 2, which brings up the
        // summary. Calling the granted handler then takes the place of watching the video.
        run.Step("two rewards, doubling allowed", () =>
            {
                rewards.Clear();
                rewards.RegisterCurrencyReward(GameCurrencyType.Soft, 50);
                rewards.RegisterCurrencyReward(GameCurrencyType.HeroToken, 2);
                rewards.Play(true, d => ended = d);
            })
            .Step("reveal both", () => { View.OnButton(); View.OnButton(); })
            .Equal("the summary offers the doubling", true, () => View.m_DoubleRewardButton!.gameObject.activeSelf)
            .Step("the video was watched", View.OnDoubleRewardGranted)
            .Equal("ended with true", (bool?)true, () => ended);
    }

    [Fact]
    public void Registering_nothing_ends_at_once_and_card_backgrounds_follow_the_currency()
    {
        using var world = new GameWorld();
        world.Boot(frames: 2);
        var rewards = RewardManager.Instance!;
        bool? ended = null;
        rewards.Clear();
        // With no rewards the callback runs inside Play, before it returns, so no frame is
        // stepped. Assert.False also fails on null, so it proves that the callback ran, and with
        // false although doubling was allowed.
        rewards.Play(true, d => ended = d);
        Assert.False(ended);
        // Both kinds of dungeon key share one background colour, while XP gets plain white.
        Assert.Equal(rewards.m_DungeonKeyBackColor, rewards.GetCurrencyBackColor(GameCurrencyType.CardDungeonToken));
        Assert.Equal(rewards.m_DungeonKeyBackColor, rewards.GetCurrencyBackColor(GameCurrencyType.GearDungeonToken));
        Assert.Equal(Wendhold.Engine.Rendering.Color.White, rewards.GetCurrencyBackColor(GameCurrencyType.XP));
        Assert.Equal("Ultimate", RewardManager.GetBoosterSizeText(BoosterSizeType.ULTIMATE));
        Assert.Equal("", RewardManager.GetBoosterSizeText((BoosterSizeType)9));
    }
}
