using System.Globalization;
using Wendhold.Engine;
using Wendhold.Engine.Testing;

namespace Wendhold.Game.Tests.XP;

/// <summary>
/// A kill of the program between any two writes from a level-up to the end of its boosters' reveals: the boosters are
/// on disk with the level, once; the next start reveals what was not shown yet without granting it again, and "Double
/// it" counts once, before or after the kill.
/// </summary>
public sealed class LevelUpKillTests
{
    /// <summary>How the level is reached.</summary>
    public enum Path
    {
        /// <summary>A won chapter's experience, turned into a level at the menu's start after the level (a card booster).</summary>
        LevelEnd,
        /// <summary>The debug panel's experience grant in the menu (a card booster, then a gear booster).</summary>
        DebugGrant,
    }

    /// <summary>The random draws of a doubling start from this seed, so that one given after a restart draws as one given before it.</summary>
    const int c_DoubleSeed = 11;

    static XPManager XP => XPManager.Instance!;

    /// <summary>
    /// Plays the menu as a player would until nothing is left on screen for a second: each popup closed, each reveal
    /// opened and shown to its end, then doubled in the menu when <paramref name="_Double"/> (and offered), else claimed.
    /// </summary>
    static SceneSteps PlayOut(SceneSteps _Run, string _Name, bool _Double)
    {
        int quiet = 0;
        var seen = new List<string>();
        bool Act()
        {
            var info = InfoPopup.Instance!;
            var reveal = RewardView.Instance!;
            if (reveal.IsVisible())
            {
                if (!reveal.m_IsOpened)
                {
                    reveal.OnButton();
                    RewardManager.Instance!.OnOpenEnded();
                    for (int i = 0; i < 10 && reveal.IsVisible() && !reveal.m_IsEnded; i++) reveal.OnButton();
                    seen.Add("revealed " + XP.m_BoosterType);
                    return true;
                }
                bool menu = FSMManager.Instance!.CurrentPhase == GamePhase.PREPARATION;
                if (reveal.m_IsEnded && _Double && menu && reveal.m_DoubleRewardButton!.gameObject.activeSelf)
                {
                    Rand.InitState(c_DoubleSeed);
                    reveal.OnDoubleRewardGranted();
                    seen.Add("doubled");
                    return true;
                }
                for (int i = 0; i < 3 && reveal.IsVisible() && reveal.m_IsOpened; i++) reveal.OnButton();
                seen.Add("claimed");
                return true;
            }
            if (info.IsVisible() && info.m_Group!.alpha >= 1f)
            {
                seen.Add("closed " + info.m_HeaderText!.text);
                info.Hide();
                return true;
            }
            return EndView.Instance!.IsVisible() || info.IsVisible();
        }
        return _Run.Until(_Name, () =>
        {
            quiet = Act() ? 0 : quiet + 1;
            return quiet >= 60;
        }, 4000, () => string.Join(", ", seen));
    }

    /// <summary>
    /// The level reached by its path with the program killed after <paramref name="_KillAfter"/> writes of it (null: never),
    /// the menu played out, then a start on the same folder with the menu played out again, and one more start that
    /// must find nothing left to show. The save's totals at the end, and the files the first run wrote, in order.
    /// </summary>
    static (string totals, List<string> writes) Play(Path _Path, bool _Double, int? _KillAfter)
    {
        using var world = new GameWorld();
        int amount = 0;
        if (_Path == Path.LevelEnd) SaveManager.SetXPCount(5);                     // 10 more from the win reach the 15 of level 2
        else
        {
            SaveManager.SetXPLevel(5);                                              // level 6: level 7 gives a card and a gear booster
            SaveManager.SetChapter(4);
        }
        var run = world.Steps(frames: 3);
        DebugOptions? options = null;
        if (_Path == Path.DebugGrant)
        {
            options = Started();
            amount = XP.GetXpForLevel(SaveManager.GetXPLevel());
            options.Amount = amount;
        }
        var kill = _KillAfter is int n ? KillSwitch.AfterWrites(n) : new KillSwitch((_, _) => false);
        if (_Path == Path.LevelEnd)
        {
            GameMode_Classic? mode = null;
            run.Step("win the newest chapter", () =>
                {
                    mode = ChapterWorld.Mode(1, 1, 5, 5);
                    FSMManager.Instance!.CurrentPhase = GamePhase.FIGHT;
                    FSMManager.Instance.ChangePhase(GamePhase.SUCCESS);
                })
                .Until("the end screen", () => EndView.Instance!.IsVisible(), 80)
                .Frames("it fades in", 20)
                .Tap("Continue", ChapterWorld.Ui.Continue);
        }
        else run.Step("the debug panel grants a level's experience", () => options!.EarnXP());
        PlayOut(run, "the level's popups and boosters", _Double);
        var writes = kill.writes.ToList();

        var again = world.Restart(() => kill.Dispose(), frames: 3);
        PlayOut(again, "what the next start shows", _Double);
        string totals = SaveTotals.Read();

        var third = world.Restart(frames: 3);
        third.Frames("a start", 30)
            .Assert("nothing is left to show", () => !RewardView.Instance!.IsVisible() && SaveManager.GetXPBoosters() == "" && XP.m_PendingUnlocks.Count == 0,
                () => SaveManager.GetXPBoosters())
            .Equal("and nothing more is granted", totals, SaveTotals.Read);
        return (totals, writes);
    }

    static DebugOptions Started()
    {
        DebugOptionsPanel.Start();
        return DebugOptionsPanel.options!;
    }

    [Theory]
    [InlineData(Path.LevelEnd, false)]
    [InlineData(Path.LevelEnd, true)]
    [InlineData(Path.DebugGrant, false)]
    [InlineData(Path.DebugGrant, true)]
    public void A_kill_between_any_two_writes_of_a_level_up_leaves_its_boosters_once_or_doubled_once(Path _Path, bool _Double)
    {
        var whole = Play(_Path, _Double, null);
        if (_Double)
        {
            var once = Play(_Path, false, null);
            Assert.NotEqual(once.totals, whole.totals);
        }
        Assert.True(whole.writes.Count >= 3, string.Join(", ", whole.writes));
        for (int n = 1; n <= whole.writes.Count; n++)
        {
            var killed = Play(_Path, _Double, n);
            Assert.True(whole.totals == killed.totals,
                $"killed after write {n} of {whole.writes.Count} ({string.Join(", ", whole.writes)}):\n  whole: {whole.totals}\n  after: {killed.totals}");
        }
    }

    [Fact]
    public void The_level_up_grants_its_boosters_with_the_level_and_the_reveal_shows_them()
    {
        using var world = new GameWorld();
        SaveManager.SetXPLevel(5);
        SaveManager.SetChapter(4);
        var run = world.Steps(frames: 3);
        var reveal = RewardView.Instance!;
        string before = "", granted = "";
        int shards = 0;
        int CardShards() => ContentDatabase.Current!.GetAll<CardData>().Sum(c => c.GetShardCount());
        int Shown<T>() where T : RewardUI => reveal.m_Rewards!.Select(r => r.m_RewardUI).OfType<T>()
            .Sum(c => int.Parse(c.m_AmountText!.text.TrimStart('x'), CultureInfo.InvariantCulture));
        run.Step("earn level 7", () =>
            {
                before = SaveTotals.Read();
                shards = CardShards();
                XP.EarnXP(XP.GetXpForLevel(5));
                shards = CardShards() - shards;
                granted = SaveTotals.Read();
            })
            .Assert("its card and gear boosters are granted with it", () => shards > 0 && granted != before, () => granted)
            .Equal("and on disk with it", (6, true), () =>
            {
                var disk = new PreferenceStore(Prefs.directory!);
                return (disk.GetInt("XP_Level"), disk.GetString("XP_Boosters").Contains("CARD_BOOSTER", StringComparison.Ordinal));
            })
            .Until("New Level! shows", () => InfoPopup.Instance!.IsVisible(), 60);
        var kill = KillSwitch.Now();

        var again = world.Restart(() => kill.Dispose(), frames: 1);
        reveal = RewardView.Instance!;
        again.Equal("the next start grants nothing again", granted, SaveTotals.Read)
            .Until("and reveals the card booster by itself", () => reveal.IsVisible(), 30)
            .Equal("a card booster, doubling offered, the gear booster after it", (BoosterType.CARD, true, 1),
                () => (XP.m_BoosterType, RewardManager.Instance!.m_AllowDoubleReward, XP.m_PendingUnlocks.Count))
            .Step("open it", () =>
            {
                reveal.OnButton();
                RewardManager.Instance!.OnOpenEnded();
                for (int i = 0; i < 10 && !reveal.m_IsEnded; i++) reveal.OnButton();
            })
            .Equal("it shows the shards granted before the kill", shards, Shown<CardShardRewardUI>)
            .Step("double it", () =>
            {
                shards = CardShards();
                reveal.OnDoubleRewardGranted();
            })
            .Assert("a second card booster is granted at once, and on disk", () => CardShards() > shards
                && new PreferenceStore(Prefs.directory!).GetString("XP_Boosters").Contains("\"Double\":false", StringComparison.Ordinal))
            .Step("open the second pass", () =>
            {
                reveal.OnButton();
                RewardManager.Instance!.OnOpenEnded();
                for (int i = 0; i < 10 && !reveal.m_IsEnded; i++) reveal.OnButton();
            })
            .Equal("which offers no doubling", (BoosterType.CARD, false), () => (XP.m_BoosterType, reveal.m_DoubleRewardButton!.gameObject.activeSelf))
            .Step("claim", () => reveal.OnButton())
            .Equal("the gear booster follows, doubling offered", (true, BoosterType.GEAR, true, 0),
                () => (reveal.IsVisible(), XP.m_BoosterType, RewardManager.Instance!.m_AllowDoubleReward, XP.m_PendingUnlocks.Count));
    }

    [Fact]
    public void A_kept_list_that_does_not_read_is_dropped_with_a_log_line_and_a_card_the_content_lost_is_left_out()
    {
        using var world = new GameWorld();
        SaveManager.SetXPBoosters("""[{"Booster":"HERO_BOOSTER","Double":false,"Cards":[{"Kind":"Currency","Amount":40,"Currency":"Soft"},{"Kind":"HeroShard","Amount":3,"Item":"Gone"},{"Kind":"HeroShard","Amount":2,"Item":"Knight"}]},{"Booster":"DUNGEON_KEYS"}]""");
        using (var log = Log.StartCapture())
        {
            var run = world.Steps(frames: 3);
            run.Until("the kept booster is revealed", () => RewardView.Instance!.IsVisible(), 30)
                .Equal("with the cards that read, as kept, and no doubling", (BoosterType.DEFAULT, 2, false),
                    () => (XPManager.Instance!.m_BoosterType, RewardView.Instance!.m_Rewards!.Count, RewardManager.Instance!.m_AllowDoubleReward))
                .Equal("the other two are named in the log", 2, () => log.Lines.Count(l => l.Level == LogLevel.Warning && l.Text.Contains("is not shown", StringComparison.Ordinal)));
        }

        world.Restart(() => SaveManager.SetXPBoosters("[{\"Booster\":"), frames: 1);
        Assert.Equal("", SaveManager.GetXPBoosters());
        Assert.Empty(XPManager.Instance!.m_PendingUnlocks);
    }
}
