/*
 * Plays a won level's end through the game's managers and compares what reaches the save.
 * EndKilledAt scripts the run from the win to the menu, stops it at a chosen moment, restarts the
 * game and reads the totals. The theory holds such a run against two uninterrupted ones, so no
 * reward amount is written down here. The other test stays in one session and compares the change
 * in balances with the amounts on the reveal's cards. Both need a GameWorld before they touch any
 * manager instance.
 */
using Wendhold.Engine;
using Wendhold.Engine.Testing;

namespace Wendhold.Game.Tests;

/// <summary>
/// A kill of the program at any moment of a level's end: from the moment the level is decided, everything it gives
/// (experience, the next chapter, the booster of hero shards, soft currency and hero tokens) is on disk, once; a
/// doubling watched to its end is there twice.
/// </summary>
public sealed class LevelEndKillTests
{
    /// <summary>The moments of a won level's end, in their order.</summary>
    public enum Moment
    {
        /// <summary>
        /// The order counts: the theory compares with &gt;=, so a moment placed after AfterDoubling
        /// is expected to keep the doubled reward.
        /// </summary>
        Decided,
        EndScreen,
        BoosterClosed,
        MidReveal,
        Summary,
        AfterDoubling,
        Reloaded,
    }

    /// <summary>
    /// The newest chapter won and its end played to the menu (the doubling video watched when asked), the program
    /// killed at a moment (null: quit normally after the reload) and started again: the save's totals then, and the
    /// soft currency before the level.
    /// </summary>
    static (string totals, int softBefore, int soft) EndKilledAt(Moment? _Kill, bool _Double)
    {
        using var world = new GameWorld();
        var run = world.Steps(frames: 3);
        // Stays null when no moment matches, and the restart then has nothing to dispose.
        KillSwitch? kill = null;
        int softBefore = CurrencyManager.Instance!.GetCurrency(GameCurrencyType.Soft);
        GameMode_Classic? mode = null;
        var reveal = RewardView.Instance!;
        // True tells Steps to return at once, so nothing more is played after the kill. A null
        // _Kill equals no moment, which lets the run go through to the menu.
        bool Killed(Moment _At)
        {
            if (_Kill != _At) return false;
            kill = KillSwitch.Now();
            return true;
        }
        // A local function, so that an early return skips the remaining steps but still reaches
        // the restart and the reading of the save below.
        void Steps()
        {
            run.Step("win the newest chapter", () =>
            {
                // Chapter index 1 is also the last index, and 5 of 5 waves are cleared. The phase
                // is set to FIGHT directly, so the change to SUCCESS starts from a fight.
                mode = ChapterWorld.Mode(1, 1, 5, 5);
                FSMManager.Instance!.CurrentPhase = GamePhase.FIGHT;
                FSMManager.Instance.ChangePhase(GamePhase.SUCCESS);
            });
            if (Killed(Moment.Decided)) return;
            run.Until("the end screen", () => EndView.Instance!.IsVisible(), 80).Frames("it fades in", 20);
            if (Killed(Moment.EndScreen)) return;
            run.Tap("Continue", ChapterWorld.Ui.Continue);
            if (Killed(Moment.BoosterClosed)) return;
            run.Step("open the chest and reveal the first card", () =>
            {
                // The first press opens the chest, OnOpenEnded is called by hand in place of
                // waiting for the opening, and the second press reveals a card.
                reveal.OnButton();
                RewardManager.Instance!.OnOpenEnded();
                reveal.OnButton();
            });
            if (Killed(Moment.MidReveal)) return;
            // The limit of 10 presses ends the loop even if the reveal never does; the assert then
            // fails instead of the test hanging.
            run.Step("reveal the rest", () => { for (int i = 0; i < 10 && !reveal.m_IsEnded; i++) reveal.OnButton(); })
                .Assert("the summary", () => reveal.m_IsEnded && reveal.IsVisible());
            if (Killed(Moment.Summary)) return;
            if (_Double)
            {
                // Calls the handler for a watched video directly; no video is played.
                run.Step("the doubling video was watched", () => reveal.OnDoubleRewardGranted())
                    .Assert("its second pass waits behind Open", () => reveal.IsVisible() && reveal.GetButtonText() == "Open");
                if (Killed(Moment.AfterDoubling)) return;
                run.Step("open and reveal the second pass", () =>
                {
                    reveal.OnButton();
                    RewardManager.Instance!.OnOpenEnded();
                    // Runs until the view is hidden, not just until m_IsEnded, because the wait
                    // below needs the reveal closed.
                    for (int i = 0; i < 10 && reveal.IsVisible(); i++) reveal.OnButton();
                });
            }
            else run.Step("claim", () => { for (int i = 0; i < 3 && reveal.IsVisible(); i++) reveal.OnButton(); });
            run.Until("the level is gone and the menu is back", () => mode is null || !mode.exists, 200)
                .Frames("the menu", 5);
            // The result is ignored, as no step is left to skip.
            Killed(Moment.Reloaded);
        }
        Steps();
        var again = world.Restart(() => kill?.Dispose(), frames: 3);
        // Read after the restart, through a fresh Instance, so the totals and the soft currency
        // are those of the new session; only softBefore comes from the first.
        return (SaveTotals.Read(), softBefore, CurrencyManager.Instance!.GetCurrency(GameCurrencyType.Soft));
    }

    /// <summary>
    /// AfterDoubling is reached only with _Double true, so it has no row with false. Summary has
    /// both: with true, the kill still comes before the video's answer.
    /// </summary>
    [Theory]
    [InlineData(Moment.Decided, false)]
    [InlineData(Moment.EndScreen, false)]
    [InlineData(Moment.BoosterClosed, false)]
    [InlineData(Moment.MidReveal, false)]
    [InlineData(Moment.Summary, false)]
    [InlineData(Moment.Reloaded, false)]
    [InlineData(Moment.Summary, true)]
    [InlineData(Moment.AfterDoubling, true)]
    [InlineData(Moment.Reloaded, true)]
    public void A_kill_at_any_moment_of_the_end_leaves_the_whole_reward_once_or_doubled_once_at_the_next_start(Moment _Kill, bool _Double)
    {
        // The two uninterrupted runs are the yardstick, each in its own world. If the level gave
        // 50 soft currency, the first must gain 50 and the second 100.
        var whole = EndKilledAt(null, false);
        var doubled = EndKilledAt(null, true);
        int once = whole.soft - whole.softBefore;
        Assert.True(once > 0, whole.totals);
        Assert.Equal(2 * once, doubled.soft - doubled.softBefore);

        var killed = EndKilledAt(_Kill, _Double);
        // The doubling counts once the video has answered; a kill before it leaves the reward as it was, once.
        var expected = _Double && _Kill >= Moment.AfterDoubling ? doubled : whole;
        // Compares the whole totals text, not just soft currency. For example, (Summary, true)
        // must match the single reward and (AfterDoubling, true) the doubled one.
        Assert.True(expected.totals == killed.totals, $"killed at {_Kill}:\n  whole: {expected.totals}\n  after: {killed.totals}");
    }

    [Fact]
    public void The_reveal_shows_what_the_end_granted_and_a_doubling_shows_and_grants_its_second_pass()
    {
        using var world = new GameWorld();
        var run = world.Steps(frames: 3);
        var reveal = RewardView.Instance!;
        // Balances come from the save and the heroes, not from the view under test. Shards are
        // summed over the heroes, so it doesn't matter which of them received some.
        int Soft() => SaveManager.GetCurrency(Constants.c_SCSaveKey);
        int Tokens() => SaveManager.GetCurrency(Constants.c_HeroTokenSaveKey);
        int Shards() => ContentDatabase.Current!.GetHeroes().Sum(h => h.GetShardCount());
        (int soft, int tokens, int shards) before = default, granted = default;
        (int soft, int tokens, int shards) Shown()
        {
            // Relies on the card order: the first currency card is soft currency, the second hero
            // tokens. A missing card counts as 0, which can't equal a grant above 0. An amount
            // such as "x25" is read as 25.
            var cards = reveal.m_Rewards!.Select(r => r.m_RewardUI).ToList();
            int Amount(RewardUI _Card) => int.Parse(_Card.m_AmountText!.text.TrimStart('x'), System.Globalization.CultureInfo.InvariantCulture);
            var currencies = cards.OfType<CurrencyRewardUI>().Select(Amount).ToList();
            return (currencies.ElementAtOrDefault(0), currencies.ElementAtOrDefault(1), cards.OfType<HeroShardRewardUI>().Sum(Amount));
        }
        // Stops at the summary without closing the view, so that Shown can still read the cards.
        void RevealAll()
        {
            reveal.OnButton();
            RewardManager.Instance!.OnOpenEnded();
            for (int i = 0; i < 10 && !reveal.m_IsEnded; i++) reveal.OnButton();
        }
        // Steps have to run as they are chained: granted is copied when Equal is called, so it
        // must already be filled in by this first step.
        run.Step("note the balances and win the newest chapter", () =>
            {
                before = (Soft(), Tokens(), Shards());
                ChapterWorld.Mode(1, 1, 5, 5);
                FSMManager.Instance!.CurrentPhase = GamePhase.FIGHT;
                FSMManager.Instance.ChangePhase(GamePhase.SUCCESS);
                // Measured right after the phase change, so the whole grant must be made within
                // that call, before the end screen or Continue.
                granted = (Soft() - before.soft, Tokens() - before.tokens, Shards() - before.shards);
            })
            .Assert("the end granted soft currency, hero tokens and hero shards", () => granted.soft > 0 && granted.tokens > 0 && granted.shards > 0, () => granted.ToString())
            .Until("the end screen", () => EndView.Instance!.IsVisible(), 80)
            .Frames("it fades in", 20)
            .Tap("Continue", ChapterWorld.Ui.Continue)
            .Equal("Continue grants nothing more", granted, () => (Soft() - before.soft, Tokens() - before.tokens, Shards() - before.shards))
            .Step("reveal", RevealAll)
            .Equal("the reveal shows exactly what was granted", granted, Shown)
            .Step("the doubling video was watched", () => reveal.OnDoubleRewardGranted())
            .Equal("granted a second time, once", (2 * granted.soft, 2 * granted.tokens, 2 * granted.shards),
                () => (Soft() - before.soft, Tokens() - before.tokens, Shards() - before.shards))
            .Step("reveal the second pass", RevealAll)
            .Equal("which shows the second grant", granted, Shown)
            .Equal("and offers no doubling", false, () => reveal.m_DoubleRewardButton!.gameObject.activeSelf);
    }
}
